/*
 * Feeds malformed or awkward files to the game, mostly through whole headless runs, and checks the
 * exit code, the error text and what is left on disk. Recordings, scene files and the content
 * folder are covered this way, while atomic writing and terminal escaping are also called
 * directly. Each test works inside its own temporary folder, and those that need Linux devices,
 * links or pipes return early elsewhere.
 */
using System.Text.Json.Nodes;
using RoninCity.Host.Replay;
using RoninCity.Engine;

namespace RoninCity.Host.Tests;

/// <summary>
/// Files and options a careful tester feeds the game to break it: shared recordings, odd files in the content folder,
/// outputs aimed at each other or at the player's data, names with terminal escapes. Each is one clear line, and
/// nothing the player had is lost.
/// </summary>
public sealed class HostileInputTests
{
    /// <summary>
    /// The text stops after a comma with the object still open, so each user must append "frames"
    /// and the closing brace. One test replaces the exact text of the empty preferences, so its
    /// spacing matters.
    /// </summary>
    private const string Header = "{\"format\": \"ronin-city-replay\", \"version\": 2, \"seed\": 1, \"contentHash\": \"x\", \"level\": 1, " +
        "\"debugKeys\": false, \"autoDismissAdverts\": true, \"frameSeconds\": 0.0166, \"preferences\": {}, ";

    /// <summary>
    /// The key cases hold strings that a lenient enum parse would accept: .NET's Enum.Parse takes
    /// comma-separated names and bare numbers. The last two cases repeat a property name, once at
    /// the top level and once inside a frame's preferences.
    /// </summary>
    [Theory]
    [InlineData(Header + "\"frames\": [{\"keys\": [\"GamepadBack, Escape\"]}]}", "frame 0: \"keys\" holds \"GamepadBack, Escape\", which is not a key")]
    [InlineData(Header + "\"frames\": [{\"keys\": [\"W, S\"]}]}", "frame 0: \"keys\" holds \"W, S\", which is not a key")]
    [InlineData(Header + "\"frames\": [{\"taps\": [\"99999\"]}]}", "frame 0: \"taps\" holds \"99999\", which is not a key")]
    [InlineData("{\"format\": \"ronin-city-replay\", \"version\": 2, \"seed\": 1, \"contentHash\": \"x\", \"level\": 1, \"debugKeys\": false, " +
        "\"autoDismissAdverts\": true, \"frameSeconds\": 0.0166, \"preferences\": {\"LevelsUnlocked\": \"all\"}, \"frames\": []}",
        "preference \"LevelsUnlocked\" must be a whole number")]
    [InlineData("{\"format\": \"ronin-city-replay\", \"version\": 2, \"seed\": 1, \"seed\": 2, \"contentHash\": \"x\", \"level\": 1, \"frames\": []}", "'seed'")]
    [InlineData(Header + "\"frames\": [{\"prefs\": {\"A\": 1, \"A\": 2}}]}", "'A'")]
    public void A_hostile_recording_is_one_located_error_not_a_crash(string text, string expected)
    {
        using var game = new TempGame();
        var file = Path.Combine(game.Base, "run.json");
        File.WriteAllText(file, text);
        var (code, output, error) = TempGame.Run("--headless", "--replay", file, "--data-dir", game.Data, "--content", TempGame.RepositoryContent());
        Assert.Equal(1, code);
        Assert.Contains("run.json", error);
        Assert.Contains(expected, error);
        // .NET starts each stack trace line with three spaces and "at", so finding that in either
        // stream would mean an exception was printed raw.
        Assert.DoesNotContain("   at ", error + output);
    }

    [Fact]
    public void A_recording_past_its_size_bound_is_refused_before_it_is_read()
    {
        using var game = new TempGame();
        var file = Path.Combine(game.Base, "huge.json");
        // One byte over the bound is the smallest size that must be refused: 64 × 1024 × 1024 + 1
        // = 67108865, the number in the expected message.
        using (var f = File.Create(file)) f.SetLength(ReplayFile.MaxBytes + 1);  // sparse: costs the disk nothing
        var (code, _, error) = TempGame.Run("--headless", "--replay", file, "--data-dir", game.Data);
        Assert.Equal(1, code);
        Assert.Contains("huge.json: cannot read the recording (the file is larger than the 64 MB such a file may be (67108865 bytes))", error);
    }

    [Theory]
    [InlineData("/dev/zero", "this is not an ordinary file")]
    [InlineData("missing.json", "missing.json: the scene file does not exist")]
    [InlineData("dangling.json", "dangling.json: the file is a link to nowhere.json, which does not exist")]
    [InlineData("folder.json", "folder.json: this is a folder, not a file")]
    public void A_scene_file_that_is_no_real_file_is_one_message(string sceneFile, string expected)
    {
        // On other systems the cases pass without checking anything, since /dev/zero is not there
        // to open.
        if (!OperatingSystem.IsLinux()) return;
        using var game = new TempGame();
        // The target is relative, so it resolves beside the link in the temporary folder, where no
        // such file is created.
        File.CreateSymbolicLink(Path.Combine(game.Base, "dangling.json"), "nowhere.json");
        Directory.CreateDirectory(Path.Combine(game.Base, "folder.json"));
        // An absolute case is used as it stands; the others are placed in the temporary folder.
        var path = sceneFile.StartsWith('/') ? sceneFile : Path.Combine(game.Base, sceneFile);
        var (code, _, error) = TempGame.Run("--headless", "--scene-file", path, "--data-dir", game.Data, "--content", TempGame.RepositoryContent());
        Assert.Equal(1, code);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_replay_never_touches_the_players_preferences_even_when_its_frames_delete_them()
    {
        using var game = new TempGame();
        Directory.CreateDirectory(game.Data);
        var prefs = Path.Combine(game.Data, PreferenceStore.FileName);
        File.WriteAllText(prefs, "{ \"LevelsUnlocked\": 9, \"BestTime1\": 31, \"BestCash1\": 250 }");
        // Raw bytes are kept so that even a rewrite with equal values but different formatting
        // would fail the comparison.
        var before = File.ReadAllBytes(prefs);
        var file = Path.Combine(game.Base, "wipe.json");
        // The recording starts from LevelsUnlocked 1, unlike the player's 9, and its first frame
        // sets all three keys to null. Had the replay used the player's file, those entries would
        // be gone from it afterwards.
        File.WriteAllText(file, Header.Replace("\"preferences\": {}", "\"preferences\": {\"LevelsUnlocked\": 1}") +
            "\"frames\": [{\"prefs\": {\"LevelsUnlocked\": null, \"BestTime1\": null, \"BestCash1\": null}}, {}, {}]}");
        var summary = Path.Combine(game.Base, "s.json");

        // The exit code is ignored here; the test is about the preferences, not about how the
        // replay ends.
        var (_, _, error) = TempGame.Run("--headless", "--replay", file, "--data-dir", game.Data, "--summary", summary, "--content", TempGame.RepositoryContent());

        Assert.Equal(before, File.ReadAllBytes(prefs));
        // The replay played on what the recording started with, not the player's file.
        var played = JsonNode.Parse(File.ReadAllText(summary))!["preferences"]!.AsObject();
        // BestTime1 exists only in the player's file, so finding it in the summary would show that
        // the file had leaked into the replay.
        Assert.False(played.ContainsKey("BestTime1"), error);
        Assert.DoesNotContain("preferences differ", error);
    }

    [Fact]
    public async Task Content_hashing_passes_over_what_it_cannot_read_and_stays_stable()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var game = new TempGame();
        game.Write("scenes/scene1.json", "{ \"objects\": [] }");
        var c = game.Content;
        File.CreateSymbolicLink(Path.Combine(c, ".#scene1.json"), "nobody@host.1234");            // an editor's lock file
        File.CreateSymbolicLink(Path.Combine(c, "loop-a"), Path.Combine(c, "loop-b"));
        // The two links point at each other, so neither resolves to a file.
        File.CreateSymbolicLink(Path.Combine(c, "loop-b"), Path.Combine(c, "loop-a"));
        File.CreateSymbolicLink(Path.Combine(c, "zero"), "/dev/zero");
        Directory.CreateSymbolicLink(Path.Combine(c, "scenes", "again"), c);                       // a folder that holds itself
        // 8 GiB of apparent size with almost nothing stored; reading it to the end would take up
        // much of the time limit below.
        using (var f = File.Create(Path.Combine(c, "sparse.bin"))) f.SetLength(8L * 1024 * 1024 * 1024);
        // Opening a named pipe for reading blocks until a writer appears, and none does here.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", Path.Combine(c, "pipe"))) mk.WaitForExit();

        // Hashing runs on a pool thread so that a hang becomes a failed assertion after 30 seconds
        // and does not stall the test run.
        var work = Task.Run(() => (ContentHash.Of(c), ContentHash.Of(c)));
        Assert.True(await Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(30))) == work, "hashing hung or ran away");
        // The task has already finished here; awaiting it rethrows any exception the hashing
        // raised.
        var (first, second) = await work;
        Assert.Equal(first, second);

        // And a recording over such a folder plays.
        var rec = Path.Combine(game.Base, "r.json");
        var (code, _, error) = TempGame.Run("--headless", "--level", "1", "--seconds", "0.2", "--record", rec, "--data-dir", game.Data, "--content", c);
        Assert.True(code == 0, error);
        (code, _, error) = TempGame.Run("--headless", "--replay", rec, "--data-dir", game.Data, "--content", c);
        Assert.True(code == 0, error);
        // The replay compares content hashes, so this repeats the stability check across two
        // separate runs.
        Assert.DoesNotContain("content has changed", error);
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_whole()
    {
        using var game = new TempGame();
        var path = Path.Combine(game.Base, "summary.json");
        File.WriteAllText(path, "the old summary");
        Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            // Some bytes go out before the failure, so writing straight into the target would
            // already have destroyed the old text.
            s.Write(new byte[100]);
            throw new IOException("No space left on device");
        }));
        Assert.Equal("the old summary", File.ReadAllText(path));
        // Only the old file may remain, so a temporary file left behind by the failed write fails
        // the test.
        Assert.Single(Directory.GetFiles(game.Base));
    }

    /// <summary>
    /// ESC, BEL and the C1 control U+009B come out as \x and two hex digits, while newline and tab
    /// pass through because ordinary messages use them.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("clear\u001b[2J", "clear\\x1B[2J")]
    [InlineData("title\u001b]0;pwned\u0007", "title\\x1B]0;pwned\\x07")]
    [InlineData("c1\u009b31m", "c1\\x9B31m")]
    [InlineData("two\nlines\tand a tab", "two\nlines\tand a tab")]
    public void Text_for_the_terminal_has_its_control_characters_written_out(string text, string shown)
    {
        Assert.Equal(shown, TerminalText.Escape(text));
        var w = new StringWriter();
        // The wrapping writer must give the same result as the direct call.
        TerminalText.Writer(w).Write(text);
        Assert.Equal(shown, w.ToString());
    }

    [Fact]
    public void A_recordings_button_path_reaches_the_terminal_escaped()
    {
        using var game = new TempGame();
        var file = Path.Combine(game.Base, "esc.json");
        // The file holds the six characters of a JSON escape, which is valid JSON; parsing turns
        // them into a real ESC inside the button path.
        File.WriteAllText(file, Header + "\"frames\": [{\"clicks\": [\"UIController/\\u001b[2JGone\"]}, {}]}");
        var (_, output, error) = TempGame.Run("--headless", "--replay", file, "--verbose", "--data-dir", game.Data, "--content", TempGame.RepositoryContent());
        Assert.DoesNotContain('\u001b', output + error);
    }
}
