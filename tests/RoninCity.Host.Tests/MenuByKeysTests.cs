using RoninCity.Engine;
using RoninCity.Game.Screens;
using RoninCity.Packages.Tween;

namespace RoninCity.Host.Tests;

/// <summary>
/// The shipped menu and pause screen used with the keyboard alone, then with the pad alone: the consent question,
/// the main menu, the settings panel, the full settings (a value stepped), the controls (a rebinding refused for a
/// conflict), level select, a level, pause and its settings. Only direction, press and back are used, never a
/// button's own letter, so every screen is shown to be reachable by the focus.
/// </summary>
public sealed class MenuByKeysTests : IDisposable
{
    private const float Dt = 1f / 64f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ronin-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private sealed record Pad(Key Up, Key Down, Key Left, Key Right, Key Press, Key Back);

    private static readonly Pad Keys = new(Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Escape);
    private static readonly Pad Gamepad = new(Key.GamepadUp, Key.GamepadDown, Key.GamepadLeft, Key.GamepadRight, Key.GamepadA, Key.GamepadB);

    private GameBootstrap Boot()
    {
        var options = CommandLine.Parse(["--data-dir", _data], TextWriter.Null, TextWriter.Null, out _)!;
        var boot = new GameBootstrap(options, new UrlOpener(_ => false, options.ContentDir));
        Assert.True(boot.LoadFirstScene());
        return boot;
    }

    private static void Seconds(Runtime rt, float s) => rt.Run((int)MathF.Round(s / Dt), Dt);

    private static void Tap(Runtime rt, Key key, float after = 0.5f)
    {
        rt.Input.TapKey(key);
        rt.Frame(Dt);
        Seconds(rt, after);
    }

    private static bool Open(Runtime rt, string path) =>
        rt.Scenes.Find(path) is { } o && o.ActiveInHierarchy && (o.GetComponent<UITween>()?.IsOpen ?? true);

    // Walks the focus to the named button with direction presses only, the way a player looks for it.
    private static void FocusOn(Runtime rt, Pad pad, string name)
    {
        var ui = UISystem.Of(rt);
        if (ui.Focused == null) Tap(rt, pad.Down, 0.1f);
        Assert.True(ui.Focused != null, $"no focus in {ui.FocusScope?.Path} walking to {name}; buttons: {string.Join(",", ui.Buttons.Where(b => b.IsClickable).Select(b => b.Name))}");
        for (int i = 0; i < 16 && ui.Focused?.Name != name; i++)
        {
            var target = ui.FindButton(name);
            Assert.True(target != null, $"no button {name} to walk to");
            var from = ui.Focused!.GetComponent<RectTransform>()!.WorldRect.Center;
            var to = target!.GetComponent<RectTransform>()!.WorldRect.Center;
            var d = to - from;
            Tap(rt, MathF.Abs(d.Y) >= MathF.Abs(d.X) ? (d.Y > 0 ? pad.Down : pad.Up) : (d.X > 0 ? pad.Right : pad.Left), 0.1f);
        }
        Assert.Equal(name, ui.Focused?.Name);
    }

    private static void PressOn(Runtime rt, Pad pad, string name, float after = 0.6f)
    {
        FocusOn(rt, pad, name);
        Tap(rt, pad.Press, after);
    }

    public static TheoryData<bool> Devices() => new() { false, true };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Every_menu_screen_can_be_reached_and_used_with_direction_press_and_back_alone(bool usePad)
    {
        var pad = usePad ? Gamepad : Keys;
        using var boot = Boot();
        var rt = boot.Runtime;
        Seconds(rt, 7f);
        var menu = rt.Scenes.FindFirst<MainMenuController>()!;

        // The consent question: walk to NO and press it.
        Assert.True(Open(rt, "Canvas/Mainmenu/Consent/ConsentDialog"));
        PressOn(rt, pad, "ConsentNo");
        Assert.False(Open(rt, "Canvas/Mainmenu/Consent/ConsentDialog"));
        Assert.Equal(1, rt.Prefs.GetInt("showConsent"));

        // Main menu -> the settings panel -> the full settings: master volume up one step.
        PressOn(rt, pad, "SettingsButton");
        Assert.True(Open(rt, "Canvas/Mainmenu/MMPanel/SettingsPanel"));
        PressOn(rt, pad, "AllSettingsButton");
        Assert.True(Open(rt, "Canvas/Mainmenu/SettingsScreen"));
        FocusOn(rt, pad, "Row0");
        Tap(rt, pad.Right, 0.1f);
        Assert.Equal(PlayerSettings.MasterVolume.Default + 5, rt.Prefs.GetInt(PlayerSettings.MasterVolume.Key));
        Tap(rt, pad.Back);
        Assert.False(Open(rt, "Canvas/Mainmenu/SettingsScreen"));
        Assert.True(Open(rt, "Canvas/Mainmenu/MMPanel/SettingsPanel"));

        // The controls: rebind the swing to what crouching already uses: refused, named, nothing stored.
        PressOn(rt, pad, "ControlsButton");
        Assert.True(Open(rt, "Canvas/Mainmenu/ControlsScreen"));
        PressOn(rt, pad, usePad ? "Pad_Swing" : "Key_Swing", 0.1f);
        Assert.True(UISystem.Of(rt).Capturing);
        Tap(rt, usePad ? Key.GamepadB : Key.C, 0.2f);
        var controls = rt.Scenes.FindFirst<ControlsScreen>()!;
        Assert.Contains("Crouch", controls.Status);
        Assert.False(rt.Prefs.HasKey(usePad ? "Pad_Swing" : "Key_Swing"));
        Assert.True(Open(rt, "Canvas/Mainmenu/ControlsScreen"));   // that press was the binding's, not a back
        Tap(rt, pad.Back);
        Assert.False(Open(rt, "Canvas/Mainmenu/ControlsScreen"));
        Tap(rt, pad.Back);
        Assert.False(Open(rt, "Canvas/Mainmenu/MMPanel/SettingsPanel"));

        // Level select, back, level select again, and level 1.
        PressOn(rt, pad, "PlayButton", 1.5f);
        Assert.True(menu.LSPanel.ActiveSelf);
        Tap(rt, pad.Back, 2.5f);
        Assert.True(menu.MMPanel.ActiveSelf);
        PressOn(rt, pad, "PlayButton", 1.5f);
        PressOn(rt, pad, "Level1", 3f);
        Assert.Equal(1, rt.Scenes.CurrentBuildIndex);

        // The level: START on the title card, pause, its settings and back, resume.
        PressOn(rt, pad, "StartButton", 1.5f);
        PressOn(rt, pad, "TutorialOkButton", 1f);
        Tap(rt, usePad ? Key.GamepadStart : Key.Escape);
        var ui = rt.Scenes.FindFirst<UIController>()!;
        Assert.True(ui.IsPaused);
        PressOn(rt, pad, "SettingsButton");
        Assert.True(Open(rt, "UIController/SettingsScreen"));
        Tap(rt, pad.Back);
        Assert.False(Open(rt, "UIController/SettingsScreen"));
        Assert.True(ui.IsPaused);
        PressOn(rt, pad, "ResumeButton");
        Assert.False(ui.IsPaused);
    }

    [Fact]
    public void Enter_alone_goes_from_the_menu_through_level_select_into_level_1()
    {
        using var boot = Boot();
        var rt = boot.Runtime;
        Seconds(rt, 7f);
        var menu = rt.Scenes.FindFirst<MainMenuController>()!;
        var ui = UISystem.Of(rt);
        Tap(rt, Key.Enter, 0.5f);                      // under the question: nothing answered, nothing pointed at
        Assert.True(Open(rt, "Canvas/Mainmenu/Consent/ConsentDialog"));
        Assert.Null(ui.Focused);
        Tap(rt, Key.N, 1f);                            // a new player's answer, by its key
        Tap(rt, Key.Enter, 2.5f);                      // PLAY, by its own key
        Assert.True(menu.LSPanel.ActiveSelf);
        Tap(rt, Key.Enter, 0.2f);                      // no tile answers to Enter: the first one takes the focus, shown
        Assert.Equal("Level1", ui.Focused?.Name);
        Assert.True(ui.FocusVisible);
        Assert.Equal(0, rt.Scenes.CurrentBuildIndex);
        Tap(rt, Key.Enter, 4f);
        Assert.Equal(1, rt.Scenes.CurrentBuildIndex);
    }

    [Fact]
    public void A_level_key_pressed_while_level_select_flies_in_opens_that_level()
    {
        using var boot = Boot();
        var rt = boot.Runtime;
        rt.Prefs.SetInt("showConsent", 1);
        rt.Prefs.SetInt("LevelsUnlocked", 2);
        Seconds(rt, 7f);
        Tap(rt, Key.Enter, 0.3f);                      // PLAY: the fade to level select begins
        Tap(rt, Key.Alpha2, 0.1f);                     // pressed behind the fade, before the tiles are there
        var menu = rt.Scenes.FindFirst<MainMenuController>()!;
        Assert.False(menu.LSPanel.ActiveSelf);
        Seconds(rt, 5f);                               // the tiles fly in, then the press opens level 2 through the loading screen
        Assert.Equal(2, rt.Scenes.CurrentBuildIndex);
    }
}
