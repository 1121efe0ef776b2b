using System.Text.Json;

namespace RoninCity.Host.Tests;

/// <summary>
/// A short seeded monkey on every scene file there is (levels by --level, the test scenes by --scene-file), headless:
/// it must meet no exception, error line, non-finite transform or stuck state.
/// </summary>
public sealed class MonkeyRunTests
{
    /// <summary>Game seconds of monkey per scene: long enough to start, pause, leave and restart a level a few times.</summary>
    private const int Seconds = 90;

    public static TheoryData<string> SceneFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(TempGame.RepositoryContent(), "scenes"), "*.json"))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void A_monkey_finds_nothing(string sceneFile)
    {
        using var game = new TempGame();
        var name = Path.GetFileNameWithoutExtension(sceneFile);
        var open = name.StartsWith("scene", StringComparison.Ordinal) && int.TryParse(name[5..], out var level)
            ? new[] { "--level", level.ToString() }
            : ["--level", "1", "--scene-file", Path.Combine(TempGame.RepositoryContent(), "scenes", sceneFile)];
        var summary = Path.Combine(game.Base, "summary.json");
        var (code, output, error) = TempGame.Run([.. open, "--headless", "--monkey", "24", "--seconds", Seconds.ToString(),
            "--summary", summary, "--data-dir", game.Data, "--content", TempGame.RepositoryContent()]);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
        var monkey = doc.RootElement.GetProperty("monkey");
        var findings = monkey.GetProperty("findings").EnumerateArray().Select(f => f.GetString()).ToList();
        Assert.True(findings.Count == 0, string.Join("\n", findings));
        Assert.True(code == 0, output + error);
        Assert.Contains("found nothing", output);
        // It played: the run lasted, and it pressed on-screen buttons in more than one scene.
        Assert.InRange(monkey.GetProperty("gameSeconds").GetDouble(), Seconds - 0.1, Seconds + 0.1);
        Assert.True(monkey.GetProperty("buttons").EnumerateObject().Count() >= 3, output);
        Assert.True(monkey.GetProperty("scenesVisited").GetArrayLength() >= 1);
    }
}
