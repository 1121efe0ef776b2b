/*
 * Runs GameLog against a real temporary folder and checks what ends up on disk and what stays in
 * the in-memory Lines. The tests cover rotation between runs, two logs open on one path, the size
 * limit and a device that refuses writes. Each follows the same order: create a log, call
 * OpenFile, write lines, then read the files back. xUnit builds a new instance per test, so each
 * gets its own folder.
 */
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public sealed class GameLogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rc-log-" + Guid.NewGuid().ToString("N"));
    private string LogPath => Path.Combine(_dir, "ronin-city.log");

    public GameLogFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Each_run_gets_a_new_file_and_only_the_last_few_runs_are_kept()
    {
        // With KeptRuns at 5 this makes 8 runs. Each log is disposed before the next opens, so
        // every pass counts as a finished run and rotates the files.
        for (int run = 1; run <= GameLog.KeptRuns + 3; run++)
        {
            using var log = new GameLog();
            log.OpenFile(LogPath);
            log.Info($"run {run}");
        }
        var files = Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Five logs remain, the current one and four numbered ones, beside the lock file. Ordinal
        // order puts digits before letters, hence the numbered names first.
        Assert.Equal(new[] { "ronin-city.1.log", "ronin-city.2.log", "ronin-city.3.log", "ronin-city.4.log", "ronin-city.log", "ronin-city.log.lock" }, files);
        Assert.Equal("run 8", File.ReadAllText(LogPath).Trim());
        Assert.Equal("run 7", File.ReadAllText(GameLog.RotatedName(LogPath, 1)).Trim());
        Assert.Equal("run 4", File.ReadAllText(GameLog.RotatedName(LogPath, 4)).Trim());
    }

    [Fact]
    public void A_copy_started_beside_a_running_one_moves_and_deletes_none_of_its_logs()
    {
        for (int run = 1; run <= GameLog.KeptRuns; run++)
        {
            using var old = new GameLog();
            old.OpenFile(LogPath);
            old.Info($"run {run}");
        }
        using var running = new GameLog();
        running.OpenFile(LogPath);
        running.Info("the running copy's first line");
        // The "*.log" pattern leaves out the .log.lock file, so only log contents are compared
        // later.
        var before = Directory.GetFiles(_dir, "*.log").Order(StringComparer.Ordinal).Select(f => (f, File.ReadAllText(f))).ToArray();
        // As many extra copies as there are kept runs: if each one rotated, every earlier file
        // would be pushed out.
        for (int i = 0; i < GameLog.KeptRuns; i++)
        {
            using var beside = new GameLog();
            beside.OpenFile(LogPath);
            beside.Info($"beside {i}");
        }
        running.Info("the running copy's last line");

        var text = File.ReadAllText(LogPath);
        Assert.Contains("the running copy's first line", text);
        Assert.Contains("the running copy's last line", text);
        Assert.Contains("beside 4", text);
        // The earlier runs' files are as they were.
        foreach (var (f, content) in before)
            if (f != LogPath) Assert.Equal(content, File.ReadAllText(f));
    }

    [Fact]
    public void A_run_writes_at_most_the_file_limit_and_keeps_the_rest_in_memory()
    {
        using var log = new GameLog { FileLimit = 1000 };
        log.OpenFile(LogPath);
        for (int i = 0; i < 200; i++) log.Info($"line {i:000} of a chatty run");
        // The 200 lines of 24 characters would take about 5000 bytes, so the limit is really
        // reached. The upper bound leaves room for the closing notice.
        Assert.InRange(new FileInfo(LogPath).Length, 900, 1200);
        Assert.Contains("the rest of this run is not written to the file", File.ReadAllText(LogPath));
        Assert.Equal(200, log.Lines.Count);
    }

    [Fact]
    public void A_full_disk_stops_the_file_with_one_warning_and_the_game_logs_on()
    {
        if (!File.Exists("/dev/full")) return; // Linux's always-full device stands in for a full disk
        using var log = new GameLog();
        log.OpenFile("/dev/full");
        log.Info("first");
        log.Info("second");
        log.Error("third");

        // Three writes but a single warning, so the failure must be reported once and not per
        // line.
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith("Could not write the log file /dev/full:", warning.Text);
        Assert.Equal(new[] { "first", "second", "third" }, log.Lines.Where(l => l.Level != LogLevel.Warning).Select(l => l.Text));
        Assert.Null(log.FilePath);
    }
}
