using RoninCity.Engine;
using RoninCity.Game.Screens;
using RoninCity.Packages.Tween;

namespace RoninCity.Host.Tests;

/// <summary>The shipped menu driven from the keyboard as a desktop player drives it: Esc, the quit question, the links with no browser.</summary>
public sealed class MenuEscTests : IDisposable
{
    private const float Dt = 1f / 64f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ronin-menu-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    // No browser on this machine: every link fails to open.
    private GameBootstrap Boot(params string[] args)
    {
        var options = CommandLine.Parse(args.Append("--data-dir").Append(_data).ToArray(), TextWriter.Null, TextWriter.Null, out _)!;
        var boot = new GameBootstrap(options, new UrlOpener(_ => false, options.ContentDir));
        Assert.True(boot.LoadFirstScene());
        return boot;
    }

    private static void Seconds(Runtime rt, float s) => rt.Run((int)MathF.Round(s / Dt), Dt);

    private static void Key(Runtime rt, Key key)
    {
        rt.Input.TapKey(key);
        rt.Frame(Dt);
        Seconds(rt, 0.6f);
    }

    private static bool Open(Runtime rt, string path) =>
        rt.Scenes.Find(path) is { } o && o.ActiveInHierarchy && (o.GetComponent<UITween>()?.IsOpen ?? true);

    [Fact]
    public void Esc_backs_out_of_every_menu_screen_and_asks_before_quitting_from_the_main_menu()
    {
        using var boot = Boot();
        var rt = boot.Runtime;
        Seconds(rt, 7f);
        var menu = rt.Scenes.FindFirst<MainMenuController>()!;
        Assert.True(Open(rt, "Canvas/Mainmenu/Consent/ConsentDialog"));
        Key(rt, Engine.Key.Escape);                                  // the question must be answered first
        Assert.False(Open(rt, "Canvas/Mainmenu/QuitDialog"));
        Key(rt, Engine.Key.N);
        Assert.False(Open(rt, "Canvas/Mainmenu/Consent/ConsentDialog"));

        // Main menu: Esc asks; Esc again (STAY) answers no, and Enter on the question is not the play button's.
        Key(rt, Engine.Key.Escape);
        Assert.True(Open(rt, "Canvas/Mainmenu/QuitDialog"));
        Key(rt, Engine.Key.Escape);
        Assert.False(Open(rt, "Canvas/Mainmenu/QuitDialog"));
        Assert.False(rt.QuitRequested);

        // Settings, Valdrin's story and a page shown in the game: Esc closes each, and asks nothing.
        foreach (var (key, panel) in new[] { (Engine.Key.S, "Canvas/Mainmenu/MMPanel/SettingsPanel"), (Engine.Key.V, "Canvas/Mainmenu/Story"), (Engine.Key.P, "Canvas/Mainmenu/WebPage") })
        {
            Key(rt, key);
            Assert.True(Open(rt, panel), panel);
            Key(rt, Engine.Key.Escape);
            Assert.False(Open(rt, panel), panel);
            Assert.False(Open(rt, "Canvas/Mainmenu/QuitDialog"), panel);
        }

        // Level select: Esc goes back to the main menu.
        Key(rt, Engine.Key.Enter);
        Seconds(rt, 1f);
        Assert.True(menu.LSPanel.ActiveSelf);
        Key(rt, Engine.Key.Escape);
        Seconds(rt, 1f);
        Assert.True(menu.MMPanel.ActiveSelf);
        Assert.False(menu.LSPanel.ActiveSelf);

        // The quit button (Q) asks the same question; Enter there quits, and does not start a game.
        Key(rt, Engine.Key.Q);
        Assert.True(Open(rt, "Canvas/Mainmenu/QuitDialog"));
        Key(rt, Engine.Key.Enter);
        Assert.True(rt.QuitRequested);
        Assert.False(menu.LSPanel.ActiveSelf);
    }

    [Fact]
    public void A_link_no_browser_opens_shows_its_offline_page_in_the_game_page_by_page()
    {
        using var boot = Boot();
        var rt = boot.Runtime;
        Seconds(rt, 7f);
        Key(rt, Engine.Key.N);
        var view = rt.Scenes.FindFirst<MainMenuController>()!.offlinePage!;

        Key(rt, Engine.Key.P);
        Assert.True(Open(rt, "Canvas/Mainmenu/WebPage"));
        Assert.Equal("Ronin City - Privacy policy", view.title.text);
        Assert.Contains("collects nothing about you", view.body.text.Replace("\n", " "));
        Assert.True(view.PageCount > 1);
        Assert.DoesNotContain("<", view.body.text);
        var first = view.body.text;
        Key(rt, Engine.Key.Right);
        Assert.Equal(1, view.Page);
        Assert.NotEqual(first, view.body.text);
        Key(rt, Engine.Key.Left);
        Assert.Equal(first, view.body.text);
        Key(rt, Engine.Key.Escape);

        Key(rt, Engine.Key.R);
        Assert.True(Open(rt, "Canvas/Mainmenu/WebPage"));
        Assert.Contains("Rate", view.title.text);
    }

    [Fact]
    public void The_main_menu_button_of_a_level_opens_the_main_menu_at_once_without_the_disclaimer()
    {
        using var boot = Boot("--level", "1");
        var rt = boot.Runtime;
        Seconds(rt, 0.5f);
        rt.Scenes.FindFirst<UIController>()!.GoToMainMenu();
        rt.Frame(Dt);
        rt.Frame(Dt);
        Assert.Equal(0, rt.Scenes.CurrentBuildIndex);
        var menu = rt.Scenes.FindFirst<MainMenuController>();
        Assert.NotNull(menu);
        Assert.True(menu!.MMPanel.ActiveSelf);
        Assert.False(rt.Scenes.Find("Canvas/Splash").Exists() && rt.Scenes.Find("Canvas/Splash")!.ActiveInHierarchy);
        Seconds(rt, 1f);
        Assert.True(UISystem.Of(rt).FindButton("PlayButton") is { IsClickable: true });
    }
}
