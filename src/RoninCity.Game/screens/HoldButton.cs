using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>
/// A button that is held rather than clicked (the fire button): <see cref="onPress"/> when the pointer presses it or
/// its shortcut key goes down, <see cref="onRelease"/> when both have let go, or when the button goes away mid-hold.
/// </summary>
public sealed class HoldButton : Behaviour
{
    public GameEvent onPress = new();
    public GameEvent onRelease = new();

    private Button? _button;
    private bool _held;

    private void Awake() => _button = GetComponent<Button>();

    private void Update()
    {
        if (_button == null) return;
        bool held = _button.IsClickable && (_button.IsPressed || Holds(_button.shortcut) || Holds(_button.padShortcut));
        if (held == _held) return;
        _held = held;
        (held ? onPress : onRelease).Invoke();
    }

    private bool Holds(Key k) => k != Key.None && Input.GetKey(k);

    private void OnDisable()
    {
        if (!_held) return;
        _held = false;
        onRelease.Invoke();
    }
}
