namespace RoninCity.Engine;

/// <summary>
/// The player's desk settings, each a whole number in the preferences under a key of our own, with the value a
/// missing key reads as and the range a stored value must lie in. Everything that applies a setting reads it through
/// <see cref="Read"/>, so a damaged or out-of-range value falls back to its default the same way everywhere.
/// </summary>
public static class PlayerSettings
{
    /// <summary>One setting: its preference key, the value a missing or bad entry reads as, and its inclusive range.</summary>
    public readonly record struct Setting(string Key, int Default, int Min, int Max)
    {
        /// <summary>The key of its one warning about a bad stored value, made once (settings are read every frame).</summary>
        public string WarnKey { get; } = "setting:" + Key;

        public bool InRange(int value) => value >= Min && value <= Max;
    }

    // Sound, in percent of full volume.
    public static readonly Setting MasterVolume = new("MasterVolume", 80, 0, 100);
    public static readonly Setting EffectsVolume = new("EffectsVolume", 100, 0, 100);
    public static readonly Setting MusicVolume = new("MusicVolume", 70, 0, 100);

    // Looking round: sensitivity in percent of the default turn rate, invert 1 flips the vertical look,
    // recentring 0 stops the follow camera from swinging behind the fighter by itself, field of view in degrees.
    public static readonly Setting MouseSensitivity = new("MouseSensitivity", 100, 10, 400);
    public static readonly Setting InvertLook = new("InvertLook", 0, 0, 1);
    public static readonly Setting CameraRecentre = new("CameraRecentre", 1, 0, 1);
    public static readonly Setting FieldOfView = new("FieldOfView", 60, 50, 100);

    // Screen: on-screen controls 0 follow the last input (desk strip for keys, mouse and pad; the touch layout
    // for touch), 1 always desk, 2 always touch. Brightness and text size in percent.
    public static readonly Setting OnScreenControls = new("OnScreenControls", 0, 0, 2);
    public static readonly Setting Brightness = new("Brightness", 100, 50, 150);
    public static readonly Setting TextSize = new("TextSize", 100, 80, 150);

    // Driving: 1 the on-screen steering wheel, 0 the left/right buttons; the mode the player last switched to.
    // The keys and the pad's stick steer in either.
    public static readonly Setting SteeringWheel = new("SteeringWheel", 1, 0, 1);

    // Window: mode 0 a window, 1 borderless full screen; the window's size; vsync 0/1; frame cap 0 none, or 30, 60, 120.
    public static readonly Setting WindowMode = new("WindowMode", 0, 0, 1);
    public static readonly Setting WindowWidth = new("WindowWidth", 1024, 640, 7680);
    public static readonly Setting WindowHeight = new("WindowHeight", 576, 360, 4320);
    public static readonly Setting VSync = new("VSync", 1, 0, 1);
    public static readonly Setting FrameCap = new("FrameCap", 60, 0, 240);

    // Tips and dialogs that teach: 1 shows them, 0 skips tips already read.
    public static readonly Setting ShowTips = new("ShowTips", 1, 0, 1);
    // A retry of a level skips the tips read in the tries before: 1 shows them on every try.
    public static readonly Setting RetryTips = new("RetryTips", 0, 0, 1);

    // STORY 0, NORMAL 1, HARD 2.
    public static readonly Setting Difficulty = new("Difficulty", 1, 0, 2);

    // Replay aids, both off by default: a figure running the best winning run of the level, and a run timer on the HUD.
    public static readonly Setting ShowGhost = new("ShowGhost", 0, 0, 1);
    public static readonly Setting ShowRunTimer = new("ShowRunTimer", 0, 0, 1);

    /// <summary>
    /// The stored value of <paramref name="setting"/>, or its default when none is stored or the stored one lies
    /// outside its range; a bad value is reported once per key and run through <paramref name="log"/>.
    /// </summary>
    public static int Read(PreferenceStore prefs, Setting setting, GameLog? log = null)
    {
        if (!prefs.HasKey(setting.Key)) return setting.Default;
        int v = prefs.GetInt(setting.Key, setting.Default);
        if (setting.InRange(v)) return v;
        // Once per run: settings are read every frame, so nothing is built once the warning has been given.
        if (log != null && !log.Warned(setting.WarnKey)) log.WarnOnce(setting.WarnKey, $"Preference \"{setting.Key}\" is {v}, outside {setting.Min}..{setting.Max}; using {setting.Default}.");
        return setting.Default;
    }

    /// <summary>Stores <paramref name="value"/> clamped into the setting's range.</summary>
    public static void Write(PreferenceStore prefs, Setting setting, int value) =>
        prefs.SetInt(setting.Key, Math.Clamp(value, setting.Min, setting.Max));

}
