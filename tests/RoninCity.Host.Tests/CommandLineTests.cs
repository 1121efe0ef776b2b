/*
 * Checks the host from the arguments it is given to what it leaves behind: parsed options, exit
 * codes, lines on the error writer, the log and the JSON summary. Several tests go through
 * TempGame.Run, which calls the launcher in-process with plain string arguments. The others call
 * the parser, the headless runner, the summary writer or the URL opener directly, so that they can
 * build the state by hand. Tests that write files do so in a temporary folder of their own, which
 * is deleted when the test ends.
 */
using System.Diagnostics;
using System.Text.Json;
using RoninCity.Engine;

namespace RoninCity.Host.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_parsed_into_the_launch_options()
    {
        using var game = new TempGame();
        var o = CommandLine.Parse(
            ["--level", "3", "--headless", "--seconds", "2.5", "--summary", "s.json", "--data-dir", "d", "--verbose", "--fullscreen",
             "--screenshot", "shot.png", "--at", "1.5", "--quit-after", "--autoplay", "--content", game.Content],
            TextWriter.Null, TextWriter.Null, out int code)!;
        Assert.Equal(0, code);
        // The two objects are compared by value as a whole, so an option that lands in the wrong
        // property fails here, and so does one that changes a second property as well. A relative
        // or unnormalised content path comes out as a full path, hence GetFullPath.
        Assert.Equal(new LaunchOptions
        {
            Level = 3, Headless = true, Seconds = 2.5f, SummaryFile = "s.json", DataDir = "d", Verbose = true, Fullscreen = true,
            ScreenshotFile = "shot.png", At = 1.5f, QuitAfter = true, Autoplay = true, ContentDir = Path.GetFullPath(game.Content),
        }, o);

        // With no arguments the level stays null rather than 0, and the content folder is still
        // found; it has to hold a scenes folder.
        var defaults = CommandLine.Parse([], TextWriter.Null, TextWriter.Null, out _)!;
        Assert.Equal((null, false, HeadlessRunner.DefaultSeconds, false), (defaults.Level, defaults.Headless, defaults.Seconds, defaults.CheckContent));
        Assert.True(Directory.Exists(Path.Combine(defaults.ContentDir, "scenes")));
    }

    [Fact]
    public void Check_content_passes_the_repository_content_and_fails_a_broken_copy_with_one_line()
    {
        var good = TempGame.Run("--check-content", "--content", TempGame.RepositoryContent());
        Assert.Equal(0, good.code);
        Assert.Contains("Content OK", good.output);

        // The broken scene is made in a copy, so the repository's own content stays as it is.
        using var game = new TempGame();
        game.CopyContentFrom(TempGame.RepositoryContent());
        var scene = File.ReadAllText(Path.Combine(game.Content, "scenes", "scene1.json"));
        // Replace changes every match, while the assertions below accept a single line about Main
        // Camera, so a second camera with this field in scene1 could break the test.
        game.Write("scenes/scene1.json", scene.Replace("\"fieldOfView\"", "\"fieldOfVeiw\""));
        var bad = TempGame.Run("--check-content", "--content", game.Content);
        Assert.Equal(1, bad.code);
        // TrimEnd takes off the final line break, which would otherwise give Split an extra empty
        // piece and fail Assert.Single.
        var line = Assert.Single(bad.error.TrimEnd().Split('\n'));
        // The line number is left open as \d+, so scene1 can be edited without touching this test;
        // the path must use forward slashes on every platform.
        Assert.Matches(@"^content/scenes/scene1\.json:\d+: object 'Main Camera', component 'Camera', field 'fieldOfVeiw': no such field", line);
    }

    [Fact]
    public void The_headless_run_writes_the_summary()
    {
        using var game = new TempGame();
        game.CopyContentFrom(TempGame.RepositoryContent());
        // A level of its own whose clock runs, so the run's game time is known whatever the real level 1 does.
        game.Write("scenes/scene1.json", """
            { "objects": [ { "name": "Canvas", "layer": "UI", "components": { "Canvas": {} }, "children": [
                { "name": "LevelTitle", "layer": "UI", "components": { "RectTransform": {}, "Text": { "text": "Level 1: First Blood" } } } ] } ] }
            """);
        // TempGame creates only the content folders, so the data folder has to be made before the
        // preferences go in, and both must be there before the run reads them.
        Directory.CreateDirectory(game.Data);
        File.WriteAllText(Path.Combine(game.Data, PreferenceStore.FileName), "{ \"LevelsUnlocked\": 3 }");
        // Nothing here creates the "out" folder: the run has to do that itself before it writes
        // the summary.
        var summaryPath = Path.Combine(game.Base, "out", "summary.json");

        var (code, _, error) = TempGame.Run("--headless", "--level", "1", "--seconds", "2", "--summary", summaryPath,
            "--data-dir", game.Data, "--content", game.Content);

        // Passing the error text as the message shows why the run failed, not just that the code
        // was not 0.
        Assert.True(code == 0, error);
        // The document must stay open for as long as its elements are read, since disposing it
        // makes them unusable.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summaryPath));
        var s = doc.RootElement;
        foreach (var key in new[] { "scene", "gameTime", "levelState", "enemiesDefeated", "levelEnemies", "cashEarned", "preferences", "ui", "errors" })
            Assert.True(s.TryGetProperty(key, out _), key);
        Assert.Equal(1, s.GetProperty("scene").GetInt32());
        // Game time is a sum of frame steps, so it is compared to two decimal places instead of
        // exactly.
        Assert.Equal(2.0, s.GetProperty("gameTime").GetDouble(), 2);
        Assert.Equal("playing", s.GetProperty("levelState").GetString());
        // This level has no object with enemy counters. The key is still written, with null, so a
        // reader can tell "no counter" from "none defeated".
        Assert.Equal(JsonValueKind.Null, s.GetProperty("enemiesDefeated").ValueKind);
        Assert.Equal(3, s.GetProperty("preferences").GetProperty("LevelsUnlocked").GetInt32());
        Assert.Contains(s.GetProperty("ui").EnumerateArray(), e =>
            e.GetProperty("path").GetString() == "Canvas/LevelTitle" && e.GetProperty("text").GetString()!.StartsWith("Level 1"));
        Assert.Empty(s.GetProperty("errors").EnumerateArray());
        Assert.Contains("Loaded scene 1", File.ReadAllText(Path.Combine(game.Data, GameBootstrap.LogFileName)));
    }

    [Fact]
    public void A_missing_level_fails_the_headless_run_with_the_reason_and_still_writes_the_summary()
    {
        using var game = new TempGame();
        var summaryPath = Path.Combine(game.Base, "s.json");
        // TempGame's scenes folder is empty, so level 4 cannot load. The run must end with code 1
        // and still leave a summary that carries the reason.
        var (code, _, error) = TempGame.Run("--headless", "--level", "4", "--summary", summaryPath, "--data-dir", game.Data, "--content", game.Content);
        Assert.Equal(1, code);
        Assert.Contains("content/scenes/scene4.json: the file does not exist", error);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summaryPath));
        Assert.Contains(doc.RootElement.GetProperty("errors").EnumerateArray(), e => e.GetString()!.Contains("scene4.json"));
    }

    [Fact]
    public void An_unusable_data_folder_costs_the_log_and_saves_but_the_game_runs_with_defaults()
    {
        using var game = new TempGame();
        // No --level is passed below, so the run starts at scene 0, and this is the only scene it
        // can find.
        game.Write("scenes/scene0.json", """{ "objects": [ { "name": "Menu" } ] }""");
        // An ordinary file at the data folder's path stops the folder from being created on any
        // platform, without relying on permissions.
        var notAFolder = game.Write("occupied", "a file where the data folder should be");
        var summary = Path.Combine(game.Base, "s.json");
        var (code, _, error) = TempGame.Run("--headless", "--seconds", "0.1", "--data-dir", notAFolder, "--content", game.Content, "--summary", summary);
        Assert.Equal(0, code);
        // One warning is the whole of the error output: a second complaint about the same folder,
        // for instance from the preferences, would fail here.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"WARNING: Could not write the log file in {notAFolder} (", line);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
        // With no log file to look in, the summary is where the lost folder is recorded, although
        // the exit code stays 0.
        Assert.Contains(doc.RootElement.GetProperty("errors").EnumerateArray(), e => e.GetString()!.Contains($"Could not use the data folder {notAFolder}"));
    }

    [Fact]
    public void A_stopped_clock_still_ends_the_run()
    {
        using var game = new TempGame();
        // TimeStopper sets the time scale to 0 as it wakes, so game time never reaches the 0.5
        // seconds asked for and only the runner's frame limit can end the run.
        game.Write("scenes/scene1.json", """{ "objects": [ { "name": "Opening", "components": { "TimeStopper": {} } } ] }""");
        var options = new LaunchOptions { Headless = true, Level = 1, Seconds = 0.5f, DataDir = game.Data, ContentDir = game.Content };
        // The scene names TimeStopper as text, so the registry must be given this test assembly to
        // find the class. As usings unwind in reverse, boot is disposed before the folder it works
        // in is deleted.
        using var boot = new GameBootstrap(options, registry: ComponentRegistry.WithEngine(typeof(TimeStopper).Assembly));

        Assert.Equal(0, HeadlessRunner.Run(boot, TextWriter.Null));
        Assert.Equal(0, boot.Runtime.Time.Time);
        // The limit is the seconds asked for times RealTimeFactor, counted in frames of
        // FrameSeconds and rounded up, so a longer run gets proportionally more frames before it
        // is cut off.
        Assert.Equal((long)Math.Ceiling(0.5f * HeadlessRunner.RealTimeFactor / HeadlessRunner.FrameSeconds), boot.Runtime.Time.FrameCount);
    }

    [Theory]
    [InlineData(false, false, "playing")]
    [InlineData(true, false, "complete")]
    [InlineData(false, true, "failed")]
    public void The_summary_reads_the_level_state_and_counters_by_name(bool completeOpen, bool failedOpen, string expected)
    {
        var rt = new Runtime { ThrowOnCallbackError = true };
        // A scene number other than 0 makes this a level; the end of the test shows that scene 0
        // reads as "menu" instead.
        var scene = rt.Scenes.NewScene(3);
        // RunSummary cannot refer to classes declared in the test project, so it reaches their
        // fields by name. Renaming a field in a fake breaks the link without any compile error.
        scene.CreateObject("GameManager").AddComponent<FakeGameManager>();
        var ui = scene.CreateObject("UIController").AddComponent<FakeUIController>();
        ui.LevelCompletePanel = scene.CreateObject("LevelCompletePanel");
        ui.LevelFailedPanel = scene.CreateObject("LevelFailedPanel");
        ui.LevelCompletePanel.SetActive(completeOpen);
        ui.LevelFailedPanel.SetActive(failedOpen);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = scene.CreateObject("Next", canvas.Transform);
        button.AddComponent<RectTransform>();
        button.AddComponent<Button>().interactable = false;
        // An inactive object under the canvas, there to prove that the summary leaves it out.
        scene.CreateObject("Hidden", canvas.Transform).AddComponent<Text>().SceneObject.SetActive(false);
        rt.Log.Warning("something odd");
        rt.Run(1, 0.02f);

        var s = Summarise(rt);
        Assert.Equal(expected, s.GetProperty("levelState").GetString());
        Assert.Equal(2, s.GetProperty("enemiesDefeated").GetInt32());
        Assert.Equal(5, s.GetProperty("levelEnemies").GetInt32());
        Assert.Equal(150, s.GetProperty("cashEarned").GetDouble());
        var elements = s.GetProperty("ui").EnumerateArray().ToList();
        // A parent comes before its children and paths are joined with a slash. Hidden is missing
        // because it is inactive, the panels and managers because they are not under the canvas.
        Assert.Equal(new[] { "Canvas", "Canvas/Next" }, elements.Select(e => e.GetProperty("path").GetString()));
        Assert.False(elements[1].GetProperty("interactable").GetBoolean());
        // The summary's errors include warnings too, each with its level in front.
        Assert.Equal(new[] { "WARNING: something odd" }, s.GetProperty("errors").EnumerateArray().Select(e => e.GetString()));

        rt.Scenes.NewScene(0);
        Assert.Equal("menu", RunSummary.LevelState(rt));
    }

    private static JsonElement Summarise(Runtime rt)
    {
        // The writer is disposed before ToArray, because until then part of the JSON may still sit
        // in its buffer. The document is deliberately left open, as the caller goes on reading the
        // returned element.
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms)) RunSummary.WriteTo(rt, w, 1);
        return JsonDocument.Parse(ms.ToArray()).RootElement;
    }

    [Theory]
    [InlineData("https://example.com/games?id=1&x=2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_opened_without_a_shell(string url, bool allowed)
    {
        var started = new List<ProcessStartInfo>();
        // The callback takes the place of starting a process: it records the request and reports
        // success, so no browser opens during the tests.
        var opener = new UrlOpener(info => { started.Add(info); return true; });
        var log = new GameLog();
        Assert.Equal(allowed, opener.Open(url, log));
        if (!allowed)
        {
            // A refused address returns false, starts nothing and leaves exactly one problem in
            // the log.
            Assert.Empty(started);
            Assert.Single(log.Problems);
            return;
        }
        var info = Assert.Single(started);
        // Without a shell, and with the address as a single argument, the & in "id=1&x=2" is plain
        // text and cannot split a command.
        Assert.False(info.UseShellExecute);
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(info.ArgumentList));
        Assert.Contains(info.FileName, new[] { "xdg-open", "open", "explorer" });
    }

    // A built game (its own content copy beside it) run from inside a repository (the content/ a person edits).
    [Theory]
    [InlineData(false, true, true, "exe")]    // a plain run reads the copy beside the executable
    [InlineData(true, true, true, "repo")]    // --watch watches the files being edited
    [InlineData(true, true, false, "exe")]    // --watch outside a repository still finds the copy
    [InlineData(false, false, true, "repo")]  // no copy beside the executable: the repository's
    public void The_content_folder_is_the_copy_beside_the_game_but_watching_follows_the_edited_one(bool watch, bool copyBeside, bool inRepo, string expected)
    {
        var root = Directory.CreateTempSubdirectory("ronin-content-");
        try
        {
            // repo/content lies two levels above exe and one above work, so it can be found only
            // by searching parent folders.
            var exe = Path.Combine(root.FullName, "repo", "src", "bin");
            var work = Path.Combine(root.FullName, inRepo ? "repo" : "elsewhere", "sub");
            Directory.CreateDirectory(exe);
            Directory.CreateDirectory(work);
            if (copyBeside) Directory.CreateDirectory(Path.Combine(exe, "content", "scenes"));
            if (inRepo) Directory.CreateDirectory(Path.Combine(root.FullName, "repo", "content", "scenes"));

            // Null means no folder was named on the command line, which leaves the choice to the
            // watch flag and to what exists on disk.
            var dir = CommandLine.ResolveContentDir(null, watch, exe, work);

            var want = expected == "exe" ? Path.Combine(exe, "content") : Path.Combine(root.FullName, "repo", "content");
            Assert.Equal(want, dir);
            // A folder given on the command line is always the one used.
            Assert.Equal(Path.GetFullPath(work), CommandLine.ResolveContentDir(work, watch, exe, work));
        }
        finally { root.Delete(true); }
    }
}
