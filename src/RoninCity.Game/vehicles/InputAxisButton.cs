using RoninCity.Engine;

namespace RoninCity.Game.Vehicles;

/// <summary>
/// An on-screen pedal or steering button: while the pointer holds it down, the named input axis reads
/// <see cref="value"/> (the accelerator +1 and the brake -1 on "Vertical", the handbrake on "Jump", left and right on
/// "Horizontal"); let go, or switched off mid-press, it lets the axis go.
/// </summary>
public sealed class InputAxisButton : Behaviour, IContentChecked
{
    public string axis = "Vertical";
    public float value = 1f;

    private Button? _button;
    private bool _held;

    private void Awake() => _button = GetComponent<Button>();

    private void Update()
    {
        bool held = _button != null && _button.IsClickable && _button.IsPressed;
        if (held == _held) return;
        _held = held;
        if (held) Input.SetVirtualAxis(axis, value);
        else Release();
    }

    private void OnDisable()
    {
        if (!_held) return;
        _held = false;
        Release();
    }

    // Another button may have taken the axis since; only our own value is taken back.
    private void Release()
    {
        if (Input.GetVirtualAxis(axis) == value) Input.SetVirtualAxis(axis, 0f);
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (!InputState.AxisNames.Contains(axis))
            check.Problem(nameof(axis), $"'{axis}' is not an input axis ({string.Join(", ", InputState.AxisNames)}); the button would move nothing");
        check.Within(nameof(value), value, -1f, 1f, "an axis reads from -1 to 1");
    }
}
