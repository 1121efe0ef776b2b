using System.Numerics;

namespace RoninCity.Engine;

/// <summary>A clickable element: click bindings, an interactable flag and a keyboard shortcut shown on it.</summary>
public sealed class Button : Behaviour
{
    public bool interactable = true;
    public GameEvent onClick = new();
    /// <summary>Key that clicks the button when pressed. A mouse button (Mouse0..2) clicks it only when the press lands on no UI element.</summary>
    public Key shortcut = Key.None;
    /// <summary>Pad button that clicks it, like <see cref="shortcut"/>; its cap shows after the player last used a pad.</summary>
    public Key padShortcut = Key.None;
    /// <summary>
    /// The player's action this button stands for (<see cref="KeyBindings"/>): when set, <see cref="shortcut"/> and
    /// <see cref="padShortcut"/> follow the player's bindings instead of the values written in content.
    /// </summary>
    public string? action;
    /// <summary>False keeps the keyboard focus from landing here (a mouse-only part of a control that has its own focus).</summary>
    public bool focusable = true;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.9f, 0.9f, 0.9f);
    public Color pressedColor = new(0.7f, 0.7f, 0.7f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 0.5f);
    /// <summary>
    /// One of a set of choices (graphics quality): not interactable means it is the one chosen, so it is drawn
    /// marked in <see cref="selectedColor"/> rather than greyed out as unusable.
    /// </summary>
    public bool showsSelection;
    public Color selectedColor = new(1f, 0.48f, 0.21f);

    /// <summary>A control that is switched on (crouching): drawn with the selection ring while it stays usable.</summary>
    public bool isOn;

    /// <summary>The key its cap shows: the pad's button after the player last used a pad, else the keyboard's.</summary>
    public Key ShownShortcut(InputDevice last) =>
        last == InputDevice.Gamepad && padShortcut != Key.None ? padShortcut : shortcut;

    /// <summary>Drawn as the chosen one of a set (see <see cref="showsSelection"/>).</summary>
    public bool IsShownSelected => showsSelection && !interactable;

    /// <summary>Pointer is over it (desktop) / pressed on it, for the drawer's looks.</summary>
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>True when a click would go through: active, interactable, and no enclosing group refusing interaction.</summary>
    public bool IsClickable => IsActiveAndEnabled && interactable && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>Clicks the button if it is active and interactable (its groups too); returns whether it clicked.</summary>
    public bool Click()
    {
        if (!IsClickable) return false;
        onClick.Invoke();
        UISystem.Of(Runtime).NoteClick(this);
        return true;
    }

    private void OnEnable()
    {
        var ui = UISystem.Of(Runtime);
        ui.Buttons.Add(this);
        if (!string.IsNullOrEmpty(action)) ui.ApplyBindings(this);
    }

    private void OnDisable()
    {
        IsPressed = IsHovered = false;
        UISystem.Of(Runtime).Buttons.Remove(this);
    }
}

/// <summary>What a pointer event carries to bound methods.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
}

/// <summary>Bindings for pointer down, drag and up on an element (the on-screen stick, the steering wheel).</summary>
public sealed class PointerEventTrigger : Behaviour
{
    public GameEvent onPointerDown = new();
    public GameEvent onDrag = new();
    public GameEvent onPointerUp = new();

    /// <summary>Code listeners that want the event data.</summary>
    public event Action<PointerEventData>? PointerDown, Drag, PointerUp;

    internal void FireDown(PointerEventData d) { onPointerDown.Invoke(d); PointerDown?.Invoke(d); }
    internal void FireDrag(PointerEventData d) { onDrag.Invoke(d); Drag?.Invoke(d); }
    internal void FireUp(PointerEventData d) { onPointerUp.Invoke(d); PointerUp?.Invoke(d); }
}
