using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Window;

/// <summary>Writes keyboard, mouse and gamepad state into the engine's input model before each frame.</summary>
public sealed class InputDevices
{
    private static readonly (KeyboardKey raw, Key key)[] Keyboard = BuildKeyboard();
    private static readonly Key[] ByRaw = BuildLookup();
    private static readonly (GamepadButton raw, Key key)[] Pad =
    [
        (GamepadButton.RightFaceDown, Key.GamepadA), (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.RightFaceLeft, Key.GamepadX), (GamepadButton.RightFaceUp, Key.GamepadY),
        (GamepadButton.LeftTrigger1, Key.GamepadLB), (GamepadButton.RightTrigger1, Key.GamepadRB),
        (GamepadButton.MiddleRight, Key.GamepadStart), (GamepadButton.MiddleLeft, Key.GamepadBack),
    ];

    private static readonly KeyboardKey[] RawByKey = BuildRawByKey();
    private const float StickAsDpad = 0.5f;

    private bool _leftWasHeld, _pressOnUi, _pressOnPicture;
    // Null off X11: there a click within one frame stays as raylib reports it.
    private readonly QuickClicks? _clicks = QuickClicks.TryOpen();
    private System.Numerics.Vector2 _lastMouse;
    private readonly bool[] _padDown = new bool[(int)Key.GamepadRight + 1];

    /// <summary>True when the last poll found a click that came and went since the frame before (see <see cref="QuickClicks"/>).</summary>
    public bool QuickClick { get; private set; }

    /// <param name="capture">The pointer's capture, or null (never captured): while captured the mouse looks round with no
    /// button held and the game's pointer rests in the middle of the picture.</param>
    public void Poll(Runtime rt, Letterbox box, float dt, PointerCapture? capture = null)
    {
        bool captured = capture is { Captured: true };
        var input = rt.Input;
        bool anyKey = false;
        foreach (var (raw, key) in Keyboard)
        {
            bool down = Raylib.IsKeyDown(raw);
            anyKey |= down;
            input.SetKey(key, down);
        }
        // A key pressed and let go between two frames (a quick tap while frames are slow) is down in neither; raylib's
        // queue of presses still has it, so the game sees it pressed once.
        for (int raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            anyKey = true;
            if (TapOf(raw, Raylib.IsKeyDown((KeyboardKey)raw)) is Key tapped) input.TapKey(tapped);
        }
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left), right = Raylib.IsMouseButtonDown(MouseButton.Right);
        input.SetKey(Key.Mouse0, left);
        input.SetKey(Key.Mouse1, right);
        input.SetKey(Key.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        bool pad = Raylib.IsGamepadAvailable(0);
        bool anyPad = false;
        foreach (var (raw, key) in Pad)
        {
            bool down = pad && Raylib.IsGamepadButtonDown(0, raw);
            anyPad |= down;
            _padDown[(int)key] = down;
            input.SetKey(key, down);
        }
        float lx = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f;
        float ly = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) : 0f;
        var rs = pad ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)) : Vector2.Zero;
        // The D-pad, and the stick pushed past halfway, walk the menus' focus.
        bool dUp = pad && (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) || ly < -StickAsDpad);
        bool dDown = pad && (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) || ly > StickAsDpad);
        bool dLeft = pad && (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) || lx < -StickAsDpad);
        bool dRight = pad && (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) || lx > StickAsDpad);
        _padDown[(int)Key.GamepadUp] = dUp;
        _padDown[(int)Key.GamepadDown] = dDown;
        _padDown[(int)Key.GamepadLeft] = dLeft;
        _padDown[(int)Key.GamepadRight] = dRight;
        input.SetKey(Key.GamepadUp, dUp);
        input.SetKey(Key.GamepadDown, dDown);
        input.SetKey(Key.GamepadLeft, dLeft);
        input.SetKey(Key.GamepadRight, dRight);
        anyPad |= dUp || dDown || dLeft || dRight || rs.Length() > InputMapping.StickDeadZone;

        // Movement follows the player's bindings; the arrow keys always move as well.
        var prefs = rt.Prefs;
        bool Bound(KeyBindings.Action a, KeyboardKey arrow) => Raylib.IsKeyDown(arrow) || Held(KeyBindings.Get(prefs, a, pad: false));
        input.SetDeviceAxis("Horizontal", InputMapping.Axis(Bound(KeyBindings.MoveRight, KeyboardKey.Right), Bound(KeyBindings.MoveLeft, KeyboardKey.Left), lx));
        // Sticks report up as negative; the game's "Vertical" is positive forward.
        float rTrig = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) : 0f;
        float lTrig = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) : 0f;
        anyPad |= InputMapping.Trigger(rTrig) > 0.1f || InputMapping.Trigger(lTrig) > 0.1f;
        // The triggers are the car's pedals; on foot they add to the stick like a second forward/back.
        input.SetDeviceAxis("Vertical", InputMapping.Pedals(Bound(KeyBindings.MoveForward, KeyboardKey.Up), Bound(KeyBindings.MoveBack, KeyboardKey.Down), -ly, rTrig, lTrig));
        var handbrakePad = KeyBindings.Get(prefs, KeyBindings.Handbrake, pad: true);
        input.SetDeviceAxis("Jump", Held(KeyBindings.Get(prefs, KeyBindings.Handbrake, pad: false)) || (handbrakePad != Key.None && _padDown[(int)handbrakePad]) ? 1f : 0f);

        var mouse = Raylib.GetMousePosition();
        int quick = _clicks?.TakePresses(1) ?? 0;
        // A click whose press and release both fell between two frames: the display saw it, raylib's state did not.
        bool quickClick = QuickClick = InputMapping.ClickBetweenFrames(left, _leftWasHeld, quick) && Raylib.IsWindowFocused() && (captured || box.Contains(mouse));
        bool mouseUsed = mouse != _lastMouse || left || right || quickClick;
        _lastMouse = mouse;
        if (anyPad) input.LastDevice = InputDevice.Gamepad;
        else if (anyKey) input.LastDevice = InputDevice.Keyboard;
        else if (mouseUsed) input.LastDevice = InputDevice.Mouse;
        var ui = captured ? PointerCapture.CapturedPointer : box.WindowToUi(mouse);
        if (left && !_leftWasHeld)
        {
            _pressOnPicture = captured || box.Contains(mouse);
            _pressOnUi = _pressOnPicture && UISystem.Of(rt).HitTest(ui) != null;
        }
        if (quickClick)
        {
            _pressOnPicture = true;
            _pressOnUi = UISystem.Of(rt).HitTest(ui) != null;
            // Held, then let go before the frame: the next frame sees the press, the one after the release.
            input.SetPointer(ui, true);
            input.TapKey(Key.Mouse0);
        }
        _leftWasHeld = left;
        input.SetPointer(ui, InputMapping.PointerHeld(left, _pressOnPicture));
        var mouseDelta = capture is { JustCaptured: true } ? Vector2.Zero : Raylib.GetMouseDelta();
        input.LookDelta = InputMapping.Look(mouseDelta, right, left, _pressOnUi, rs, dt, captured);
    }

    // A bound keyboard key held now; mouse buttons and none never move the fighter.
    private static bool Held(Key k) => (int)k < RawByKey.Length && RawByKey[(int)k] != KeyboardKey.Null && Raylib.IsKeyDown(RawByKey[(int)k]);

    private static KeyboardKey[] BuildRawByKey()
    {
        var table = new KeyboardKey[(int)Key.GamepadRight + 1];
        foreach (var (raw, key) in Keyboard) table[(int)key] = raw;
        return table;
    }

    /// <summary>Whether any key the game reads, any mouse button or a pad button is held.</summary>
    public static bool AnythingHeld()
    {
        foreach (var (raw, _) in Keyboard) if (Raylib.IsKeyDown(raw)) return true;
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle)) return true;
        if (Raylib.IsGamepadAvailable(0)) foreach (var (raw, _) in Pad) if (Raylib.IsGamepadButtonDown(0, raw)) return true;
        return false;
    }

    /// <summary>The game's key for a raylib key that was pressed since the last frame and is no longer down, else null.</summary>
    public static Key? TapOf(int raw, bool stillDown) =>
        !stillDown && raw > 0 && raw < ByRaw.Length && ByRaw[raw] != Key.None ? ByRaw[raw] : null;

    private static Key[] BuildLookup()
    {
        int max = 0;
        foreach (var (raw, _) in Keyboard) max = Math.Max(max, (int)raw);
        var table = new Key[max + 1];
        foreach (var (raw, key) in Keyboard) table[(int)raw] = key;
        return table;
    }

    private static (KeyboardKey, Key)[] BuildKeyboard()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftAlt, Key.LeftAlt),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        ]);
        return list.ToArray();
    }
}
