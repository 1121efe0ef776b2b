using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// Routes the pointer and shortcut keys to the UI at the start of each frame: a press lands on the topmost
/// element under it that takes presses; a press that hits no UI element goes to the world as a tap.
/// </summary>
public sealed partial class UISystem : IEngineSystem
{
    private readonly Runtime _rt;
    private readonly List<Button> _clickQueue = new();
    private readonly PointerEventData _data = new();
    private SceneObject? _pressed;
    private PointerEventTrigger? _pressedTrigger;
    private Button? _pressedButton;

    private UISystem(Runtime rt)
    {
        _rt = rt;
        rt.BeforeFrame += Route;
    }

    public static UISystem Of(Runtime rt) => rt.GetOrAddSystem(static r => new UISystem(r));

    public List<Canvas> Canvases { get; } = new();
    public List<Button> Buttons { get; } = new();
    public List<FitToText> Fitters { get; } = new();
    public List<VerticalStack> Stacks { get; } = new();
    public List<ModalPanel> Modals { get; } = new();

    private readonly HashSet<Key> _shortcutsUsed = new();

    /// <summary>Whether a button was clicked by this key at the start of this frame (so the key is spoken for).</summary>
    public bool ShortcutUsed(Key key) => _shortcutsUsed.Contains(key);

    /// <summary>The newest open modal panel, whose buttons alone take shortcut keys; null when none is up.</summary>
    public ModalPanel? TopModal => Modals.Count > 0 ? Modals[^1] : null;

    /// <summary>Whether a shortcut key may reach this button now (no modal panel, or the button is inside the top one).</summary>
    public bool TakesShortcuts(Button b)
    {
        var modal = TopModal;
        if (modal == null) return true;
        for (var t = b.Transform; t != null; t = t.Parent) if (t.SceneObject == modal.SceneObject) return true;
        return false;
    }

    /// <summary>Fits texts, then stacks panels (inner panels first, since an outer one sizes to them).</summary>
    public void Layout()
    {
        for (int i = 0; i < Fitters.Count; i++) Fitters[i].Fit();
        // Deepest first; stacks are few, so a plain pass per depth is enough.
        int deepest = 0;
        for (int i = 0; i < Stacks.Count; i++) deepest = Math.Max(deepest, Depth(Stacks[i].Transform));
        for (int depth = deepest; depth >= 0; depth--)
            for (int i = 0; i < Stacks.Count; i++)
                if (Depth(Stacks[i].Transform) == depth) Stacks[i].Arrange();
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    void IEngineSystem.AfterUpdate(float dt) => Layout();

    // An unloaded scene's elements are gone without being disabled one by one: drop them, or every load of a
    // scene would leave its buttons (and through them the whole scene) behind in these lists.
    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        Forget(Canvases, scene);
        Forget(Buttons, scene);
        Forget(Fitters, scene);
        Forget(Stacks, scene);
        Forget(Modals, scene);
        Forget(Screens, scene);
        _capture = null;
        if (Focused != null && (Focused.SceneObject.Scene == scene || !Focused.Exists())) Focused = null;
        _scopeSeen = null;
        _lastFocus.Clear();
        _kept.Clear();
        if (_pressed != null && (_pressed.Scene == scene || !_pressed.Exists()))
        {
            _pressed = null;
            _pressedTrigger = null;
            _pressedButton = null;
        }
    }

    private static void Forget<T>(List<T> list, Scene scene) where T : Component
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].SceneObject.Scene == scene || !list[i].Exists()) list.RemoveAt(i);
    }

    /// <summary>A pointer press that hit no UI element, in UI reference coordinates; the physics picks the world object.</summary>
    public event Action<Vector2>? WorldTap;

    /// <summary>Every click that went through, by the pointer, a shortcut or a call (recordings listen).</summary>
    public event Action<Button>? Clicked;

    internal void NoteClick(Button b) => Clicked?.Invoke(b);

    // A key already used this frame by the focus (Enter on the focused button) presses nothing else.
    private bool Pressed(Key k) => KeyPressed(k);

    /// <summary>Goes up with every <see cref="ApplyBindings()"/>: texts that name keys (<see cref="BindingText"/>) write themselves again.</summary>
    public int BindingsVersion { get; private set; }

    /// <summary>Sets every button that names an action to the player's current bindings (after a rebinding).</summary>
    public void ApplyBindings()
    {
        BindingsVersion++;
        for (int i = 0; i < Buttons.Count; i++)
            if (!string.IsNullOrEmpty(Buttons[i].action)) ApplyBindings(Buttons[i]);
    }

    /// <summary>Sets one button's shortcuts to the bindings of its action; a button naming no known action keeps its own.</summary>
    public void ApplyBindings(Button b)
    {
        if (KeyBindings.Find(b.action) is not { } a) return;
        b.shortcut = KeyBindings.Get(_rt.Prefs, a, pad: false, _rt.Log);
        b.padShortcut = KeyBindings.Get(_rt.Prefs, a, pad: true, _rt.Log);
    }

    /// <summary>Clicks the active, interactable button on the object of that name; false when there is none.</summary>
    public bool Click(string objectName)
    {
        for (int i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            if (b.Name == objectName && b.IsActiveAndEnabled && b.interactable) return b.Click();
        }
        return false;
    }

    /// <summary>The active button on an object of that name, or null.</summary>
    public Button? FindButton(string objectName)
    {
        foreach (var b in Buttons) if (b.Name == objectName && b.IsActiveAndEnabled) return b;
        return null;
    }

    /// <summary>The topmost active element under <paramref name="point"/> that takes presses, or null.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        SceneObject? hit = null;
        int bestOrder = int.MinValue;
        foreach (var canvas in Canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.sortingOrder < bestOrder) continue;
            var h = HitTestTree(canvas.SceneObject, point);
            if (h != null) { hit = h; bestOrder = canvas.sortingOrder; }
        }
        return hit;
    }

    // Later siblings draw over earlier ones, so the last hit in depth-first order wins.
    private static SceneObject? HitTestTree(SceneObject o, Vector2 point)
    {
        if (!o.ActiveSelf) return null;
        SceneObject? hit = null;
        var g = o.GetComponent<Graphic>();
        var rect = o.GetComponent<RectTransform>();
        if (g is { raycastTarget: true, Enabled: true } && rect != null && rect.WorldRect.Contains(point) && CanvasGroup.BlocksPointer(o)) hit = o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var h = HitTestTree(children[i].SceneObject, point);
            if (h != null) hit = h;
        }
        return hit;
    }

    private void Route()
    {
        // Panels opened by the loading of a scene or by last frame's LateUpdate are laid out before any click lands.
        Layout();
        var input = _rt.Input;
        var scope = FocusScope;
        GatherPresses(input, scope);
        if (RouteCapture(input))
        {
            _shortcutsUsed.Clear();
            return;
        }
        RouteFocus(input, scope);
        // Shortcuts: collect first, click after, since a click may switch buttons on or off. A mouse-button shortcut
        // counts only for a press over the world: a press on a UI element belongs to that element.
        _clickQueue.Clear();
        bool pointerOnUi = false, pointerTested = false;
        for (int i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            if (!b.interactable || !TakesShortcuts(b)) continue;
            var key = Pressed(b.shortcut) ? b.shortcut : Pressed(b.padShortcut) ? b.padShortcut : Key.None;
            if (key == Key.None) continue;
            if (key is Key.Mouse0 or Key.Mouse1 or Key.Mouse2)
            {
                if (!pointerTested) { pointerOnUi = HitTest(input.PointerPosition) != null; pointerTested = true; }
                if (pointerOnUi) continue;
            }
            _clickQueue.Add(b);
        }
        _shortcutsUsed.Clear();
        foreach (var b in _clickQueue)
        {
            var key = Pressed(b.shortcut) ? b.shortcut : b.padShortcut;
            if (!b.Click()) continue;
            _shortcutsUsed.Add(key);
            Take(key);
            if (key == Key.Enter) Take(Key.GamepadA);
            if (key == Key.Escape) Take(Key.GamepadB);
        }

        var pos = input.PointerPosition;
        foreach (var b in Buttons) b.IsHovered = false;
        var over = HitTest(pos);
        var overButton = over?.GetComponentInParent<Button>();
        if (overButton != null) overButton.IsHovered = true;

        if (input.PointerPressed)
        {
            _data.position = _data.pressPosition = pos;
            _data.delta = Vector2.Zero;
            _pressed = over;
            if (over == null)
            {
                WorldTap?.Invoke(pos);
                return;
            }
            _pressedTrigger = over.GetComponentInParent<PointerEventTrigger>();
            _pressedButton = overButton;
            if (_pressedButton != null) _pressedButton.IsPressed = true;
            _pressedTrigger?.FireDown(_data);
        }
        else if (input.PointerHeld && _pressed != null)
        {
            _data.delta = pos - _data.position;
            _data.position = pos;
            if (_data.delta != Vector2.Zero && _pressedTrigger.Exists() && _pressedTrigger!.IsActiveAndEnabled) _pressedTrigger.FireDrag(_data);
        }

        if (input.PointerReleased && _pressed != null)
        {
            _data.position = pos;
            if (_pressedTrigger.Exists() && _pressedTrigger!.IsActiveAndEnabled) _pressedTrigger.FireUp(_data);
            var b = _pressedButton;
            if (b != null) b.IsPressed = false;
            if (b != null && b == overButton) b.Click();
            _pressed = null;
            _pressedTrigger = null;
            _pressedButton = null;
        }
    }
}
