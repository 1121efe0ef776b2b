using System.Numerics;

namespace RoninCity.Engine;

/// <summary>A clickable element: click bindings, an interactable flag and a keyboard shortcut shown on it.</summary>
public sealed class Button : Behaviour
{
    public bool interactable = true;
    public GameEvent onClick = new();
    /// <summary>Key that clicks the button when pressed. A mouse button (Mouse0..2) clicks it only when the press lands on no UI element.</summary>
    public Key shortcut = Key.None;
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

    private void OnEnable() => UISystem.Of(Runtime).Buttons.Add(this);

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
