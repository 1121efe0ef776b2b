using RoninCity.Engine;

namespace RoninCity.Host.Monkey;

/// <summary>
/// --monkey in the window: the same player and watch as headless, frames of 1/60 s as fast as the window draws them,
/// ending after --seconds of game time (or when the game quits: the window does not restart it) with the same report.
/// </summary>
public sealed class MonkeyWindowRun : IDisposable
{
    private readonly Runtime _rt;
    private readonly MonkeyPlayer _player;
    private readonly MonkeyReport _report;
    private readonly MonkeyWatch _watch;
    private readonly double _until;

    public MonkeyWindowRun(Runtime rt, int seed, float seconds)
    {
        _rt = rt;
        _player = new MonkeyPlayer(seed);
        _player.Tally.Sessions = 1;
        _player.Tally.StartScene = rt.Scenes.CurrentBuildIndex;
        _report = new MonkeyReport(seed, _player.Tally);
        _watch = new MonkeyWatch(rt, _player.Tally, _report.Findings, _report.Warnings);
        _until = rt.Time.Time + seconds;
        RoninCity.Packages.AdNetworks.AdSimulation.Of(rt).AutoDismiss = false;
    }

    public void BeforeFrame() => _player.BeforeFrame(_rt);

    public void AfterFrame()
    {
        _player.Tally.Frames++;
        _player.Tally.GameSeconds += _rt.Time.DeltaTime;
        _watch.AfterFrame();
    }

    public bool Done => _rt.Time.Time + 1e-6 >= _until;

    /// <summary>Prints the report and writes the summary; 0 when it found nothing.</summary>
    public int Finish(string? summaryFile, TextWriter output, TextWriter error)
    {
        _report.WriteText(output);
        if (summaryFile != null)
        {
            try
            {
                RunSummary.Write(_rt, summaryFile, _player.Tally.Frames, _report.WriteJson);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"Could not write the summary to {summaryFile}: {e.Message}");
                return 1;
            }
        }
        return _report.Findings.Count == 0 ? 0 : 1;
    }

    public void Dispose() => _watch.Dispose();
}
