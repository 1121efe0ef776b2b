namespace RoninCity.Host.Frames;

/// <summary>
/// Headless runs end after <c>seconds</c> of game time. A stopped clock (time scale 0) would never get there, so the
/// run also ends after <see cref="HeadlessRunner.RealTimeFactor"/> times as much frame time.
/// </summary>
public sealed class GameTimeLimit(float seconds, float frameSeconds) : IFramePart
{
    private double _target;
    private long _maxFrames;

    public void Start(FrameRun run)
    {
        _maxFrames = (long)Math.Ceiling(seconds * HeadlessRunner.RealTimeFactor / frameSeconds);
        _target = run.Runtime.Time.Time + seconds;
        Check(run);
    }

    public void AfterFrame(FrameRun run) => Check(run);

    private void Check(FrameRun run)
    {
        if (run.Runtime.Time.Time + 1e-6 >= _target || run.Frames >= _maxFrames) run.Stop("the time is up");
    }
}
