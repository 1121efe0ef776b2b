using RoninCity.Host.Frames;

namespace RoninCity.Host.Replay;

/// <summary>
/// --replay FILE: before each frame the recorded input goes in and the frame takes its recorded length, so it sits
/// closest to the frame; the run ends with the recording. At the end it says whether the run went another way
/// (then the run fails). Call <see cref="ReplayRunner.Prepare"/> before the first scene loads.
/// </summary>
public sealed class ReplayPart(GameBootstrap boot, ReplayFile file) : IFramePart
{
    private ReplayPlayer? _player;

    public void Start(FrameRun run)
    {
        _player = new ReplayPlayer(boot.Runtime, file, boot.Links);
        if (_player.Done) run.Stop("the recording has no frames");
    }

    public void BeforeFrame(FrameRun run)
    {
        _player!.BeforeFrame();
        run.Dt = _player.FrameSeconds;
    }

    public void AfterFrame(FrameRun run)
    {
        if (_player!.Done) run.Stop("the recording ended");
    }

    public void End(FrameRun run)
    {
        var rt = boot.Runtime;
        var player = _player ?? new ReplayPlayer(rt, file, boot.Links);
        player.End();
        rt.Log.Info($"Replay ended after {run.Frames} of {player.FrameCount} frames, {rt.Time.Time:0.###} s of game time");
        if (player.DivergedAt < 0) return;
        run.Error.WriteLine($"The replay went another way than the recording at frame {player.DivergedAt}.");
        run.Fail();
    }
}
