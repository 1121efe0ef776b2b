using System.Numerics;

namespace RoninCity.Engine;

// Keyboard and pad over the menus: a focus among the top screen's buttons, the pad standing in for Enter and Esc,
// and presses that land while a screen animates kept until it has settled.
public sealed partial class UISystem
{
    /// <summary>Open screens whose buttons the focus walks, oldest first.</summary>
    public List<MenuScreen> Screens { get; } = new();

    /// <summary>The focused button, or null; drawn with a ring while <see cref="FocusVisible"/>.</summary>
    public Button? Focused { get; private set; }

    /// <summary>True once the player moved the focus with keys or the pad; the mouse hides it again.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Seconds of real time a kept press waits for the screen to settle before it is dropped.</summary>
    public const float KeptPressLife = 3f;

    private readonly bool[] _down = new bool[InputState.KeyCount];
    private readonly bool[] _taken = new bool[InputState.KeyCount];
    private readonly bool[] _fresh = new bool[InputState.KeyCount];
    private bool _settlingLastFrame;
    private readonly Queue<(Key key, double at)> _kept = new();
    private long _frame, _animatedAt = -10;
    private double _holdUntil;
    private SceneObject? _scopeSeen;
    private readonly Dictionary<SceneObject, Button> _lastFocus = new();
    private Vector2 _lastPointer;

    /// <summary>The screen the focus walks now: the top modal panel, else the newest open menu screen, else null.</summary>
    public SceneObject? FocusScope
    {
        get
        {
            if (TopModal is { } modal) return modal.SceneObject;
            for (int i = Screens.Count - 1; i >= 0; i--)
                if (Screens[i].IsActiveAndEnabled) return Screens[i].SceneObject;
            return null;
        }
    }

    /// <summary>An opening or closing animation played this frame (the tween package calls this while it animates).</summary>
    public void NoteAnimating() => _animatedAt = _frame;

    /// <summary>Keeps presses for later until <paramref name="seconds"/> of real time from now (a screen change behind a fade).</summary>
    public void HoldKeysFor(float seconds) => _holdUntil = Math.Max(_holdUntil, _rt.Time.UnscaledTime + seconds);

    /// <summary>Whether screens are changing: presses that nothing takes now are kept and acted on once it ends.</summary>
    public bool Settling => _animatedAt >= _frame - 1 || _rt.Time.UnscaledTime < _holdUntil;

    /// <summary>
    /// Whether the key counts as pressed for the UI this frame and is still free (pad stand-ins and kept presses
    /// included; a press the focus, a button or a rebinding took is not).
    /// </summary>
    public bool KeyPressed(Key key) => key != Key.None && _down[(int)key] && !_taken[(int)key];

    /// <summary>Marks a press as used, so that nothing else acts on it and it is not kept for later.</summary>
    public void TakeKey(Key key) => Take(key);

    private Action<Key>? _capture;
    private bool _capturePad;

    /// <summary>True while a rebinding waits for its key.</summary>
    public bool Capturing => _capture != null;

    /// <summary>
    /// Hands the next key (a pad button with <paramref name="pad"/>, else a key or mouse button) to
    /// <paramref name="taken"/> instead of to any button; Esc (or the pad's Start) gives <see cref="Key.None"/>, a cancel.
    /// </summary>
    public void CaptureNextKey(bool pad, Action<Key> taken)
    {
        _capture = taken;
        _capturePad = pad;
    }

    // While capturing, the first fresh press goes to the capture and nothing else sees it.
    private bool RouteCapture(InputState input)
    {
        if (_capture == null) return false;
        // A press of the pointer that is no mouse button's (a touch) leaves the rebinding, as a press elsewhere would.
        bool pointerOnly = input.PointerPressed && !input.GetKeyDown(Key.Mouse0);
        for (int i = pointerOnly ? InputState.KeyCount : 1; i < InputState.KeyCount; i++)
        {
            var k = (Key)i;
            if (!input.GetKeyDown(k)) continue;
            bool cancel = k == Key.Escape || (_capturePad && k == Key.GamepadStart);
            if (!cancel && KeyBindings.IsPadKey(k) != _capturePad) continue;
            var done = _capture;
            _capture = null;
            for (int j = 0; j < _taken.Length; j++) _taken[j] = true;
            done(cancel ? Key.None : k);
            return true;
        }
        for (int j = 0; j < _taken.Length; j++) _taken[j] = true;
        if (pointerOnly || (_capturePad && input.GetKeyDown(Key.Mouse0)))
        {
            var cancelled = _capture;
            _capture = null;
            cancelled(Key.None);
        }
        return true;
    }

    /// <summary>Moves the focus to <paramref name="b"/> and shows it (a screen that opens with a chosen button).</summary>
    public void Focus(Button? b)
    {
        Focused = b;
        if (b != null) FocusVisible = true;
    }

    // The UI's view of this frame's presses: real presses, one kept press once the screens have settled, and while a
    // screen has the focus the pad's A, B and D-pad standing in for Enter, Esc and the arrows.
    private void GatherPresses(InputState input, SceneObject? scope)
    {
        // Last frame's presses that nothing took (the UI here, or a screen's own key handling during the frame).
        if (_settlingLastFrame) KeepUntaken();
        _frame++;
        _settlingLastFrame = Settling;
        double now = _rt.Time.UnscaledTime;
        for (int i = 0; i < _down.Length; i++) { _down[i] = _fresh[i] = input.GetKeyDown((Key)i); _taken[i] = false; }
        while (_kept.Count > 0 && now - _kept.Peek().at > KeptPressLife) _kept.Dequeue();
        if (!Settling && _kept.Count > 0) _down[(int)_kept.Dequeue().key] = true;
        if (scope == null) return;
        Alias(Key.GamepadA, Key.Enter);
        Alias(Key.GamepadB, Key.Escape);
        Alias(Key.GamepadUp, Key.Up);
        Alias(Key.GamepadDown, Key.Down);
        Alias(Key.GamepadLeft, Key.Left);
        Alias(Key.GamepadRight, Key.Right);
    }

    private void Alias(Key pad, Key key)
    {
        if (_down[(int)pad]) _down[(int)key] = true;
    }

    // Presses nothing took while screens change are kept (a few, in order) for when they have settled.
    private void KeepUntaken()
    {
        for (int i = 1; i < _fresh.Length; i++)
        {
            var k = (Key)i;
            if (_taken[i] || !_fresh[i] || k is Key.Mouse0 or Key.Mouse1 or Key.Mouse2 || _kept.Count >= 4) continue;
            _kept.Enqueue((k, _rt.Time.UnscaledTime));
        }
    }

    private void Take(Key k)
    {
        if (k != Key.None) _taken[(int)k] = true;
    }

    private void RouteFocus(InputState input, SceneObject? scope)
    {
        if (input.PointerPosition != _lastPointer || input.PointerPressed) FocusVisible = false;
        _lastPointer = input.PointerPosition;
        if (scope == null) { Focused = null; _scopeSeen = null; return; }
        bool scopeChanged = scope != _scopeSeen;
        if (scopeChanged && _scopeSeen != null && Focused != null) _lastFocus[_scopeSeen] = Focused;
        _scopeSeen = scope;
        if (Focused != null && (!Focused.IsClickable || !Inside(Focused, scope))) Focused = null;
        // Back on a screen left for another (settings over the menu), the focus returns to where it was.
        if (scopeChanged && FocusVisible)
            Focused = _lastFocus.TryGetValue(scope, out var last) && last.Exists() && Focusable(last, scope) ? last : FirstIn(scope);
        // A screen that flies in has nothing to focus on the frame it opens: the focus lands once its buttons can be
        // pressed, so Enter alone goes on from screen to screen.
        else if (Focused == null && FocusVisible) Focused = FirstIn(scope);

        int dx = (NavKey(Key.Right) ? 1 : 0) - (NavKey(Key.Left) ? 1 : 0);
        int dy = (NavKey(Key.Down) ? 1 : 0) - (NavKey(Key.Up) ? 1 : 0);
        if (dx != 0 || dy != 0)
        {
            FocusVisible = true;
            if (Focused == null) Focused = FirstIn(scope);
            else if (dx != 0 && dy == 0 && Focused.SceneObject.GetComponent<FocusStepper>() is { } stepper && stepper.TryStep(dx)) { }
            else if (Nearest(scope, Focused, dx, dy) is { } next) Focused = next;
            // A screen still flying in may have nothing to focus yet: the press is kept for when it has.
            if (Focused != null)
            {
                Take(dx > 0 ? Key.Right : dx < 0 ? Key.Left : Key.None);
                Take(dy > 0 ? Key.Down : dy < 0 ? Key.Up : Key.None);
                TakePadStandIns();
            }
        }
        // Enter on a screen where nothing has the focus and no button answers to Enter itself (level select) shows
        // the focus on the screen's first button, for the next Enter to press, so a keyboard player sees where Enter
        // goes. Not on a question with no default answer: a stray Enter there must not even point at one.
        if (Focused == null && KeyPressed(Key.Enter) && scope.GetComponent<MenuScreen>() is not { noDefault: true }
            && !EnterAnswered() && FirstIn(scope) is { } first)
        {
            Focused = first;
            FocusVisible = true;
            Take(Key.Enter);
            Take(Key.GamepadA);
        }
        else if (Focused != null && FocusVisible && KeyPressed(Key.Enter))
        {
            Take(Key.Enter);
            Take(Key.GamepadA);
            Focused.Click();
        }
    }

    // A button that Enter presses through its own shortcut now (the menu's PLAY).
    private bool EnterAnswered()
    {
        for (int i = 0; i < Buttons.Count; i++)
            if (Buttons[i].shortcut == Key.Enter && Buttons[i].IsClickable && TakesShortcuts(Buttons[i])) return true;
        return false;
    }

    // An arrow that is a button's own shortcut here (a page turner) works that button, not the focus.
    private bool NavKey(Key k)
    {
        if (!KeyPressed(k)) return false;
        for (int i = 0; i < Buttons.Count; i++)
            if (Buttons[i].shortcut == k && Buttons[i].IsClickable && TakesShortcuts(Buttons[i])) return false;
        return true;
    }

    private void TakePadStandIns()
    {
        Take(Key.GamepadUp); Take(Key.GamepadDown); Take(Key.GamepadLeft); Take(Key.GamepadRight);
    }

    private static bool Inside(Button b, SceneObject scope)
    {
        for (var t = b.Transform; t != null; t = t.Parent) if (t.SceneObject == scope) return true;
        return false;
    }

    private bool Focusable(Button b, SceneObject scope) =>
        b.focusable && b.IsClickable && Inside(b, scope) && b.SceneObject.GetComponent<RectTransform>() != null;

    // The button a screen opens on: the one Enter presses, else the top-left one.
    private Button? FirstIn(SceneObject scope)
    {
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            if (!Focusable(b, scope)) continue;
            if (b.shortcut == Key.Enter) return b;
            var r = b.SceneObject.GetComponent<RectTransform>()!.WorldRect;
            float score = r.Y * 4f + r.X;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    // The nearest button whose centre lies that way, straight lines favoured over diagonals.
    private Button? Nearest(SceneObject scope, Button from, int dx, int dy)
    {
        var origin = from.SceneObject.GetComponent<RectTransform>()!.WorldRect.Center;
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            if (b == from || !Focusable(b, scope)) continue;
            var d = b.SceneObject.GetComponent<RectTransform>()!.WorldRect.Center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }
}
