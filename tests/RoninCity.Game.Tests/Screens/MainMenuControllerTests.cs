/*
 * Drives the main menu through MenuFixture and checks what it reads from the preferences, how its
 * panels change and how it opens a level. Simulated time is the backbone: a test presses
 * something, advances to one frame before the expected moment, asserts that nothing has changed,
 * then steps one frame and asserts the change. Play and back swap panels after one second; a level
 * shows its loading screen after one second and opens after two. The advert tests also set the
 * static ad manager and must clear it again, since it is shared by all tests.
 */
using RoninCity.Engine;
using RoninCity.Game.Screens;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Tests.Screens;

public class MainMenuControllerTests
{
    [Theory]
    [InlineData(null, 1)]   // first run
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(10, 10)]
    [InlineData(25, 10)]    // more than there are buttons: all of them, nothing more
    [InlineData(0, 1)]      // nothing unlocked: level 1 still opens
    [InlineData(-3, 1)]
    public void Opening_the_menu_makes_the_unlocked_level_buttons_usable(int? stored, int usable)
    {
        // The preferences are filled before the menu exists, because it reads them as it opens;
        // null leaves the key unset, as on a first run.
        var m = new MenuFixture(p => { if (stored is int s) p.SetInt("LevelsUnlocked", s); });
        // The controller raises the count to at least 1 but does not cap it: a stored 25 stays 25
        // here, while the loop below finds ten usable buttons.
        Assert.Equal(Math.Max(1, stored ?? 1), m.Controller.LevelsUnlocked);
        for (int level = 1; level <= 10; level++)
            Assert.Equal(level <= usable, m.LevelButton(level).interactable);
        // Reading never rewrites what is stored; only completing a level does.
        Assert.Equal(stored.HasValue, m.Rt.Prefs.HasKey("LevelsUnlocked"));
        if (stored is int kept) Assert.Equal(kept, m.Rt.Prefs.GetInt("LevelsUnlocked"));
    }

    [Theory]
    [InlineData(null, false, true, 1)]  // first run: high quality, its button greyed out
    [InlineData(1, false, true, 1)]
    [InlineData(0, true, false, 0)]
    [InlineData(7, true, true, 7)]      // neither handler runs: both buttons as the scene set them
    public void Opening_the_menu_applies_the_stored_graphics_quality(int? stored, bool highUsable, bool lowUsable, int storedAfter)
    {
        var m = new MenuFixture(p => { if (stored is int s) p.SetInt("Graphics", s); });
        // An unknown quality such as 7 is kept as it is, not replaced by the default of 1.
        Assert.Equal(stored ?? 1, m.Controller.graphicsQuality);
        Assert.Equal(highUsable, m.Controller.highQ.interactable);
        Assert.Equal(lowUsable, m.Controller.lowQ.interactable);
        // The fallback of -1 tells a missing key from a stored 0. On a first run the key must
        // exist afterwards, because applying high quality also stores it.
        Assert.Equal(storedAfter, m.Rt.Prefs.GetInt("Graphics", -1));
    }

    [Fact]
    public void The_quality_buttons_store_the_choice_and_swap_which_one_is_greyed_out()
    {
        // Starts on low quality, so the low button is the greyed one and the first real change is
        // to high.
        var m = new MenuFixture(p => p.SetInt("Graphics", 0));
        m.Click("Settings");
        // Gives the panel time to finish opening before its buttons are pressed.
        m.Seconds(0.5f);
        Assert.True(m.SettingsPanel.ActiveSelf);

        Assert.False(m.Click("LowQ")); // the current choice cannot be pressed again
        Assert.True(m.Click("HighQ"));
        Assert.Equal(1, m.Rt.Prefs.GetInt("Graphics"));
        Assert.False(m.Controller.highQ.interactable);
        Assert.True(m.Controller.lowQ.interactable);

        Assert.True(m.Click("LowQ"));
        Assert.Equal(0, m.Rt.Prefs.GetInt("Graphics"));
        Assert.True(m.Controller.highQ.interactable);
        Assert.Equal(0, m.Rt.Audio.StartedCount); // no click sound for settings or quality

        // The same button closes the panel; it stays active until its closing movement has ended,
        // hence the wait.
        m.Click("Settings");
        m.Seconds(0.5f);
        Assert.False(m.SettingsPanel.ActiveSelf);
    }

    [Fact]
    public void Opening_the_menu_sets_time_running_lifts_the_fade_and_brings_in_the_items_one_after_another()
    {
        // The menu starts inactive so that time can be stopped first; otherwise a running clock
        // would prove nothing about opening the menu.
        var m = new MenuFixture(menuActive: false);
        m.Rt.Time.TimeScale = 0f;
        m.OpenMenu();
        Assert.Equal(1f, m.Rt.Time.TimeScale);
        // The tween counts as closed at once, but the panel is switched off later, when the fade
        // has finished.
        Assert.False(m.FadeTween.IsOpen);
        AssertItemsOpenInDelayOrder(m, m.MMItems, MenuFixture.MMDelays, open: true);
        m.Seconds(0.5f);
        Assert.False(m.FadePanel.ActiveSelf);
    }

    [Fact]
    public void Play_swaps_to_level_select_one_second_later_behind_the_fade_and_back_swaps_again()
    {
        var m = new MenuFixture();
        // Lets all the items come in first, since the order check below needs each of them open at
        // the start.
        m.Seconds(1f);
        Assert.All(m.MMItems, i => Assert.True(i.ActiveSelf));
        // Opening the menu may already have started sounds, so later counts are compared with this
        // one.
        int sounds = m.Rt.Audio.StartedCount;

        m.Controller.PlayButton();
        Assert.Equal(sounds + 1, m.Rt.Audio.StartedCount);
        Assert.Equal("click", m.Menu.GetComponent<AudioSource>()!.LastPlayedClip);
        var lines = m.Rt.Log.Lines.Select(l => l.Text).ToList();
        // Takes the entry "play button" and the one right after it, so no other line may come
        // between the two.
        Assert.Equal(new[] { "play button", "loading 1" }, lines.Skip(lines.IndexOf("play button")).Take(2));
        Assert.True(m.FadeTween.IsOpen);

        // The main-menu items leave in the order of their delays while the fade comes down.
        AssertItemsOpenInDelayOrder(m, m.MMItems, MenuFixture.MMDelays, open: false);
        // The check above has used up the time to the last item's delay. This adds the rest of the
        // second less one frame, so the next step is the exact frame of the swap.
        m.Seconds(1f - MenuFixture.MMDelays[^1] - MenuFixture.Dt);
        Assert.True(m.MMPanel.ActiveSelf);
        Assert.False(m.LSPanel.ActiveSelf);
        m.Step();
        Assert.False(m.MMPanel.ActiveSelf);
        Assert.True(m.LSPanel.ActiveSelf);
        Assert.False(m.FadeTween.IsOpen);
        // The delays of the level-select items count from the swap frame, which is now, not from
        // the press of the button.
        AssertItemsOpenInDelayOrder(m, m.LSItems, MenuFixture.LSDelays, open: true);

        // All the level-select items must have arrived before their departure can be checked.
        m.Seconds(1f);
        m.Controller.BackToMM();
        Assert.Equal(sounds + 2, m.Rt.Audio.StartedCount);
        AssertItemsOpenInDelayOrder(m, m.LSItems, MenuFixture.LSDelays, open: false);
        m.Seconds(1f - MenuFixture.LSDelays[^1] - MenuFixture.Dt);
        Assert.True(m.LSPanel.ActiveSelf);
        m.Step();
        Assert.False(m.LSPanel.ActiveSelf);
        Assert.True(m.MMPanel.ActiveSelf);
        AssertItemsOpenInDelayOrder(m, m.MMItems, MenuFixture.MMDelays, open: true);
    }

    [Fact]
    public void A_level_button_fades_shows_the_loading_screen_with_hints_and_opens_its_level_two_seconds_later()
    {
        var m = new MenuFixture(p => p.SetInt("LevelsUnlocked", 3));
        m.Controller.PlayButton();
        // One second for the swap to level select and one more for its cards to come in, so that
        // the level button can be clicked.
        m.Seconds(2f);
        int sounds = m.Rt.Audio.StartedCount;

        Assert.True(m.Click("Level3"));
        Assert.True(m.Rt.Log.Contains("loading 2"));
        Assert.Equal(sounds, m.Rt.Audio.StartedCount); // no click for a level button
        Assert.True(m.FadeTween.IsOpen);

        // One frame short of the second at which the loading screen replaces level select.
        m.Seconds(1f - MenuFixture.Dt);
        Assert.False(m.Loading.ActiveSelf);
        m.Step();
        Assert.True(m.Loading.ActiveSelf);
        Assert.False(m.LSPanel.ActiveSelf);
        Assert.False(m.FadeTween.IsOpen);
        Assert.True(m.Rt.Sequences.IsRunning(m.HintRotator, nameof(hintLoading.ShowHints)));

        // The loading screen stays for a second of its own; until its last frame the menu, scene
        // 0, is still the current scene.
        m.Seconds(1f - MenuFixture.Dt);
        Assert.Equal(0, m.Rt.Scenes.CurrentBuildIndex);
        m.Step();
        Assert.Equal(3, m.Rt.Scenes.CurrentBuildIndex);
        // The build index alone could change without content, so an object of the new scene is
        // looked up too.
        Assert.NotNull(m.Rt.Scenes.Find("Level3Root"));
    }

    [Fact]
    public void The_links_click_and_open_their_configured_addresses()
    {
        var m = new MenuFixture();
        var opened = new List<string>();
        // Returning true reports the link as opened; the list keeps the order of the calls.
        m.Rt.Platform.OpenUrlHandler = u => { opened.Add(u); return true; };
        m.Controller.moreGamesUrl = "https://example.org/more";
        int sounds = m.Rt.Audio.StartedCount;

        m.Controller.More();
        m.Controller.Rate();
        m.Controller.PrivacyPolicy();
        m.Controller.Valdrin();

        // Four clicks are counted but three addresses: the last call makes its sound and opens
        // nothing.
        Assert.Equal(new[] { "https://example.org/more", "web/rate.html", "web/privacy-policy.html" }, opened);
        Assert.Equal(sounds + 4, m.Rt.Audio.StartedCount);
    }

    [Fact]
    public void A_refused_or_failing_link_changes_nothing_else()
    {
        var m = new MenuFixture();
        m.Rt.Platform.OpenUrlHandler = _ => false;
        m.Controller.PrivacyPolicy();
        // A refused address is not entered in the list of opened ones.
        Assert.Empty(m.Rt.Platform.OpenedUrls);
        Assert.True(m.MMPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]   // the scene file is broken
    [InlineData(false)]  // the scene is not in the build at all
    public void A_level_that_cannot_be_built_brings_back_level_select_with_a_short_error_and_leaves_the_preferences_alone(bool broken)
    {
        var m = new MenuFixture(p => p.SetInt("LevelsUnlocked", 10));
        // Both cases concern build index 4: either its scene fails while being built, or a count
        // of 4 leaves indexes 0 to 3 and there is no such scene.
        if (broken) m.Source.Broken.Add(4);
        else m.Source.SceneCount = 4;
        m.Controller.PlayButton();
        m.Seconds(2f);
        // A copy, so that a write during the failed load cannot change the expected side as well.
        var before = new Dictionary<string, int>(m.Rt.Prefs.All);

        m.Controller.LoadLevel(4);
        // Covers the fade and the loading screen, so the attempt to open the level has been made
        // and has failed by now.
        m.Seconds(2f);

        Assert.Equal(0, m.Rt.Scenes.CurrentBuildIndex);
        Assert.True(m.Controller.IsActiveAndEnabled);
        Assert.False(m.Loading.ActiveSelf);
        Assert.True(m.LSPanel.ActiveSelf);
        Assert.True(m.ErrorPanel.ActiveSelf);
        var text = m.ErrorPanel.GetComponentInChildren<Text>()!.text;
        // Just the beginning is compared, which leaves the rest of the message free to change.
        Assert.StartsWith("Level 4 could not be opened", text);
        Assert.Equal(before, m.Rt.Prefs.All);

        // The player can go on: another level loads normally, and the message goes away by itself.
        m.Seconds(5f);
        Assert.False(m.ErrorPanel.ActiveSelf);
        Assert.True(m.Click("Level2"));
        m.Seconds(2f);
        Assert.Equal(2, m.Rt.Scenes.CurrentBuildIndex);
    }

    // Each item toggles at its own delay: before it nothing, at it the item changes; later items wait their turn.
    private static void AssertItemsOpenInDelayOrder(MenuFixture m, List<SceneObject> items, float[] delays, bool open)
    {
        // Time already spent since the button press or the swap; the caller must start this check
        // on that very frame.
        float elapsed = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            // Waits for the gap since the previous item less one frame. With delays of 0.2 and 0.3
            // seconds, for example, the second wait is 0.1 less a frame. The delays must therefore
            // rise by at least a frame from item to item.
            m.Seconds(delays[i] - elapsed - MenuFixture.Dt);
            Assert.Equal(!open, items[i].GetComponent<UITween>()!.IsOpen);
            m.Step();
            Assert.Equal(open, items[i].GetComponent<UITween>()!.IsOpen);
            // Later items must still be in their old state, which catches items that move
            // together.
            for (int j = i + 1; j < items.Count; j++) Assert.Equal(!open, items[j].GetComponent<UITween>()!.IsOpen);
            elapsed = delays[i];
        }
    }
}

/// <summary>
/// Checks when loading a level asks for an advert, and that the level opens whether or not one is
/// asked for.
/// </summary>
public class MenuAdvertTests
{
    /// <summary>
    /// Notes the number of each requested interstitial and shows nothing, so the order and count of
    /// requests can be compared.
    /// </summary>
    private sealed class RecordingAds : RoninCity.Game.Ads.AdsManager
    {
        public readonly List<int> Shown = new();
        public override void ShowInterstitial(int sceneIndex) => Shown.Add(sceneIndex);
    }

    [Theory]
    [InlineData(true, null, true)]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, false)]  // "ShowAds" 1: no advert
    [InlineData(true, 2, true)]   // only exactly 1 switches them off
    [InlineData(false, null, false)]
    public void Loading_a_level_asks_for_the_Loading2_advert_only_through_the_guard_and_always_opens_the_level(bool hasManager, int? showAds, bool advert)
    {
        var m = new MenuFixture(p =>
        {
            p.SetInt("LevelsUnlocked", 2);
            if (showAds is int s) p.SetInt("ShowAds", s);
        });
        // Stays null in the row without a manager; that row checks that the level still opens.
        RecordingAds? ads = null;
        if (hasManager)
        {
            ads = m.Scene.CreateObject("AdsManager").AddComponent<RecordingAds>();
            RoninCity.Game.Ads.AdsManager.Instance = ads;
            // Not the run's first loading screen (that one is Loading1).
            ads.FirstLoadingScreenSeen = true;
        }
        // The static manager is cleared even when an assertion fails, so it cannot leak into
        // another test.
        try
        {
            m.Controller.LoadLevel(2);
            // Checked before any time passes: the request is made within the LoadLevel call, not
            // when the loading screen appears.
            if (ads != null) Assert.Equal(advert ? new[] { 2 } : Array.Empty<int>(), ads.Shown);
            Assert.True(m.Rt.Log.Contains("loading 2"));
            // One frame before the two seconds are over: the loading screen is up but the menu
            // scene is still current.
            m.Seconds(2f - MenuFixture.Dt);
            Assert.True(m.Loading.ActiveSelf);
            Assert.Equal(0, m.Rt.Scenes.CurrentBuildIndex);
            m.Step();
            Assert.Equal(2, m.Rt.Scenes.CurrentBuildIndex);
        }
        finally
        {
            RoninCity.Game.Ads.AdsManager.Instance = null;
        }
    }

    [Fact]
    public void The_runs_first_loading_screen_asks_for_Loading1_once_however_often_its_card_is_pressed()
    {
        var m = new MenuFixture(p => p.SetInt("LevelsUnlocked", 3));
        // Unlike the test above, this one leaves the manager's first-screen flag alone, so this
        // load counts as the first of the run.
        var ads = m.Scene.CreateObject("AdsManager").AddComponent<RecordingAds>();
        RoninCity.Game.Ads.AdsManager.Instance = ads;
        try
        {
            m.Controller.LoadLevel(1);
            m.Controller.LoadLevel(1);                   // a second press during the fade starts nothing more
            // A single entry proves both points: the first load asks for 1, and the second press
            // asks for nothing.
            Assert.Equal([1], ads.Shown);
            // A little more than the two seconds a level takes to open.
            m.Seconds(2.2f);
            Assert.Equal(1, m.Rt.Scenes.CurrentBuildIndex);

            // The run's manager remembers it: every later loading screen asks for Loading2 (the test above).
            Assert.True(ads.FirstLoadingScreenSeen);
        }
        finally
        {
            RoninCity.Game.Ads.AdsManager.Instance = null;
        }
    }
}
