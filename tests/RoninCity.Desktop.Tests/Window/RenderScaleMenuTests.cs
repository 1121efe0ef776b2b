/*
 * Boots the menu scene, opens its settings and steps the render scale from 100 to 85 to 70 %, once
 * by key and once by click, checking after each step that the label and the window's own setting
 * agree. The stored value is read back while the boot is still open, so it must be readable
 * without a shutdown.
 */
using RoninCity.Engine;
using RoninCity.Game.Screens;

namespace RoninCity.Desktop.Tests.Window;

/// <summary>The settings screen's render scale, which only the window applies, on the shipped menu scene.</summary>
public sealed class RenderScaleMenuTests : IDisposable
{
    private const float Dt = MenuBoot.Dt;
    private readonly MenuBoot _menu = new();

    private GameBootstrap Boot(params string[] args) => _menu.Boot(args);

    private static void Seconds(Runtime rt, float s) => MenuBoot.Seconds(rt, s);

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void The_settings_render_scale_entry_cycles_by_key_and_click_and_the_window_follows_the_stored_choice()
    {
        using var boot = Boot();
        var rt = boot.Runtime;
        Seconds(rt, 6.5f);
        rt.Scenes.FindFirst<MainMenuController>()!.Settings();
        Seconds(rt, 1f);
        var ui = UISystem.Of(rt);
        var button = ui.FindButton("RenderScaleButton")!;
        Assert.Equal(Key.C, button.shortcut);
        var label = button.SceneObject.GetComponentInChildren<Text>()!;
        Assert.Equal("RENDER SCALE: 100 %", label.text);
        var window = new Desktop.Window.RenderScaleSetting();
        // Takes in the starting value first, so that each later true from Update answers a change
        // made here.
        window.Update(rt);
        Assert.Equal(100, window.Percent);

        // A tap is only seen by a running frame, hence the short run before the label is read.
        rt.Input.TapKey(Key.C);
        Seconds(rt, 0.1f);
        Assert.Equal("RENDER SCALE: 85 %", label.text);
        Assert.True(window.Update(rt));
        Assert.Equal(85, window.Percent);

        // Click runs the button's handler at once: the label is checked with no frame between.
        Assert.True(ui.Click("RenderScaleButton"));
        Assert.Equal("RENDER SCALE: 70 %", label.text);
        Assert.True(window.Update(rt));
        Assert.Equal(70, window.Percent);
        // Kept for the next start.
        Assert.Equal(70, PreferenceStore.Open(_menu.Data, new GameLog()).GetInt(RenderScale.Key));
    }
}
