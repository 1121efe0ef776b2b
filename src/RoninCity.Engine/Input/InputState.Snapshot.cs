namespace RoninCity.Engine;

public sealed partial class InputState
{
    /// <summary>Copies the raw state the devices wrote since the last frame into <paramref name="into"/>.</summary>
    public void Capture(InputSnapshot into)
    {
        Array.Copy(_raw, into.Keys, KeyCount);
        Array.Copy(_tapped, into.Taps, KeyCount);
        into.Axes.Clear();
        foreach (var (k, v) in _deviceAxes) into.Axes[k] = v;
        into.Pointer = _rawPointer;
        into.PointerHeld = _rawPointerHeld;
        into.PointerTap = _pointerTapPending;
        into.Look = LookDelta;
    }

    /// <summary>Writes a captured raw state back, in place of whatever the devices wrote.</summary>
    public void Restore(InputSnapshot from)
    {
        Array.Copy(from.Keys, _raw, KeyCount);
        Array.Copy(from.Taps, _tapped, KeyCount);
        _deviceAxes.Clear();
        foreach (var (k, v) in from.Axes) _deviceAxes[k] = v;
        _rawPointer = from.Pointer;
        _rawPointerHeld = from.PointerHeld;
        _pointerTapPending = from.PointerTap;
        LookDelta = from.Look;
    }
}
