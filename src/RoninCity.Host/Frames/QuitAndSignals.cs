namespace RoninCity.Host.Frames;

/// <summary>
/// Ends the run when the game quits (the menu's quit, answered yes) or a stop signal arrives (SIGTERM, SIGINT, SIGHUP):
/// checked before the first frame and after every frame. A signal's exit code becomes the run's.
/// </summary>
public sealed class QuitAndSignals(StopSignals? stop) : IFramePart
{
    public void Start(FrameRun run) => Check(run);

    public void AfterFrame(FrameRun run) => Check(run);

    public void End(FrameRun run)
    {
        if (stop?.Requested == true) run.Signalled(stop.ExitCode);
    }

    private void Check(FrameRun run)
    {
        if (run.Runtime.QuitRequested) run.Stop("the game quit");
        else if (stop?.Requested == true) run.Stop(stop.Name);
    }
}
