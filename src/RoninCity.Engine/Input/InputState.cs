using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// What devices report, read by the game. Devices (or tests, or the bot) write raw key states, axis sources and
/// the pointer between frames; the runtime latches them at the start of each frame so a frame sees one stable state.
/// The pointer is in UI reference coordinates (1024 x 576, origin top-left).
/// </summary>
public sealed partial class InputState
{
    internal const int KeyCount = (int)Key.GamepadRight + 1;
    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _tapped = new bool[KeyCount];
    private readonly bool[] _now = new bool[KeyCount];
    private readonly bool[] _prev = new bool[KeyCount];
    private readonly bool[] _downEdge = new bool[KeyCount];
    private readonly Dictionary<string, float> _deviceAxes = new();
    private readonly Dictionary<string, float> _virtualAxes = new();

    /// <summary>The axes the devices drive and on-screen buttons may set; content naming another would read nothing.</summary>
    public static readonly IReadOnlyList<string> AxisNames = ["Horizontal", "Vertical", "Jump"];

    /// <summary>Device side: a key is held or released.</summary>
    public void SetKey(Key key, bool down) => _raw[(int)key] = down;

    /// <summary>Device side: a press and release between two frames (the next frame sees it pressed once).</summary>
    public void TapKey(Key key) => _tapped[(int)key] = true;

    /// <summary>Device side: the value of a named axis from a device (keyboard, stick), -1..1.</summary>
    public void SetDeviceAxis(string axis, float value) => _deviceAxes[axis] = value;

    /// <summary>On-screen controls: the value of a named axis fed by a UI control, -1..1; summed with the device's.</summary>
    public void SetVirtualAxis(string axis, float value) => _virtualAxes[axis] = value;

    public float GetVirtualAxis(string axis) => _virtualAxes.TryGetValue(axis, out var v) ? v : 0f;

    /// <summary>
    /// The kind of device the player last used: the HUD follows it (the desk strip for keys, mouse and pad, the touch
    /// layout for touch) and key caps show the pad's buttons after a pad press. Written by the devices.
    /// </summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Keyboard;

    // ---------- pointer ----------

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    private Vector2 _rawPointer;
    private bool _rawPointerHeld, _pointerTapPending;

    /// <summary>Device side: where the pointer is (UI reference coordinates) and whether it is pressed.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        _rawPointer = position;
        if (held && !_rawPointerHeld) _pointerTapPending = true;
        _rawPointerHeld = held;
    }

    /// <summary>Mouse movement this frame in pixels (for the follow camera's orbit).</summary>
    public Vector2 LookDelta { get; set; }

    /// <summary>Latches the raw states for the frame about to run.</summary>
    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _prev[i] = _now[i];
            _now[i] = _raw[i] || _tapped[i];
            _downEdge[i] = _now[i] && !_prev[i] || (_tapped[i] && _prev[i] && !_raw[i]);
            _tapped[i] = false;
        }
        var last = PointerPosition;
        bool wasHeld = PointerHeld;
        PointerPosition = _rawPointer;
        PointerDelta = PointerPosition - last;
        if (_pointerTapPending && wasHeld && !_rawPointerHeld)
        {
            // A click that came and went while the last press still showed held: that press is let go on this frame
            // and the click waits for the next, so each click is a press and then a release.
            PointerHeld = PointerPressed = false;
            PointerReleased = true;
            return;
        }
        PointerHeld = _rawPointerHeld || _pointerTapPending;
        PointerPressed = PointerHeld && !wasHeld;
        PointerReleased = wasHeld && !PointerHeld;
        _pointerTapPending = false;
    }

    // ---------- reading ----------

    public bool GetKey(Key key) => _now[(int)key];
    public bool GetKeyDown(Key key) => _downEdge[(int)key];
    public bool GetKeyUp(Key key) => !_now[(int)key] && _prev[(int)key];

    /// <summary>A named axis: the device value plus the on-screen value, clamped to -1..1.</summary>
    public float GetAxis(string axis)
    {
        float v = (_deviceAxes.TryGetValue(axis, out var d) ? d : 0f) + (_virtualAxes.TryGetValue(axis, out var u) ? u : 0f);
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>Clears every held key, axis and the pointer (scene changes, focus loss).</summary>
    public void ResetAll()
    {
        Array.Clear(_raw);
        Array.Clear(_tapped);
        _deviceAxes.Clear();
        _virtualAxes.Clear();
        _rawPointerHeld = false;
        _pointerTapPending = false;
    }
}

/// <summary>What the player last played with (see <see cref="InputState.LastDevice"/>).</summary>
public enum InputDevice { Keyboard, Mouse, Gamepad, Touch }
