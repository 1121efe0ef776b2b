using System.Numerics;

namespace RoninCity.Desktop.Replay;

/// <summary>
/// One frame of a recording: only what changed since the frame before (null: unchanged), plus the frame's events
/// (taps, the look delta, buttons and advert buttons pressed between frames).
/// </summary>
public sealed class ReplayFrame
{
    public List<Engine.Key>? Keys;
    public List<Engine.Key>? Taps;
    public Dictionary<string, float>? Axes;
    public (Vector2 at, bool held, bool tap)? Pointer;
    public Vector2? Look;
    public List<string>? Clicks;
    public List<string>? AdClicks;
}
