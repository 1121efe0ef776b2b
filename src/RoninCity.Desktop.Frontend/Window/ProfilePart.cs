using System.Diagnostics;
using RoninCity.Desktop.Rendering;
using RoninCity.Host.Frames;

namespace RoninCity.Desktop.Window;

/// <summary>
/// Closest to the frame: starts the frame's phase profile and times the engine's update alone, for the overlay and
/// the benchmark (the drawing parts mark the later phases).
/// </summary>
public sealed class ProfilePart(FrameProfile profile) : IFramePart
{
    private long _started, _updated;

    /// <summary>How long the last frame's engine update took.</summary>
    public TimeSpan UpdateTime => Stopwatch.GetElapsedTime(_started, _updated);

    public void BeforeFrame(FrameRun run)
    {
        profile.BeginFrame();
        _started = Stopwatch.GetTimestamp();
    }

    public void AfterFrame(FrameRun run) => _updated = Stopwatch.GetTimestamp();
}
