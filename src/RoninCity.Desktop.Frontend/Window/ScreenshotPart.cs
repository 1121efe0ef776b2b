using RoninCity.Host.Frames;

namespace RoninCity.Desktop.Window;

/// <summary>
/// --screenshot FILE --at S: once S seconds of frame time have run, saves what the player sees. The window plays on
/// without its picture; with --quit-after the run ends there, failed when the picture could not be saved.
/// </summary>
public sealed class ScreenshotPart(Presenter presenter, string path, float at, bool quitAfter) : IFramePart
{
    private bool _taken;

    public void AfterFrame(FrameRun run)
    {
        var rt = run.Runtime;
        // Frame time since start, not game time: a level opens with its clock stopped behind the title card.
        if (_taken || rt.Time.UnscaledTime + 1e-6 < at) return;
        _taken = true;
        bool ok = presenter.CaptureAsSeen(rt, path);
        if (!ok) run.Error.WriteLine(rt.Log.Lines[^1].Text);
        if (!quitAfter) return;
        if (!ok) run.Fail();
        run.Stop("the screenshot is taken");
    }
}
