using RoninCity.Engine;

namespace RoninCity.Host.Frames;

/// <summary>
/// The one way a run drives the game, in the window and headless alike: the run modes are <see cref="IFramePart"/>s
/// hooked before and after each <see cref="Runtime.Frame"/>. The host calls <see cref="Start"/> once the first scene
/// has loaded, <see cref="Frame"/> until it returns false (the window draws as one of the parts), then <see cref="End"/>.
/// </summary>
public sealed class FramePipeline
{
    private readonly List<IFramePart> _parts = new();

    public FramePipeline(Runtime runtime, TextWriter error) => Run = new FrameRun(runtime, error);

    public FrameRun Run { get; }

    /// <summary>The parts in the order they were added.</summary>
    public IReadOnlyList<IFramePart> Parts => _parts;

    /// <summary>Adds a part inside those added before it (see <see cref="IFramePart"/>); null adds nothing.</summary>
    public FramePipeline Add(IFramePart? part)
    {
        if (part != null) _parts.Add(part);
        return this;
    }

    /// <summary>Calls every part's start hook; false when one of them stopped the run already.</summary>
    public bool Start()
    {
        Run.Started = true;
        for (int i = 0; i < _parts.Count; i++) _parts[i].Start(Run);
        return !Run.Stopped;
    }

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds through the parts; false when the run is over (stopped before
    /// this call, by this frame's after-hooks, or by an exception a part took).
    /// </summary>
    public bool Frame(float dt)
    {
        if (Run.Stopped) return false;
        Run.BeginFrame(dt);
        for (int i = 0; i < _parts.Count; i++) _parts[i].BeforeFrame(Run);
        try
        {
            Run.Runtime.Frame(Run.Dt);
        }
        catch (Exception e)
        {
            if (!Taken(e)) throw;
            Run.Stop("an exception out of the frame");
            return false;
        }
        Run.Counted();
        for (int i = _parts.Count - 1; i >= 0; i--) _parts[i].AfterFrame(Run);
        return !Run.Stopped;
    }

    /// <summary>Runs frames of <paramref name="dt"/> until a part stops the run.</summary>
    public void RunFrames(float dt)
    {
        while (Frame(dt)) { }
    }

    /// <summary>Calls every part's end hook in the order they were added; returns the run's exit code.</summary>
    public int End()
    {
        for (int i = 0; i < _parts.Count; i++) _parts[i].End(Run);
        return Run.ExitCode;
    }

    private bool Taken(Exception e)
    {
        bool taken = false;
        for (int i = 0; i < _parts.Count; i++) taken |= _parts[i].FrameThrew(Run, e);
        return taken;
    }
}
