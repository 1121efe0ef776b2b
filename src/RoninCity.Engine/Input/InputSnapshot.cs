using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// The raw input written between two frames (held keys, taps, device axes, the pointer, the look delta): what a
/// recording stores per frame and a replay writes back. Reused from frame to frame.
/// </summary>
public sealed class InputSnapshot
{
    public readonly bool[] Keys = new bool[InputState.KeyCount];
    public readonly bool[] Taps = new bool[InputState.KeyCount];
    public readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    public Vector2 Pointer;
    public bool PointerHeld, PointerTap;
    public Vector2 Look;
}
