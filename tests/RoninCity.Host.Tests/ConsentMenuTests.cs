/*
 * Plays the real menu scene through GameBootstrap with key taps and fixed frame steps, and checks
 * when the advert question appears, what it holds back and what each answer sets off. Each test is
 * one continuous session in which every step depends on the state left by the one before, so the
 * waits and their order matter. The URL opener gets a fake callback, which decides whether a
 * browser seems to exist.
 */
using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Game.Screens;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Host.Tests;

/// <summary>The advert question in the shipped menu, from a fresh data folder, driven by keys as a player would.</summary>
public sealed class ConsentMenuTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets a folder name of its own with no
    /// earlier answer saved in it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ronin-consent-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it is passed over as well.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
        // The instance is static and would otherwise carry this test's manager into the next one.
        AdsManager.Instance = null;
    }

    /// <summary>
    /// Turns seconds into whole frames, so 0.1 gives 6 and 6 gives 360. Rounding avoids losing a
    /// frame when the division lands just under a whole number. Frames still run while the time
    /// scale is 0.
    /// </summary>
    private static void Run(Runtime rt, float s) => rt.Run((int)MathF.Round(s / Dt), Dt);

    [Fact]
    public void The_question_freezes_the_arrived_menu_takes_the_keys_and_comes_back_from_the_settings()
    {
        var options = CommandLine.Parse(["--data-dir", _data, "--content", TempGame.RepositoryContent()], TextWriter.Null, TextWriter.Null, out _)!;
        using var boot = new GameBootstrap(options, new UrlOpener(_ => true, options.ContentDir));
        var rt = boot.Runtime;
        Assert.True(boot.LoadFirstScene());
        Run(rt, 6f);
        Assert.Null(rt.Scenes.Find("Canvas/Mainmenu/Consent"));        // the menu arrives first...
        Run(rt, 1f);
        var dialog = rt.Scenes.Find("Canvas/Mainmenu/Consent/ConsentDialog");
        Assert.NotNull(dialog);                                          // ...then the question, over it
        var menu = rt.Scenes.FindFirst<MainMenuController>()!;
        Assert.All(menu.MMItems, i => Assert.True(i.ActiveSelf, i.Name));
        Assert.Equal(0f, rt.Time.TimeScale);

        rt.Input.TapKey(Key.Enter);                                      // the menu's Play key rests under the question
        Run(rt, 2f);
        Assert.False(menu.LSPanel.ActiveSelf);
        // No advert network may start before the player has answered.
        Assert.Empty(AdSimulation.Of(rt).Starts);

        rt.Input.TapKey(Key.N);
        Run(rt, 0.1f);
        Assert.False(dialog!.ActiveSelf);
        Assert.Equal(1f, rt.Time.TimeScale);
        // Refusing still starts the four networks; what changes is the consent each is given, as
        // the AppLovin check further down shows.
        Assert.Equal(4, AdSimulation.Of(rt).Starts.Count);
        // This is as long as the wait after the last Enter below, which does open the panel, so an
        // Enter kept from earlier would have shown by now.
        Run(rt, 1.5f);
        Assert.False(menu.LSPanel.ActiveSelf);                           // the Enter pressed under the question did nothing

        Assert.True(UISystem.Of(rt).Click("SettingsButton"));
        Run(rt, 0.5f);
        rt.Input.TapKey(Key.A);                                          // ADVERT CHOICE asks again, without freezing
        Run(rt, 0.1f);
        // The object found at the start is shown again, so the same reference serves for the whole
        // test.
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(1f, rt.Time.TimeScale);
        rt.Input.TapKey(Key.Y);
        Run(rt, 0.1f);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(1, rt.Prefs.GetInt("setConsent"));
        // Starts keeps its earlier entries, so the changed answer adds a second AppLovin start
        // after the first: refused, then granted.
        Assert.Equal(["False", "True"], AdSimulation.Of(rt).Starts.Where(s => s.Network == AdNetwork.AppLovin).Select(s => s.Consent));

        rt.Input.TapKey(Key.Enter);
        Run(rt, 1.5f);
        Assert.True(menu.LSPanel.ActiveSelf);
    }

    [Fact]
    public void The_privacy_link_with_no_browser_shows_the_offline_page_over_the_question_which_stays_open()
    {
        var options = CommandLine.Parse(["--data-dir", _data, "--content", TempGame.RepositoryContent()], TextWriter.Null, TextWriter.Null, out _)!;
        // Returning false plays a machine on which no browser could be started.
        using var boot = new GameBootstrap(options, new UrlOpener(_ => false, options.ContentDir));
        var rt = boot.Runtime;
        Assert.True(boot.LoadFirstScene());
        Run(rt, 7f);
        var dialog = rt.Scenes.Find("Canvas/Mainmenu/Consent/ConsentDialog")!;
        Assert.NotNull(dialog);

        rt.Input.TapKey(Key.O);
        Run(rt, 0.5f);
        var page = rt.Scenes.Find("Canvas/Mainmenu/WebPage")!;
        Assert.NotNull(page);
        Assert.True(dialog.ActiveSelf);
        // Fully faded in although the question holds the game's clock.
        Assert.True(page.GetComponent<RoninCity.Packages.Tween.UITween>() is { IsOpen: true, IsAnimating: false });
        Assert.Equal("web/privacy-policy.html", page.GetComponent<WebPageView>()!.Url);
        // That title would mean the page was not found, so this proves the policy text was read
        // from the content folder.
        Assert.NotEqual("PAGE NOT AVAILABLE", page.GetComponent<WebPageView>()!.title.text);
        // Drawn over the question: a later sibling under the menu.
        var menu = page.Transform.Parent!;
        var order = menu.Children.ToList();
        // The dialog's parent, not the dialog itself, is the sibling of the page, so that is the
        // one whose position is compared.
        Assert.True(order.IndexOf(page.Transform) > order.IndexOf(dialog.Transform.Parent!));

        rt.Input.TapKey(Key.Escape);                                     // the page's CLOSE; the question is still there
        Run(rt, 0.5f);
        Assert.Null(rt.Scenes.Find("Canvas/Mainmenu/WebPage"));
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(0f, rt.Time.TimeScale);
        rt.Input.TapKey(Key.N);
        Run(rt, 0.1f);
        Assert.False(dialog.ActiveSelf);
    }
}
