namespace RoninCity.Engine;

/// <summary>
/// The player's key and pad-button bindings, one pair per action, kept in the preferences as whole numbers (the
/// <see cref="Key"/> value) under "Key_&lt;action&gt;" and "Pad_&lt;action&gt;". Buttons name their action in content
/// (<see cref="Button.action"/>) and take their shortcuts from here, so a rebinding changes what the key does and
/// what its cap shows at once. Read through <see cref="PlayerSettings.Read"/>: a damaged value falls back to the
/// default with one warning.
/// </summary>
public static class KeyBindings
{
    /// <summary>
    /// When an action is live: on foot (either hand), with the sword out, with bare fists, at the wheel, or always.
    /// Two actions may share a key only when they are never live together (sword and fists; on foot and at the wheel).
    /// </summary>
    public enum Context { Always, OnFoot, Sword, Fists, Driving }

    /// <summary>One action: its id (preference suffix, <see cref="Button.action"/>), the name the controls screen shows, when it is live, and its keyboard and pad settings.</summary>
    public sealed record Action(string Id, string Label, Context When, PlayerSettings.Setting KeySetting, PlayerSettings.Setting PadSetting)
    {
        public Key DefaultKey => (Key)KeySetting.Default;
        public Key DefaultPad => (Key)PadSetting.Default;
    }

    // Keyboard bindings take keys and mouse buttons, pad bindings the pad's buttons; 0 (none) is allowed for either.
    private static Action Make(string id, string label, Context when, Key key, Key pad) =>
        new(id, label, when, new PlayerSettings.Setting("Key_" + id, (int)key, 0, (int)Key.Mouse2),
            new PlayerSettings.Setting("Pad_" + id, (int)pad, 0, (int)Key.GamepadRight));

    public static readonly Action MoveForward = Make("MoveForward", "Move forward / gas", Context.Always, Key.W, Key.None);
    public static readonly Action MoveBack = Make("MoveBack", "Move back / brake", Context.Always, Key.S, Key.None);
    public static readonly Action MoveLeft = Make("MoveLeft", "Move left / steer left", Context.Always, Key.A, Key.None);
    public static readonly Action MoveRight = Make("MoveRight", "Move right / steer right", Context.Always, Key.D, Key.None);
    public static readonly Action Swing = Make("Swing", "Swing the sword", Context.Sword, Key.J, Key.GamepadX);
    public static readonly Action SwingAlt = Make("SwingAlt", "Swing (second key)", Context.Sword, Key.L, Key.None);
    public static readonly Action SwingMouse = Make("SwingMouse", "Swing (mouse, over the street)", Context.Sword, Key.Mouse0, Key.None);
    public static readonly Action Punch = Make("Punch", "Punch", Context.Fists, Key.U, Key.GamepadX);
    public static readonly Action Finish = Make("Finish", "Finish (when lit)", Context.OnFoot, Key.F, Key.GamepadY);
    public static readonly Action Blades = Make("Blades", "Throw a blade", Context.OnFoot, Key.T, Key.GamepadRB);
    public static readonly Action Crouch = Make("Crouch", "Crouch", Context.OnFoot, Key.C, Key.GamepadB);
    public static readonly Action Sword = Make("Sword", "Draw / sheathe the sword", Context.OnFoot, Key.Q, Key.GamepadLB);
    public static readonly Action Gun = Make("Gun", "Draw / holster the gun", Context.OnFoot, Key.G, Key.GamepadRight);
    public static readonly Action Fire = Make("Fire", "Fire (held)", Context.OnFoot, Key.H, Key.GamepadA);
    public static readonly Action EnterCar = Make("EnterCar", "Enter the car", Context.OnFoot, Key.E, Key.GamepadUp);
    public static readonly Action ExitCar = Make("ExitCar", "Leave the car", Context.Driving, Key.E, Key.GamepadUp);
    public static readonly Action Handbrake = Make("Handbrake", "Handbrake", Context.Driving, Key.Space, Key.GamepadA);
    public static readonly Action SteerMode = Make("SteerMode", "Wheel / buttons", Context.Driving, Key.Tab, Key.GamepadBack);
    public static readonly Action RightCar = Make("RightCar", "Put the car back on its wheels", Context.Driving, Key.Enter, Key.GamepadY);
    public static readonly Action Pause = Make("Pause", "Pause", Context.Always, Key.Escape, Key.GamepadStart);

    /// <summary>Every action, in the order the controls screen lists them.</summary>
    public static readonly IReadOnlyList<Action> All =
    [
        MoveForward, MoveBack, MoveLeft, MoveRight, Swing, SwingAlt, SwingMouse, Punch, Finish, Blades, Crouch, Sword, Gun, Fire,
        EnterCar, ExitCar, Handbrake, SteerMode, RightCar, Pause,
    ];

    /// <summary>The action of that id, or null.</summary>
    public static Action? Find(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        for (int i = 0; i < All.Count; i++) if (All[i].Id == id) return All[i];
        return null;
    }

    /// <summary>The bound key (or pad button with <paramref name="pad"/>) of an action; a stored key of the wrong kind reads as the default.</summary>
    public static Key Get(PreferenceStore prefs, Action action, bool pad, GameLog? log = null)
    {
        var setting = pad ? action.PadSetting : action.KeySetting;
        var k = (Key)PlayerSettings.Read(prefs, setting, log);
        if (k == Key.None || (pad ? IsPadKey(k) : !IsPadKey(k))) return k;
        // Once per key and run (the run's log remembers), as for the other settings: read every frame, a bad value is
        // not worth a line each time.
        if (log != null && !log.Warned(setting.WarnKey))
            log.WarnOnce(setting.WarnKey, $"Preference \"{setting.Key}\" is {(int)k} ({k}), not a {(pad ? "pad button" : "key")}; using {(Key)setting.Default}.");
        return (Key)setting.Default;
    }

    public static bool IsPadKey(Key k) => k >= Key.GamepadA && k <= Key.GamepadRight;

    /// <summary>Keys the menus keep for themselves (focus, press, back) and the game's fixed keys; never bound to an action.</summary>
    public static bool IsReserved(Key k) => k is Key.Up or Key.Down or Key.Left or Key.Right or Key.K or Key.F3 or Key.F11;

    /// <summary>Whether two actions are ever live at the same moment, so that one key for both would be ambiguous.</summary>
    public static bool Overlap(Context a, Context b)
    {
        if (a == Context.Always || b == Context.Always || a == b) return true;
        if (a == Context.Driving || b == Context.Driving) return false;
        // On foot covers both hands; sword and fists are never out together.
        return a == Context.OnFoot || b == Context.OnFoot;
    }

    /// <summary>The action that already uses <paramref name="key"/> while <paramref name="action"/> is live, or null.</summary>
    public static Action? ConflictOf(PreferenceStore prefs, Action action, Key key)
    {
        if (key == Key.None) return null;
        bool pad = IsPadKey(key);
        foreach (var other in All)
            if (other != action && Overlap(other.When, action.When) && Get(prefs, other, pad) == key) return other;
        return null;
    }

    /// <summary>The outcome of a rebinding.</summary>
    public enum BindResult { Bound, Unchanged, Conflict, Reserved }

    /// <summary>
    /// Binds <paramref name="key"/> (a key or mouse button for the keyboard side, a pad button for the pad side) to
    /// the action. A key another live action uses is refused and that action named in <paramref name="conflict"/>;
    /// the menus' own keys are refused as reserved.
    /// </summary>
    public static BindResult Bind(PreferenceStore prefs, Action action, Key key, out Action? conflict)
    {
        conflict = null;
        if (key == Key.None || IsReserved(key)) return BindResult.Reserved;
        bool pad = IsPadKey(key);
        if (Get(prefs, action, pad) == key) return BindResult.Unchanged;
        conflict = ConflictOf(prefs, action, key);
        if (conflict != null) return BindResult.Conflict;
        PlayerSettings.Write(prefs, pad ? action.PadSetting : action.KeySetting, (int)key);
        return BindResult.Bound;
    }

    /// <summary>
    /// A tip's text with every "{key:Action}" replaced by the key bound to that action now (its pad button after the
    /// player last used a pad, where it has one), as its cap reads: "press {key:Finish}" reads "press F". An unknown
    /// action is left as written, so a typo shows rather than vanishing.
    /// </summary>
    public static string Expand(string text, PreferenceStore prefs, InputDevice last)
    {
        const string open = "{key:";
        int at = text.IndexOf(open, StringComparison.Ordinal);
        if (at < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        int from = 0;
        while (at >= 0)
        {
            int close = text.IndexOf('}', at);
            if (close < 0) break;
            var action = Find(text.Substring(at + open.Length, close - at - open.Length));
            sb.Append(text, from, at - from);
            if (action == null) sb.Append(text, at, close + 1 - at);
            else
            {
                var pad = last == InputDevice.Gamepad ? Get(prefs, action, pad: true) : Key.None;
                var key = pad != Key.None ? pad : Get(prefs, action, pad: false);
                sb.Append(key == Key.None ? "(unbound)" : ShortcutCap.Label(key));
            }
            from = close + 1;
            at = text.IndexOf(open, from, StringComparison.Ordinal);
        }
        sb.Append(text, from, text.Length - from);
        return sb.ToString();
    }

    /// <summary>Puts every binding back to its default (the stored entries are removed).</summary>
    public static void ResetAll(PreferenceStore prefs)
    {
        foreach (var a in All)
        {
            if (prefs.HasKey(a.KeySetting.Key)) prefs.DeleteKey(a.KeySetting.Key);
            if (prefs.HasKey(a.PadSetting.Key)) prefs.DeleteKey(a.PadSetting.Key);
        }
    }
}
