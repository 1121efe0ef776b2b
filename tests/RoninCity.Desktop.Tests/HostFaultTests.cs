/*
 * Starts the game as a separate process, or calls its display and screenshot checks directly, and
 * verifies that a failing environment ends in a clear message, a set exit code and intact output
 * files. Tests without a window go through Start, those with one through VirtualDisplay, and both
 * end in Finish, which collects the output and bounds the wait. The signal tests first read the
 * game's output up to a known line, so the signal reaches a game that is already running. Tests
 * that need a missing tool or display are skipped or return early.
 */
using System.Diagnostics;
using System.Text.Json;
using RoninCity.Desktop.Window;
using Xunit.Abstractions;

namespace RoninCity.Desktop.Tests;

/// <summary>The executable where its surroundings fail: no display, a screenshot it cannot write, a stop signal.</summary>
[Collection(Window.WindowRuns.Name)]
public class HostFaultTests(ITestOutputHelper output)
{
    /// <summary>Starts ronin-city as its own process with these arguments and environment changes (null removes a variable).</summary>
    private static Process Start(IEnumerable<string> args, Dictionary<string, string?>? env = null, bool defaultSignals = false)
    {
        var exe = GameExecutable.Path;
        // A test run started in the background (a CI runner, nohup, "cmd &") ignores SIGINT and SIGHUP, the game inherits
        // that, and the runtime rightly leaves an ignored SIGINT ignored. env puts the signals back to their defaults
        // first, as a terminal would have them; it then becomes the game, so the id is still the game's.
        bool wrap = defaultSignals && EnvResetsSignals.Value;
        var psi = new ProcessStartInfo(wrap ? "env" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // With the wrap the command reads env, the signal option, dotnet, the assembly, then the
        // game's arguments. The assembly has to precede those arguments, or dotnet would take them
        // as its own.
        if (wrap) foreach (var a in new[] { "--default-signal=HUP,INT,TERM", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // These are changes on top of the inherited environment. A null value removes the
        // variable, which differs from setting it to an empty string.
        foreach (var (k, v) in env ?? new())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Tried once and then remembered. An env that does not know the option exits with an error and
    /// a missing env throws Win32Exception; both give false, and Start then runs dotnet directly.
    /// </summary>
    private static readonly Lazy<bool> EnvResetsSignals = new(() =>
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("env", ["--default-signal=INT", "true"]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    /// <summary>
    /// Waits for the end of a process whose output is redirected, and fails the test if it takes
    /// longer than the given seconds. Output a caller has already read line by line is not in the
    /// returned stdout.
    /// </summary>
    private static (int code, string stdout, string stderr) Finish(Process p, int seconds = 120)
    {
        // Both pipes are drained while waiting: a game that filled one nobody reads would block on
        // its write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(TimeSpan.FromSeconds(seconds));
        // The kill comes before the assertion, so a hung game and its children do not outlive the
        // failed test.
        if (!exited) p.Kill(entireProcessTree: true);
        Assert.True(exited, $"the game did not end within {seconds} s");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// An empty name counts as no display, and one display that answers is enough: ":99" with
    /// "wayland-0" is still tried. The variables and the probe are passed in as functions, so the
    /// rows do not depend on the machine's own displays.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(":99", null, false)]
    [InlineData(null, "wayland-9", false)]
    [InlineData(":99", "wayland-0", true)]
    public void A_window_is_only_tried_with_a_display_that_answers(string? display, string? wayland, bool tried)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // ":0" and "wayland-0" stand for displays that are running; the others name nothing.
        var message = DisplayCheck.Missing(name => env.GetValueOrDefault(name), (name, _) => name is ":0" or "wayland-0");
        if (!OperatingSystem.IsLinux()) Assert.Null(message);
        else if (tried) Assert.Null(message);
        else
        {
            Assert.Contains("--headless", message);
            Assert.Contains("xvfb-run", message);
        }
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(":87", null)]
    [InlineData(null, "nowhere-7")]
    public void Without_a_display_the_game_says_how_to_run_and_exits_before_touching_the_window(string? display, string? wayland)
    {
        if (!OperatingSystem.IsLinux()) return; // other systems always have a desktop to open a window on
        using var game = new TempGame();
        // Wayland socket names are looked up in XDG_RUNTIME_DIR, so pointing it at the temporary
        // folder keeps a real session's socket out of reach.
        using var p = Start(["--level", "1", "--data-dir", game.Data, "--content", TempGame.RepositoryContent()],
            new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = game.Base });
        var (code, stdout, stderr) = Finish(p);
        output.WriteLine(stderr);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(Lines(stderr));
        Assert.StartsWith("No display to open a window on", line);
        Assert.False(Directory.Exists(game.Data), "nothing was started before the check");
    }

    // What breaks, and the screenshot path made in a fresh folder.
    public static TheoryData<string, Func<string, string>> UnwritableShots => new()
    {
        { "folder under a file", dir => { File.WriteAllText(Path.Combine(dir, "occupied"), "a file"); return Path.Combine(dir, "occupied", "shots", "x.png"); } },
        { "the path is a folder", dir => { Directory.CreateDirectory(Path.Combine(dir, "isdir")); return Path.Combine(dir, "isdir"); } },
        { "no file name", _ => "" },
        { "a NUL in the name", dir => Path.Combine(dir, "a\0b.png") },
    };

    /// <summary>
    /// The rows hold functions because the folder they build their path in exists only once the
    /// test has made its TempGame.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnwritableShots))]
    public void A_screenshot_path_that_cannot_be_written_is_a_reason_not_an_exception(string what, Func<string, string> path)
    {
        using var game = new TempGame();
        Assert.False(FrameCapture.TryPrepareFolder(path(game.Base), out var problem), what);
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_screenshot_whose_folder_cannot_be_made_is_one_line_and_exit_1_with_quit_after()
    {
        Skip.If(Window.VirtualDisplay.Unavailable != null, Window.VirtualDisplay.Unavailable);
        using var game = new TempGame();
        // A plain file stands where a parent folder is needed, so creating "shots" fails for root
        // too, which a permission bit would not ensure.
        var shot = Path.Combine(game.Write("occupied", "a file where a folder should be"), "shots", "x.png");
        var content = TempGame.RepositoryContent();
        using var display = Window.VirtualDisplay.Start(1024, 600);
        using var p = display.Launch(["dotnet", GameExecutable.Path, "--content", content, "--scene-file", Path.Combine(content, "scenes", "rendertest.json"),
            "--data-dir", game.Data, "--screenshot", shot, "--quit-after"]);
        var (code, _, stderr) = Finish(p, 180);
        output.WriteLine(stderr);
        Assert.Equal(1, code);
        // Exactly one line may report the failure, though other lines may stand beside it. The
        // next check looks for the "   at " that begins .NET stack trace lines, so a printed
        // exception fails the test.
        Assert.Single(Lines(stderr), l => l.StartsWith($"Could not save the screenshot '{shot}'"));
        Assert.DoesNotContain("   at ", stderr);
    }

    /// <summary>
    /// The exit codes follow the shell's rule of 128 plus the signal number: TERM is 15 and gives
    /// 143, INT is 2 and gives 130, HUP is 1 and gives 129.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public void A_stop_signal_during_a_headless_run_still_writes_the_summary(string signal, int exitCode)
    {
        if (!OperatingSystem.IsLinux()) return; // signals are sent with kill(1) here
        using var game = new TempGame();
        game.Write("scenes/scene1.json", """{ "objects": [ { "name": "GameManager" } ] }""");
        var summary = Path.Combine(game.Base, "s.json");
        // The run is given 100000 seconds so that it cannot finish by itself before the signal
        // arrives.
        using var p = Start(["--headless", "--level", "1", "--seconds", "100000", "--verbose", "--summary", summary,
            "--data-dir", game.Data, "--content", game.Content], defaultSignals: true);
        // The handlers are in place before the start line is printed; once the scene is loaded the frames run.
        string? line;
        // Stops at the start line, or at null when the game closes its output early. The assertion
        // below turns that second case into a failure before any signal is sent.
        while ((line = p.StandardOutput.ReadLine()) != null && !line.StartsWith("Loaded scene 1")) { }
        Assert.NotNull(line);
        // Leaves time for some frames to run, since the summary must count more than zero.
        Thread.Sleep(200);
        using (var kill = Process.Start("kill", $"-{signal} {p.Id}")) kill.WaitForExit();
        var (code, stdout, _) = Finish(p, 60);

        Assert.Equal(exitCode, code);
        Assert.Contains($"Headless run stopped by SIG{signal}", stdout);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
        Assert.Equal(1, doc.RootElement.GetProperty("scene").GetInt32());
        Assert.True(doc.RootElement.GetProperty("frames").GetInt64() > 0);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stop_signal_in_the_window_still_writes_the_summary_and_the_recording(bool record)
    {
        Skip.If(Window.VirtualDisplay.Unavailable != null, Window.VirtualDisplay.Unavailable);
        using var game = new TempGame();
        var summary = Path.Combine(game.Base, "s.json");
        var recording = Path.Combine(game.Base, "r.json");
        var args = new List<string> { "dotnet", GameExecutable.Path, "--level", "1", "--verbose", "--summary", summary, "--data-dir", game.Data,
            "--content", TempGame.RepositoryContent() };
        if (record) args.AddRange(["--record", recording]);
        using var display = Window.VirtualDisplay.Start();
        using var p = display.Launch(args);
        string? line;
        var frames = 0;
        // Waits for the first drawn frame; null means the game ended its output without drawing
        // one.
        while ((line = p.StandardOutput.ReadLine()) != null && !(line.StartsWith("First frame drawn") && ++frames > 0)) { }
        Assert.NotNull(line);
        // A second of play gives the recording frames to hold, as the last check wants at least
        // one.
        Thread.Sleep(1000);
        // The game itself, by its id: the exit code below is then the game's own.
        using (var kill = Process.Start("kill", $"-TERM {p.Id}")) kill.WaitForExit();
        var (code, stdout, stderr) = Finish(p, 60);
        output.WriteLine(stderr);

        Assert.Contains("Stopped by SIGTERM", stdout);
        Assert.Equal(143, code);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
        Assert.Equal(1, doc.RootElement.GetProperty("scene").GetInt32());
        // The pattern fails on a null result as well as on an empty recording, and the loader's
        // own reason becomes the failure message.
        if (record) Assert.True(Host.Replay.ReplayFile.Load(recording, out var bad) is { Frames.Count: > 0 }, bad);
    }

    [SkippableFact]
    public void A_damaged_preferences_file_in_a_read_only_folder_runs_on_defaults_with_one_warning()
    {
        Skip.If(!OperatingSystem.IsLinux() || Window.VirtualDisplay.OnPath("chattr") == null, "needs chattr to make a folder read-only even for root");
        using var game = new TempGame();
        game.Write("scenes/scene0.json", """{ "objects": [ { "name": "Menu" } ] }""");
        Directory.CreateDirectory(game.Data);
        var prefs = Path.Combine(game.Data, "preferences.json");
        // The byte 0xFF cannot occur in valid UTF-8, so the file is unreadable as text although
        // its braces are in place.
        File.WriteAllBytes(prefs, [(byte)'{', 0xFF, (byte)'}']);
        // The log has to exist before the flag is set, because an immutable folder accepts no new
        // entries.
        File.WriteAllText(Path.Combine(game.Data, "ronin-city.log"), "an earlier run\n");
        // A refusal for lack of privilege skips the test too, since only the exit code of chattr
        // is looked at.
        Skip.If(!Chattr("+i", game.Data), "this file system does not take the immutable flag");
        try
        {
            // The summary goes beside the data folder, where new files can still be made.
            var summary = Path.Combine(game.Base, "s.json");
            var (code, _, error) = TempGame.Run("--headless", "--seconds", "0.1", "--data-dir", game.Data, "--content", game.Content, "--summary", summary);
            Assert.Equal(0, code);
            Assert.Equal("", error);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
            var problems = doc.RootElement.GetProperty("errors").EnumerateArray().Select(e => e.GetString()!).ToArray();
            var damaged = Assert.Single(problems, p => p.Contains("preferences.json"));
            Assert.Contains("is damaged (the file is not valid UTF-8 text", damaged);
            Assert.Contains("could not be kept aside", damaged);
            Assert.Single(problems);
            // The folder takes no new files, but the old log is still written to: the warning is in it.
            Assert.Contains(damaged, File.ReadAllText(Path.Combine(game.Data, "ronin-city.log")));
        }
        finally
        {
            // Nothing can be deleted from an immutable folder, so the flag must come off even
            // after a failed assertion, and before game is disposed.
            Chattr("-i", game.Data);
        }
        // The flag on the folder does not stop writes to a file already in it, so this shows that
        // the game itself left the damaged preferences alone.
        Assert.Equal(new byte[] { (byte)'{', 0xFF, (byte)'}' }, File.ReadAllBytes(prefs));
    }

    private static bool Chattr(string flag, string path)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
