namespace RoninCity.Host.Frames;

/// <summary>--quit-after in the window (without --screenshot): the run ends once --seconds of game time have passed.</summary>
public sealed class QuitAfterSeconds(float seconds) : IFramePart
{
    public void AfterFrame(FrameRun run)
    {
        if (run.Runtime.Time.Time >= seconds) run.Stop("the time is up");
    }
}
