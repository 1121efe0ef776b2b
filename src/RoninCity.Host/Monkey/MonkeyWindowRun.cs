using System.Text.Json;
using RoninCity.Engine;
using RoninCity.Host.Frames;

namespace RoninCity.Host.Monkey;

/// <summary>
/// --monkey in the window: the same player and watch as headless, frames of 1/60 s as fast as the window draws them,
/// ending after --seconds of game time (or when the game quits: the window does not restart it) with the same report
/// (the summary, with the report in it, is the window's <see cref="SummaryPart"/> with <see cref="WriteSummary"/>).
/// </summary>
public sealed class MonkeyWindowRun : IFramePart, IDisposable
{
    private readonly Runtime _rt;
    private readonly MonkeyPlayer _player;
    private readonly MonkeyReport _report;
    private readonly MonkeyWatch _watch;
    private readonly double _until;
    private readonly TextWriter _output;

    /// <param name="output">Where the report goes at the end.</param>
    public MonkeyWindowRun(Runtime rt, int seed, float seconds, TextWriter output)
    {
        _rt = rt;
        _output = output;
        _player = new MonkeyPlayer(seed);
        _player.Tally.Sessions = 1;
        _player.Tally.StartScene = rt.Scenes.CurrentBuildIndex;
        _report = new MonkeyReport(seed, _player.Tally);
        _watch = new MonkeyWatch(rt, _player.Tally, _report.Findings, _report.Warnings);
        _until = rt.Time.Time + seconds;
        RoninCity.Packages.AdNetworks.AdSimulation.Of(rt).AutoDismiss = false;
    }

    public void BeforeFrame(FrameRun run) => _player.BeforeFrame(_rt);

    public void AfterFrame(FrameRun run)
    {
        _player.Tally.Frames++;
        _player.Tally.GameSeconds += _rt.Time.DeltaTime;
        _watch.AfterFrame();
        if (Done) run.Stop("the monkey's time is up");
    }

    public bool Done => _rt.Time.Time + 1e-6 >= _until;

    /// <summary>The report's members for the summary.</summary>
    public void WriteSummary(Utf8JsonWriter w) => _report.WriteJson(w);

    /// <summary>Prints the report; the run fails when it found anything.</summary>
    public void End(FrameRun run)
    {
        _report.WriteText(_output);
        if (_report.Findings.Count > 0) run.Fail();
    }

    public void Dispose() => _watch.Dispose();
}
