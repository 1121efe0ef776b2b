using System.Numerics;

namespace RoninCity.Host.Replay;

/// <summary>
/// One frame of a recording: only what changed since the frame before (null: unchanged), plus the frame's events
/// (taps, the look delta, buttons and advert buttons pressed between frames, the host clearing all input, preferences
/// the host wrote between frames).
/// </summary>
public sealed class ReplayFrame
{
    /// <summary>The frame's length in seconds, where it differs from the frame before's (the window's frames vary).</summary>
    public float? Dt;
    /// <summary>The host cleared every key, axis and the pointer before the devices' state was taken (an advert took the input).</summary>
    public bool Reset;
    public List<Engine.Key>? Keys;
    public List<Engine.Key>? Taps;
    public Dictionary<string, float>? Axes;
    public (Vector2 at, bool held, bool tap)? Pointer;
    public Vector2? Look;
    public List<string>? Clicks;
    public List<string>? AdClicks;
    /// <summary>Preferences the host wrote between frames (the window's full-screen key); null deletes one.</summary>
    public SortedDictionary<string, int?>? Prefs;
}
