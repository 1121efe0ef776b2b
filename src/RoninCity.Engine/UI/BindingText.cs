namespace RoninCity.Engine;

/// <summary>
/// On a text that names keys ("press {key:Finish}", see <see cref="KeyBindings.Expand"/>): the text as content wrote it
/// is kept as the template, and what is shown is written from it with the player's bindings when the text first shows,
/// after a rebinding, and when the player moves between keyboard and pad.
/// </summary>
public sealed class BindingText : Behaviour
{
    private Text? _text;
    private string? _template;
    private int _version = -1;
    private bool _pad;

    private void OnEnable() => Refresh(force: true);

    private void Update() => Refresh(force: false);

    private void Refresh(bool force)
    {
        _text ??= GetComponent<Text>();
        if (_text == null) return;
        // Content or a level may have written a new text since: that is the template now.
        if (_template == null || (_text.text != _shown && _shown != null)) _template = _text.text;
        var ui = UISystem.Of(Runtime);
        bool pad = Input.LastDevice == InputDevice.Gamepad;
        if (!force && ui.BindingsVersion == _version && pad == _pad) return;
        _version = ui.BindingsVersion;
        _pad = pad;
        _shown = KeyBindings.Expand(_template, Prefs, Input.LastDevice);
        _text.text = _shown;
    }

    private string? _shown;
}
