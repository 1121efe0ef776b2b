/*
 * Walks the shipped screens button by button and checks, through AdSimulation, which advert
 * placement each one asks for and whether it appears. Boot writes a returning player's preferences
 * and loads the first scene; Click and Run then advance the game in fixed 1/60 s frames, and
 * CloseAdvert dismisses whatever covers the screen. The steps of a test build on each other,
 * because each button exists only on the screen the previous step opened. AdsManager.Instance is
 * static, so every test clears it when it ends.
 */
using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Packages.AdNetworks;
using RoninCity.Packages.Character;

namespace RoninCity.Host.Tests;

/// <summary>
/// Every advert placement reached through the shipped screens' own buttons, as a returning player (consent answered,
/// level 1 won before) meets them: the menu and level-select banner, Loading1, the pause and failed screens' big
/// banner, the failed screen's rewarded second chance, and AppExit on quitting.
/// </summary>
public sealed class AdPlacementBindingTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ronin-bind-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test has disposed its game. A missing or still locked folder raises
    /// IOException, which must not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
        AdsManager.Instance = null;
    }

    /// <summary>
    /// Preferences are written before the game is built, so it starts with consent already answered
    /// and no dialog blocks the menu. The UrlOpener gets a stub that only answers true.
    /// </summary>
    private GameBootstrap Boot()
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, PreferenceStore.FileName), """{"showConsent": 1, "setConsent": 0, "LevelsUnlocked": 2}""");
        var options = CommandLine.Parse(["--data-dir", _data, "--content", TempGame.RepositoryContent()], TextWriter.Null, TextWriter.Null, out _)!;
        var boot = new GameBootstrap(options, new UrlOpener(_ => true, options.ContentDir));
        Assert.True(boot.LoadFirstScene());
        return boot;
    }

    /// <summary>
    /// Plays at most s seconds, so 0.1 s is 6 frames. The condition is tested before each frame:
    /// one that already holds costs no frame, and running out of time is silent, so callers assert
    /// the result afterwards.
    /// </summary>
    private static void Run(Runtime rt, float s, Func<bool>? until = null)
    {
        for (int i = 0, n = (int)MathF.Round(s / Dt); i < n && !(until?.Invoke() ?? false); i++) rt.Frame(Dt);
    }

    private static bool OnScreen(Runtime rt, AdFormat format) => AdSimulation.Of(rt).Banners.Any(b => b.Format == format && b.OnScreen);

    private static void Click(Runtime rt, string button, float thenSeconds = 0.6f)
    {
        Assert.True(UISystem.Of(rt).Click(button), button + " did not click");
        Run(rt, thenSeconds);
    }

    /// <summary>
    /// Needs an advert on screen. It has to wait for CanClose first, since the close button is not
    /// available from the start.
    /// </summary>
    private static void CloseAdvert(Runtime rt)
    {
        var ad = AdSimulation.Of(rt).Current!;
        Run(rt, 15f, () => ad.CanClose);
        Assert.True(ad.Click(AdPresentation.CloseButtonName));
        Run(rt, 0.1f);
    }

    [Fact]
    public void Menu_level_select_loading_pause_and_failed_screens_bind_their_placements()
    {
        using var boot = Boot();
        var rt = boot.Runtime;
        var sim = AdSimulation.Of(rt);
        Run(rt, 6f);
        Run(rt, 3f, () => OnScreen(rt, AdFormat.Banner));
        Assert.True(OnScreen(rt, AdFormat.Banner), "no banner on the main menu");
        Assert.Equal("banner", sim.Shows[^1].Result);

        Click(rt, "PlayButton", 2.5f);                                   // level select keeps the banner up
        Run(rt, 3f, () => OnScreen(rt, AdFormat.Banner));
        Assert.True(OnScreen(rt, AdFormat.Banner), "no banner on level select");
        Click(rt, "BackButton", 2.5f);
        Run(rt, 3f, () => OnScreen(rt, AdFormat.Banner));
        Assert.True(OnScreen(rt, AdFormat.Banner));
        Click(rt, "PlayButton", 2.5f);

        Click(rt, "Level1", 0.1f);                                       // the run's first loading screen: Loading1
        // Fail-over requests are left out, so Single sees just the first network asked even when
        // that one had no advert and another was tried.
        var loading = sim.PlacementRequests.Single(r => !r.FailOver && r.Placement.StartsWith("Loading"));
        Assert.Equal(("Loading1", "Unity"), (loading.Placement, loading.Network));
        // Loading1 may end up with no advert to show; the level has to load either way.
        if (sim.Current != null) CloseAdvert(rt);
        Run(rt, 4f, () => rt.Scenes.CurrentBuildIndex == 1);
        Assert.Equal(1, rt.Scenes.CurrentBuildIndex);
        Run(rt, 0.5f);
        Assert.False(OnScreen(rt, AdFormat.Banner));                      // the menu's banner went with the menu

        Click(rt, "StartButton");
        Click(rt, "TutorialOkButton");
        Click(rt, "PauseButton");
        Run(rt, 3f, () => OnScreen(rt, AdFormat.BigBanner));
        Assert.True(OnScreen(rt, AdFormat.BigBanner), "no big banner on the pause screen");
        // Loading1's advert was on screen a moment ago: the pause asks no network.
        Assert.StartsWith("refused: the last interstitial was", sim.PlacementRequests[^1].Outcome);
        Click(rt, "ResumeButton");
        Assert.False(OnScreen(rt, AdFormat.BigBanner));

        var fighter = rt.Scenes.FindWithTag("Player")!.GetComponent<FighterMotor>()!;
        // Taken before the fall, to be compared with where the second chance puts him back.
        var fellAt = fighter.Transform.Position;
        // Emptying his health is enough: the following frames notice it and bring up the failed
        // screen.
        fighter.currentHealth = 0f;
        Run(rt, 4f, () => RunSummary.LevelState(rt) == "failed");
        Run(rt, 3f, () => OnScreen(rt, AdFormat.BigBanner));
        Assert.True(OnScreen(rt, AdFormat.BigBanner), "no big banner on the failed screen");

        Click(rt, "SecondChanceButton", 0.1f);
        Assert.Equal("Rewarded", sim.PlacementRequests.Last(r => !r.FailOver).Placement);
        Assert.True(sim.Current is { IsRewarded: true });
        var video = sim.Current!;
        Run(rt, 15f, () => video.CanClose);
        Assert.True(video.Click(AdPresentation.CloseButtonName));
        Run(rt, 1f, () => !fighter.isDead);
        Assert.False(fighter.isDead);
        Assert.Equal(fighter.maxHealth, fighter.currentHealth);
        Run(rt, 1f);
        Assert.Equal("playing", RunSummary.LevelState(rt));
        // He gets up where he fell, give or take 0.3, and not at the level's start.
        Assert.InRange(System.Numerics.Vector3.Distance(fellAt, fighter.Transform.Position), 0f, 0.3f);
        Assert.False(OnScreen(rt, AdFormat.BigBanner));
        Assert.Equal("revived", AdsManager.Instance!.RewardOutcomes[^1].Outcome);
    }

    [Fact]
    public void Quit_confirmed_shows_the_app_exit_advert_and_the_game_closes_when_it_closes()
    {
        using var boot = Boot();
        var rt = boot.Runtime;
        var sim = AdSimulation.Of(rt);
        Run(rt, 7f);
        Click(rt, "QuitButton");
        Click(rt, "QuitYes", 0.1f);
        // Quitting must ask for AppExit once, with Applovin filling it at the first try; a second
        // request would make Single throw.
        var exit = sim.PlacementRequests.Single(r => r.Placement == "AppExit");
        Assert.Equal(("Applovin", "shown"), (exit.Network, exit.Outcome));
        Run(rt, 2f);
        Assert.False(rt.QuitRequested);                                  // not while the advert is up
        CloseAdvert(rt);
        Run(rt, 0.3f);
        Assert.True(rt.QuitRequested);
    }
}
