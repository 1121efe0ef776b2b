/*
 * Drives the settings through two kinds of test, both booting a headless game on a temporary data
 * folder. The round trip boots once to step a row and check the stored number, disposes that game,
 * then boots again on the same folder and compares what the users of the setting report. The other
 * test plants a bad number in the preferences file before its one boot, then reads the setting
 * repeatedly. xUnit builds a new instance of the class for each case, so cases do not share _data,
 * and Dispose removes it afterwards.
 */
using RoninCity.Desktop.Audio;
using RoninCity.Desktop.Rendering;
using RoninCity.Desktop.Window;
using RoninCity.Engine;
using RoninCity.Game.Screens;

namespace RoninCity.Desktop.Tests;

/// <summary>
/// Each row of the settings screen: stepped as the player steps it, written to the preferences, read back by the next
/// start from the same data folder, and applied by what uses it (the sound output's gain, the camera's field of view,
/// the HUD's layout, the window's mode and frame cap, the brightness veil). A damaged or out-of-range stored value
/// shows and applies as its default, with one warning.
/// </summary>
public sealed class SettingsTableTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ronin-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// An unknown label yields null, which the ! hides from the compiler, so renaming a row breaks
    /// its case here at first use.
    /// </summary>
    private static SettingRow Row(string label) => Array.Find(SettingsScreen.Rows, r => r.Label == label)!;

    private GameBootstrap Boot(int level) =>
        new(new LaunchOptions { Level = level, Headless = true, DataDir = _data, ContentDir = TempGame.RepositoryContent() });

    /// <summary>
    /// The stored number follows from the row's default and step size: master volume starts at 80
    /// and moves 5 a step, so -4 gives 60.
    /// </summary>
    public static TheoryData<string, int, string, int> Table() => new()
    {
        // row, steps (+ right, - left), preference key, stored value
        { "Master volume", -4, "MasterVolume", 60 },
        { "Effects volume", -10, "EffectsVolume", 50 },
        { "Music volume", 2, "MusicVolume", 80 },
        { "Mouse sensitivity", 2, "MouseSensitivity", 150 },
        { "Invert vertical look", 1, "InvertLook", 1 },
        { "Camera recentring", -1, "CameraRecentre", 0 },
        { "Field of view", 3, "FieldOfView", 75 },
        { "On-screen controls", 2, "OnScreenControls", 2 },
        { "Show tips", 1, "ShowTips", 0 },
        { "Window mode", 1, "WindowMode", 1 },
        { "Window size", 1, "WindowWidth", 1280 },
        { "Vsync", 1, "VSync", 0 },
        { "Frame cap", 2, "FrameCap", 0 },
        { "Brightness", -3, "Brightness", 70 },
        { "Text size", 2, "TextSize", 120 },
        { "Graphics quality", 1, "Graphics", 0 },
        { "Render scale", 1, "RenderScale", 85 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_setting_is_written_read_back_at_the_next_start_and_applied(string label, int steps, string key, int stored)
    {
        // This game is disposed before the next one boots, so the later read tests what reached
        // the data folder, not this runtime's memory.
        using (var first = Boot(0))
        {
            var rt = first.Runtime;
            for (int i = 0; i < Math.Abs(steps); i++) Row(label).Step(rt.Prefs, rt.Log, Math.Sign(steps));
            Assert.Equal(stored, rt.Prefs.GetInt(key));
        }

        // These two cases look up a camera and a HUD layout in the running scene, so they start in
        // level 1.
        using var next = Boot(label is "Field of view" or "On-screen controls" ? 1 : 0);
        Assert.True(next.LoadFirstScene());
        var r = next.Runtime;
        Assert.Equal(stored, r.Prefs.GetInt(key));
        r.Run(30, 1f / 60f);
        // Labels without a case here are checked only by their stored value and by what their row
        // shows.
        switch (label)
        {
            case "Master volume" or "Effects volume":
                using (var audio = new AudioOutput(r))
                {
                    audio.Update(r);
                    // The second argument stands in for a volume that was not stored. With master
                    // at 60 the product is 0.6 x 1.0 of the source volume, with effects at 50 it
                    // is 0.8 x 0.5; both fall below the 0.8 that untouched settings give.
                    float expected = r.Audio.Volume * r.Prefs.GetInt("MasterVolume", 80) / 100f * r.Prefs.GetInt("EffectsVolume", 100) / 100f;
                    Assert.Equal(expected, audio.EffectsGain, 3);
                    Assert.True(audio.EffectsGain < r.Audio.Volume * 0.8f);
                }
                break;
            case "Music volume":
                // Master is unset here and counts as 80, multiplied by the stored music volume of
                // 80: 0.64.
                Assert.Equal(0.8f * 0.8f, VolumeMix.Music(r.Prefs), 3);
                break;
            case "Field of view":
                Assert.Equal(stored, r.Scenes.FindFirst<Camera>()!.fieldOfView, 1);
                break;
            case "On-screen controls":
                Assert.Equal(HudLayout.Touch, RunSummary.HudLayoutOf(r));
                break;
            case "Window mode":
                Assert.Equal(1, new FullScreenSetting().Decide(r.Prefs, r.Log, togglePressed: false, fullNow: false));
                Assert.Equal(1, r.Prefs.GetInt(FullScreenSetting.Key));
                break;
            case "Window size":
                // The table checks only the width; the same step must also store the preset's
                // height.
                Assert.Equal(720, r.Prefs.GetInt("WindowHeight"));
                break;
            case "Frame cap":
                Assert.Equal(0, WindowSettings.TargetFps(r.Prefs.GetInt(key)));
                break;
            case "Brightness":
                Assert.Equal((0.3f, false), Brightness.Veil(r.Prefs.GetInt(key)));
                break;
        }
        // The screen shows what was stored (the window size by its preset, the second one).
        Assert.Equal(label == "Window size" ? 1 : Array.IndexOf(Row(label).Values, stored), Row(label).IndexIn(r.Prefs, r.Log));
    }

    [Theory]
    [InlineData("EffectsVolume", 900)]
    [InlineData("FieldOfView", 5)]
    [InlineData("FrameCap", -60)]
    [InlineData("TextSize", 1000)]
    public void A_bad_stored_value_shows_and_applies_as_its_default_with_one_warning(string key, int bad)
    {
        // Nothing has booted yet, and WriteAllText does not create a missing folder.
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, PreferenceStore.FileName), $"{{ \"{key}\": {bad} }}");
        using var boot = Boot(key == "FieldOfView" ? 1 : 0);
        Assert.True(boot.LoadFirstScene());
        var rt = boot.Runtime;
        var setting = Array.Find([PlayerSettings.EffectsVolume, PlayerSettings.FieldOfView, PlayerSettings.FrameCap, PlayerSettings.TextSize], s => s.Key == key);
        // Reading five times with frames in between would expose a warning logged per read or per
        // frame, since the count below allows exactly one.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(setting.Default, PlayerSettings.Read(rt.Prefs, setting, rt.Log));
            rt.Run(2, 1f / 60f);
        }
        if (key == "FieldOfView") Assert.Equal(setting.Default, rt.Scenes.FindFirst<Camera>()!.fieldOfView, 1);
        Assert.Single(rt.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(key));
        Assert.Equal(bad, rt.Prefs.GetInt(key));      // left as it is, for whoever wants to see what was there
    }
}
