using RoninCity.Engine;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Screens;

/// <summary>
/// Every action with its key and its pad button, from the menu, from pause and from the settings screen. Pressing a
/// key or pad cell waits for the new key (Esc cancels); a key another live action already uses is refused and that
/// action named; DEFAULTS puts every binding back. Buttons that name an action follow at once.
/// </summary>
public sealed class ControlsScreen : HeldScreen
{
    private const float Top = 62f, RowH = 30f, RowGap = 4f, CellW = 96f;
    /// <summary>Actions in the left column; the rest go right.</summary>
    public const int LeftColumn = 10;

    private readonly List<(Button key, Button pad, KeyBindings.Action action)> _rows = new();
    private Text? _status;
    private bool _built;

    /// <summary>The last rebinding's outcome as shown under the list (tests and the player read it).</summary>
    public string Status => _status?.text ?? "";

    private void Awake() => Build();

    private void OnEnable() => Refresh();

    private void Build()
    {
        if (_built) return;
        _built = true;
        var window = Transform.Find("Window") ?? Transform;
        UIBuild.Label("KeysHeading", window, "KEY", 24 + 228, 36, CellW, 22, 14, TextAnchor.MiddleCenter, bold: true, color: UIBuild.Quiet);
        UIBuild.Label("PadHeading", window, "PAD", 24 + 228 + CellW + 6, 36, CellW, 22, 14, TextAnchor.MiddleCenter, bold: true, color: UIBuild.Quiet);
        UIBuild.Label("KeysHeading2", window, "KEY", 476 + 228, 36, CellW, 22, 14, TextAnchor.MiddleCenter, bold: true, color: UIBuild.Quiet);
        UIBuild.Label("PadHeading2", window, "PAD", 476 + 228 + CellW + 6, 36, CellW, 22, 14, TextAnchor.MiddleCenter, bold: true, color: UIBuild.Quiet);
        var all = KeyBindings.All;
        for (int i = 0; i < all.Count; i++)
        {
            var action = all[i];
            bool left = i < LeftColumn;
            int slot = left ? i : i - LeftColumn;
            float x = left ? 24f : 476f, y = Top + slot * (RowH + RowGap);
            UIBuild.Label("Action" + i, window, action.Label, x, y, 224, RowH, 14);
            var key = UIBuild.Button("Key_" + action.Id, window, "", x + 228, y, CellW, RowH, () => Rebind(action, pad: false), size: 14);
            var pad = UIBuild.Button("Pad_" + action.Id, window, "", x + 228 + CellW + 6, y, CellW, RowH, () => Rebind(action, pad: true), size: 14);
            UIBuild.Label("Label", key.Transform, "", 0, 0, CellW, RowH, 14, TextAnchor.MiddleCenter, bold: true);
            UIBuild.Label("Label", pad.Transform, "", 0, 0, CellW, RowH, 14, TextAnchor.MiddleCenter, bold: true);
            _rows.Add((key, pad, action));
        }
        float by = Top + LeftColumn * (RowH + RowGap) + 8f;
        _status = UIBuild.Label("Status", window, "Press a cell, then the new key or pad button. Esc cancels.", 24, by, 872, 22, 14, color: UIBuild.Quiet);
        UIBuild.Button("DefaultsButton", window, "DEFAULTS", 24, by + 30f, 200, 40, ResetToDefaults, Key.D);
        UIBuild.Button("BackButton", window, "BACK", 696, by + 30f, 200, 40, Close, Key.Escape);
        Refresh();
    }

    private void Rebind(KeyBindings.Action action, bool pad)
    {
        var ui = UISystem.Of(Runtime);
        SetStatus($"Press the new {(pad ? "pad button" : "key")} for \"{action.Label}\" (Esc cancels).");
        ui.CaptureNextKey(pad, k => Taken(action, k));
    }

    private void Taken(KeyBindings.Action action, Key key)
    {
        if (key == Key.None)
        {
            SetStatus("Not changed.");
            return;
        }
        var result = KeyBindings.Bind(Prefs, action, key, out var conflict);
        string cap = ShortcutCap.Label(key);
        SetStatus(result switch
        {
            KeyBindings.BindResult.Bound => $"\"{action.Label}\" is now {cap}.",
            KeyBindings.BindResult.Conflict => $"{cap} already does \"{conflict!.Label}\"; not changed.",
            KeyBindings.BindResult.Reserved => $"{cap} is kept for the menus; not changed.",
            _ => $"\"{action.Label}\" stays {cap}.",
        });
        if (result == KeyBindings.BindResult.Bound) Log.Info($"Binding \"{action.Id}\" set to {key}.");
        Applied();
    }

    /// <summary>Every binding back to its default.</summary>
    public void ResetToDefaults()
    {
        KeyBindings.ResetAll(Prefs);
        SetStatus("Every key and pad button is back to its default.");
        Applied();
    }

    private void Applied()
    {
        UISystem.Of(Runtime).ApplyBindings();
        Refresh();
    }

    private void SetStatus(string s)
    {
        if (_status != null) _status.text = s;
    }

    /// <summary>Shows every action's current key and pad button.</summary>
    public override void Refresh()
    {
        foreach (var (key, pad, action) in _rows)
        {
            SetCell(key, KeyBindings.Get(Prefs, action, pad: false, Log));
            SetCell(pad, KeyBindings.Get(Prefs, action, pad: true, Log));
        }
    }

    private static void SetCell(Button cell, Key k)
    {
        var label = cell.GetComponentInChildren<Text>();
        if (label != null) label.text = k == Key.None ? "-" : ShortcutCap.Label(k);
    }

}
