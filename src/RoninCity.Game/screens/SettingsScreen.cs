using RoninCity.Engine;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Screens;

/// <summary>
/// The full settings screen, from the menu and from pause: sound, looking round, the on-screen controls, text, the
/// window and the picture. Every row writes its preference the moment it changes, and whatever applies a setting
/// reads it from there, so a change shows at once. Rows are built from <see cref="Rows"/> when the screen first
/// becomes active, in two columns; Left/Right (or a click on either side of the value) step the focused row.
/// </summary>
public sealed class SettingsScreen : HeldScreen
{
    /// <summary>The key bindings screen, opened by CONTROLS.</summary>
    public SceneObject? controlsScreen;

    public static readonly PlayerSettings.Setting Graphics = new("Graphics", 1, 0, 1);
    public static readonly PlayerSettings.Setting RenderScaleSetting = new(RenderScale.Key, RenderScale.Full, 70, 100);
    private static readonly (int w, int h)[] WindowSizes = [(1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080)];

    /// <summary>The rows: the left column, then the right.</summary>
    public static readonly SettingRow[] Rows =
    [
        SettingRow.Scale("Master volume", PlayerSettings.MasterVolume, 0, 100, 5, " %"),
        SettingRow.Scale("Effects volume", PlayerSettings.EffectsVolume, 0, 100, 5, " %"),
        SettingRow.Scale("Music volume", PlayerSettings.MusicVolume, 0, 100, 5, " %"),
        SettingRow.Of("Mouse sensitivity", PlayerSettings.MouseSensitivity, [10, 25, 50, 75, 100, 125, 150, 200, 250, 300, 400], v => v + " %", wraps: false),
        SettingRow.Switch("Invert vertical look", PlayerSettings.InvertLook),
        SettingRow.Switch("Camera recentring", PlayerSettings.CameraRecentre),
        SettingRow.Scale("Field of view", PlayerSettings.FieldOfView, 50, 100, 5, " deg"),
        SettingRow.Of("On-screen controls", PlayerSettings.OnScreenControls, [0, 1, 2], v => v switch { 1 => "DESKTOP", 2 => "TOUCH", _ => "AUTO" }, wraps: true),
        SettingRow.Switch("Show tips", PlayerSettings.ShowTips),
        SettingRow.Switch("Tips again on a retry", PlayerSettings.RetryTips),
        SettingRow.Of("Difficulty", PlayerSettings.Difficulty, [0, 1, 2], v => Level.Difficulty.Name((Level.DifficultyLevel)v), wraps: true),
        SettingRow.Of("Window mode", PlayerSettings.WindowMode, [0, 1], v => v == 1 ? "BORDERLESS" : "WINDOW", wraps: true),
        new("Window size", Indexes(WindowSizes.Length), GetWindowSize, SetWindowSize, i => $"{WindowSizes[i].w} x {WindowSizes[i].h}", wraps: true),
        SettingRow.Switch("Vsync", PlayerSettings.VSync),
        SettingRow.Of("Frame cap", PlayerSettings.FrameCap, [30, 60, 120, 0], v => v == 0 ? "NONE" : v + " fps", wraps: true),
        SettingRow.Scale("Brightness", PlayerSettings.Brightness, 50, 150, 10, " %"),
        SettingRow.Scale("Text size", PlayerSettings.TextSize, 80, 150, 10, " %"),
        SettingRow.Of("Graphics quality", Graphics, [1, 0], v => v == 1 ? "HIGH" : "LOW", wraps: true),
        SettingRow.Of("Render scale", RenderScaleSetting, [100, 85, 70], v => v + " %", wraps: true),
        SettingRow.Switch("Ghost of best run", PlayerSettings.ShowGhost),
        SettingRow.Switch("Run timer", PlayerSettings.ShowRunTimer),
    ];

    /// <summary>Rows in the left column; the rest go right.</summary>
    public const int LeftColumn = 11;

    private const float RowW = 420f, RowH = 32f, RowGap = 3f, Top = 62f;
    private readonly List<(Button button, Text value, SettingRow row)> _built = new();
    private bool _builtOnce;

    private static int[] Indexes(int n)
    {
        var a = new int[n];
        for (int i = 0; i < n; i++) a[i] = i;
        return a;
    }

    // The window size is two settings; it reads as the preset nearest the stored width.
    private static int GetWindowSize(PreferenceStore p, GameLog log)
    {
        int w = PlayerSettings.Read(p, PlayerSettings.WindowWidth, log), best = 0;
        for (int i = 1; i < WindowSizes.Length; i++)
            if (Math.Abs(WindowSizes[i].w - w) < Math.Abs(WindowSizes[best].w - w)) best = i;
        return best;
    }

    private static void SetWindowSize(PreferenceStore p, int i)
    {
        PlayerSettings.Write(p, PlayerSettings.WindowWidth, WindowSizes[i].w);
        PlayerSettings.Write(p, PlayerSettings.WindowHeight, WindowSizes[i].h);
    }

    private void Awake() => Build();

    private void OnEnable() => Refresh();

    private void Build()
    {
        if (_builtOnce) return;
        _builtOnce = true;
        var window = Transform.Find("Window") ?? Transform;
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            bool left = i < LeftColumn;
            int slot = left ? i : i - LeftColumn;
            float x = left ? 24f : 476f, y = Top + slot * (RowH + RowGap);
            Button? made = null;
            made = UIBuild.Button("Row" + i, window, "", x, y, RowW, RowH, () => Clicked(made!, row), size: 16);
            UIBuild.Label("Name", made.Transform, row.Label, 12, 0, 240, RowH, 16);
            var value = UIBuild.Label("Value", made.Transform, "", 250, 0, RowW - 262, RowH, 16, TextAnchor.MiddleCenter, bold: true, color: UIBuild.Accent);
            var stepper = made.SceneObject.AddComponent<FocusStepper>();
            stepper.Step += d => Change(row, d);
            _built.Add((made, value, row));
        }
        // Below the longer column: rows added on the right push the buttons down rather than under them.
        int tallest = Math.Max(LeftColumn, Rows.Length - LeftColumn);
        float by = Top + tallest * (RowH + RowGap) + 10f;
        if (controlsScreen != null) UIBuild.Button("ControlsButton", window, "CONTROLS", 24, by, 200, 40, OpenControls, Key.C);
        UIBuild.Button("DefaultsButton", window, "DEFAULTS", 240, by, 200, 40, Defaults, Key.D);
        UIBuild.Button("BackButton", window, "BACK", 696, by, 200, 40, Close, Key.Escape);
        UIBuild.Label("Hint", window, "Arrows or the pad move, Left and Right change a value, Enter or A presses, Esc or B goes back.",
            24, by + 46f, 872, 22, 14, TextAnchor.MiddleLeft, color: UIBuild.Quiet);
        Refresh();
    }

    // A click on the value's left half steps down, anywhere else up.
    private void Clicked(Button b, SettingRow row)
    {
        var r = b.GetComponent<RectTransform>()!.WorldRect;
        var at = Input.PointerPosition;
        bool pointer = r.Contains(at) && !UISystem.Of(Runtime).FocusVisible;
        int dir = pointer && at.X < r.X + 250f + (RowW - 262f) / 2f && at.X > r.X + 250f ? -1 : 1;
        row.Step(Prefs, Log, dir);
        Refresh();
    }

    private void Change(SettingRow row, int direction)
    {
        row.Step(Prefs, Log, direction);
        Refresh();
    }

    /// <summary>Shows every row's stored value.</summary>
    public override void Refresh()
    {
        for (int i = 0; i < _built.Count; i++)
        {
            var (_, value, row) = _built[i];
            int idx = row.IndexIn(Prefs, Log);
            string shown = row.Shown(Prefs, Log);
            bool first = idx == 0 && !row.Wraps, last = idx == row.Values.Length - 1 && !row.Wraps;
            value.text = (first ? "   " : "<  ") + shown + (last ? "   " : "  >");
        }
    }

    /// <summary>Puts every setting on this screen back to its default.</summary>
    public void Defaults()
    {
        foreach (var s in new[]
                 {
                     PlayerSettings.MasterVolume, PlayerSettings.EffectsVolume, PlayerSettings.MusicVolume, PlayerSettings.MouseSensitivity,
                     PlayerSettings.InvertLook, PlayerSettings.CameraRecentre, PlayerSettings.FieldOfView, PlayerSettings.OnScreenControls,
                     PlayerSettings.ShowTips, PlayerSettings.RetryTips, PlayerSettings.WindowMode, PlayerSettings.WindowWidth, PlayerSettings.WindowHeight,
                     PlayerSettings.VSync, PlayerSettings.FrameCap, PlayerSettings.Brightness, PlayerSettings.TextSize,
                 })
            PlayerSettings.Write(Prefs, s, s.Default);
        Refresh();
    }


    private void OpenControls()
    {
        if (controlsScreen?.GetComponent<ControlsScreen>() is { } c) c.Open();
    }
}
