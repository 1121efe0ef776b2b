using RoninCity.Engine;
using RoninCity.Game.Screens;

namespace RoninCity.Desktop.Tests.Window;

/// <summary>The settings screen's render scale, which only the window applies, on the shipped menu scene.</summary>
public sealed class RenderScaleMenuTests : IDisposable
{
    private const float Dt = 1f / 64f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ronin-menu-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _opened = new();

    private GameBootstrap Boot(params string[] args)
    {
        var options = CommandLine.Parse(args.Append("--data-dir").Append(_data).ToArray(), TextWriter.Null, TextWriter.Null, out _)!;
        var urls = new UrlOpener(i => { _opened.Add(i.ArgumentList[0]); return true; }, options.ContentDir);
        var boot = new GameBootstrap(options, urls);
        Assert.True(boot.LoadFirstScene(), boot.Log.Lines.LastOrDefault().Text);
        // The advert question counts as answered: these tests are about the menu, which it would freeze.
        boot.Runtime.Prefs.SetInt("showConsent", 1);
        return boot;
    }

    private static void Seconds(Runtime rt, float s) => rt.Run((int)MathF.Round(s / Dt), Dt);

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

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
        window.Update(rt);
        Assert.Equal(100, window.Percent);

        rt.Input.TapKey(Key.C);
        Seconds(rt, 0.1f);
        Assert.Equal("RENDER SCALE: 85 %", label.text);
        Assert.True(window.Update(rt));
        Assert.Equal(85, window.Percent);

        Assert.True(ui.Click("RenderScaleButton"));
        Assert.Equal("RENDER SCALE: 70 %", label.text);
        Assert.True(window.Update(rt));
        Assert.Equal(70, window.Percent);
        // Kept for the next start.
        Assert.Equal(70, PreferenceStore.Open(_data, new GameLog()).GetInt(RenderScale.Key));
    }
}
