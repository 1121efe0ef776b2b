/*
 * Feeds broken scene and prefab files to the program and checks what the player gets to read. Each
 * case goes through --check-content and then a headless run of level 1, and both must exit with 1
 * and print a single line starting at the file and line at fault; the run must also record it in
 * its summary. The last test is the good counterpart, proving that --content covers animation
 * files too.
 */
using System.Text;
using System.Text.Json;

namespace RoninCity.Host.Tests;

/// <summary>Broken content as the player meets it: the check and the run each print one located line, never a stack trace.</summary>
public class BadContentRunTests
{
    public static TheoryData<string, string, string> Scenes => new()
    {
        // what breaks, the scene file's text ("\xFF" is written as that one byte), the start of the message
        { "invalid UTF-8", "{ \"objects\": [\n { \"name\": \"Caf\xFF\" } ] }", "content/scenes/scene1.json:2: the file is not valid UTF-8 text" },
        { "position far away", "{ \"objects\": [\n { \"name\": \"Far\", \"position\": [1e10, 0, 0], \"components\": { \"BoxCollider\": {} } } ] }",
          "content/scenes/scene1.json:2: object 'Far', field 'position': [1E+10, 0, 0] is out of range" },
        { "rotation past the float range", "{ \"objects\": [\n { \"name\": \"Spun\", \"rotation\": [0, 1e39, 0] } ] }",
          "content/scenes/scene1.json:2: object 'Spun', field 'rotation': 1e39 is out of range for float" },
        { "prefabs chained without end", "{ \"objects\": [\n { \"prefab\": \"p000\" } ] }",
          "content/prefabs/p099.json:1: object 'P99/p100': prefabs contain each other more than 100 deep" },
    };

    /// <summary>
    /// Each character is written as one byte, so "\xFF" lands in the file as a lone 0xFF, which
    /// UTF-8 never allows; a text writer would encode it validly. Scene text must therefore stay
    /// below U+0100.
    /// </summary>
    private static TempGame Game(string scene)
    {
        var game = new TempGame();
        var path = Path.Combine(game.Content, "scenes", "scene1.json");
        File.WriteAllBytes(path, scene.Select(c => (byte)c).ToArray());
        // Makes p000 to p399, each holding the next. The depth limit has to stop the load at p099,
        // long before p399 asks for a p400 that does not exist.
        if (scene.Contains("p000"))
            for (int i = 0; i < 400; i++)
                game.Write($"prefabs/p{i:000}.json", $$"""{ "name": "P{{i}}", "children": [ { "prefab": "p{{i + 1:000}}" } ] }""");
        return game;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_check_and_the_run_report_broken_content_in_one_line(string what, string scene, string expected)
    {
        using var game = Game(scene);
        var (code, output, error) = TempGame.Run("--check-content", "--content", game.Content);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.StartsWith(expected, error);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        var summary = Path.Combine(game.Base, "s.json");
        (code, _, error) = TempGame.Run("--headless", "--level", "1", "--seconds", "0.2", "--content", game.Content, "--data-dir", game.Data, "--summary", summary);
        Assert.Equal(1, code);
        // Contains, where the check used StartsWith, lets the run put something before the
        // message.
        Assert.Contains(expected, error);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // .NET stack trace lines begin with these characters.
        Assert.DoesNotContain("   at ", error);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
        // The summary is written even though the run failed, and carries the same message.
        Assert.Contains(doc.RootElement.GetProperty("errors").EnumerateArray(), e => e.GetString()!.Contains(expected));
        // Only labels the case in the test's name; the discard counts as its use.
        _ = what;
    }

    [Fact]
    public void The_content_option_also_moves_the_animation_files()
    {
        using var game = new TempGame();
        game.Write("animation/clips/stand.json", """{ "length": 1, "bones": { "Hips": { "rotation": [[0, 0, 0, 0]] } } }""");
        // This controller exists only in the temporary folder, so a lookup anywhere else would
        // report an error and fail the empty checks below.
        game.Write("animation/controllers/only-here.json", """{ "layers": [ { "states": [ { "name": "Stand", "clip": "stand" } ] } ] }""");
        game.Write("scenes/scene1.json", """{ "objects": [ { "name": "Body", "components": { "Animator": { "controller": "only-here" } }, "children": [ { "name": "Hips" } ] } ] }""");

        Assert.Equal(0, TempGame.Run("--check-content", "--content", game.Content).code);
        var summary = Path.Combine(game.Base, "s.json");
        var (code, _, error) = TempGame.Run("--headless", "--level", "1", "--seconds", "0.2", "--content", game.Content, "--data-dir", game.Data, "--summary", summary);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
        Assert.Empty(doc.RootElement.GetProperty("errors").EnumerateArray());
    }
}
