/*
 * Runs whole levels through LevelFixture to check the in-level screens: title card, tutorial,
 * dialogs, pause, end screens and the loading of the next scene. Much of it turns on the time
 * scale, because several holders can stop the world at once and it may run again only when none is
 * left. The fixture's clock advances real time even while game time is stopped, so panels can open
 * over a frozen level. The static ad manager and the static steering choice outlive a level, so
 * tests that change them put them back.
 */
using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Game.Screens;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Tests.Screens;

public sealed class UIControllerTests : IDisposable
{
    /// <summary>
    /// Runs after each case and clears the static manager, also when an assertion has failed.
    /// </summary>
    public void Dispose() => AdsManager.Instance = null;

    /// <summary>
    /// Gives a level that is already in play, past the title card and the tutorial; tests about
    /// those build the fixture themselves and do not call Begin.
    /// </summary>
    private static LevelFixture Playing(int level = 1, Action<LevelFixture>? configure = null)
    {
        var f = new LevelFixture(level, configure);
        f.Begin();
        return f;
    }

    [Fact]
    public void The_title_card_holds_the_world_until_start_which_hands_over_at_once_to_the_tutorial_that_holds_it_until_closed()
    {
        var f = new LevelFixture(1);
        // Counts game time, so it shows whether the world really stood still and not just what the
        // time scale says.
        var enemy = f.Rt.Scenes.ActiveScene.CreateObject("Thug").AddComponent<ClockWatcher>();
        Assert.Equal(0f, f.Rt.Time.TimeScale);
        f.Rig.Seconds(60f);                        // nothing moves on until the player starts
        Assert.True(f.Open(f.Ui.levelTitle));
        Assert.True(f.Ui.FadePanel.ActiveSelf);
        Assert.False(f.Ui.Tutorial_Intro_Panel.ActiveSelf);
        Assert.False(f.Ui.controls.ActiveSelf);   // no buttons under the card
        Assert.Equal(0f, enemy.GameSeconds);

        f.Ui.StartLevel();
        // One panel movement and a little more, enough for the card to be gone and the tutorial to
        // be open.
        f.Rig.Seconds(f.PanelSeconds + 0.05f);
        Assert.False(f.Ui.levelTitle.ActiveSelf);  // gone at once, not seconds later
        Assert.True(f.Open(f.Ui.Tutorial_Intro_Panel));
        f.Rig.Seconds(1f);
        Assert.False(f.Ui.FadePanel.ActiveSelf);   // lifted over a world that still waits
        Assert.Equal(0f, f.Rt.Time.TimeScale);
        Assert.False(f.Ui.controls.ActiveSelf);
        Assert.Equal(0f, enemy.GameSeconds);

        UIController.Toggle(f.Ui.Tutorial_Intro_Panel);   // "got it"
        Assert.Equal(0f, f.Rt.Time.TimeScale);     // takes effect on the frame
        f.Rig.Seconds(0.5f);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.True(f.Ui.controls.ActiveSelf);
        // The half second also contains the frames before the hold was released, so less than 0.5
        // is demanded.
        Assert.True(enemy.GameSeconds > 0.3f);
    }

    [Fact]
    public void A_dialog_opened_in_play_holds_the_world_and_closing_it_releases_it_but_not_a_pause()
    {
        var f = Playing();
        var dialog = f.Rt.Scenes.ActiveScene.CreateObject("Dialog", f.Ui.InGameUI.Transform);
        // Made inactive before the components are added, so the dialog starts closed and the first
        // toggle opens it.
        dialog.SetActive(false);
        dialog.AddComponent<RectTransform>();
        // The tween must run in real time: the dialog stops game time itself and would otherwise
        // never finish moving.
        dialog.AddComponent(new UITween { realTime = true, duration = 0.2f });
        dialog.AddComponent<WorldHold>();
        var enemy = f.Rt.Scenes.ActiveScene.CreateObject("Thug").AddComponent<ClockWatcher>();

        UIController.Toggle(dialog);
        f.Rig.Seconds(1f);
        Assert.Equal(0f, f.Rt.Time.TimeScale);
        Assert.Equal(0f, enemy.GameSeconds);
        UIController.Toggle(dialog);
        f.Rig.Seconds(0.5f);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.True(enemy.GameSeconds > 0f);

        // Switched off while paused: the pause still holds; resume sets the world going.
        UIController.Toggle(dialog);
        f.Rig.Seconds(0.5f);
        // Now two holds are in force, the dialog's and the pause.
        f.Ui.PauseGame();
        dialog.SetActive(false);
        f.Rig.Seconds(0.5f);
        Assert.Equal(0f, f.Rt.Time.TimeScale);
        f.Ui.ResumeGame();
        // Resuming works at once, without waiting for a frame as the closed tutorial does.
        Assert.Equal(1f, f.Rt.Time.TimeScale);
    }

    [Fact]
    public void Start_is_ignored_while_paused()
    {
        // Begin is not called, so the title card is still open and holding the world.
        var f = new LevelFixture(1);
        f.Rig.Seconds(0.5f);
        f.Ui.PauseGame();
        f.Ui.StartLevel();
        f.Rig.Seconds(1f);
        Assert.True(f.Open(f.Ui.levelTitle));
        Assert.False(f.Ui.Tutorial_Intro_Panel.ActiveSelf);
        Assert.Equal(0f, f.Rt.Time.TimeScale);
        f.Ui.ResumeGame();                          // back on the card, which still holds the world
        Assert.Equal(0f, f.Rt.Time.TimeScale);
        f.Ui.StartLevel();
        f.Rig.Seconds(1f);
        Assert.True(f.Open(f.Ui.Tutorial_Intro_Panel));
    }

    /// <summary>Stands in for anything that lives in game time (an enemy deciding, a clock).</summary>
    private sealed class ClockWatcher : Behaviour
    {
        /// <summary>
        /// Adds up scaled frame times, so it stays at 0 for as long as the time scale is 0.
        /// </summary>
        public float GameSeconds;
        private void Update() => GameSeconds += Time.DeltaTime;
    }

    [Theory]
    // "ShowAds" stored (null: none), an ad manager present, expected placements asked for
    [InlineData(null, true, new[] { 3 })]
    [InlineData(0, true, new[] { 3 })]
    [InlineData(2, true, new[] { 3 })]       // only exactly 1 switches adverts off here
    [InlineData(1, true, new int[0])]
    [InlineData(null, false, new int[0])]
    public void Pause_and_resume_with_and_without_adverts(int? showAds, bool withAds, int[] placements)
    {
        var f = Playing();
        // Stored after the level has begun, so the pause must read the setting at the moment it is
        // needed.
        if (showAds is int v) f.Rt.Prefs.SetInt("ShowAds", v);
        var ads = withAds ? f.Rig.Make("AdsManager").AddComponent<RecordingAds>() : null;
        AdsManager.Instance = ads;
        int sounds = f.Rt.Audio.StartedCount;

        // The HUD buttons and the clock stop within the call, while the panel needs some real time
        // to open.
        f.Ui.PauseGame();
        Assert.False(f.Ui.controls.ActiveSelf);
        Assert.Equal(0f, f.Rt.Time.TimeScale);
        f.Rig.Seconds(0.5f);
        Assert.True(f.Open(f.Ui.PausePanel));       // opens in real time while the game is stopped
        Assert.True(f.Rt.Log.Contains("play button"));

        f.Ui.ResumeGame();
        Assert.True(f.Ui.controls.ActiveSelf);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        f.Rig.Seconds(0.5f);
        Assert.False(f.Ui.PausePanel.ActiveSelf);
        Assert.Equal(sounds + 2, f.Rt.Audio.StartedCount);   // a click each
        // Resuming asks for no advert, so one entry at most is expected; without a manager the
        // result counts as an empty list.
        Assert.Equal(placements, ads?.Requests.ToArray() ?? Array.Empty<int>());
    }

    [Fact]
    public void Pausing_in_a_car_silences_the_car_camera_and_resuming_brings_it_back()
    {
        var f = Playing();
        var carCam = f.Gm.car_Cam;
        // The listener is switched off on its own while the camera object stays active, which is
        // why the component's enabled flag is checked.
        var listener = carCam.AddComponent<AudioListener>();
        carCam.SetActive(true);
        f.Ui.PauseGame();
        Assert.False(listener.enabled);
        f.Ui.ResumeGame();
        Assert.True(listener.enabled);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 5)]
    public void The_end_screens_hide_the_HUD_and_ask_for_their_advert(bool complete, int placement)
    {
        var f = Playing();
        var ads = f.Rig.Make("AdsManager").AddComponent<RecordingAds>();
        AdsManager.Instance = ads;
        // Calls the screens directly, without the game manager, so this covers the UI's part
        // alone.
        if (complete) f.Ui.LevelComplete(); else f.Ui.LevelFailed();
        f.Rig.Seconds(0.5f);
        Assert.False(f.Ui.InGameUI.ActiveSelf);
        Assert.True(f.Open(complete ? f.Ui.LevelCompletePanel : f.Ui.LevelFailedPanel));
        Assert.Equal(new[] { placement }, ads.Requests);
        Assert.Equal(1f, f.Rt.Time.TimeScale);     // the screens leave time alone
        Assert.Equal(1, f.Rt.Log.Count("play button"));
    }

    /// <summary>
    /// The rows follow one rule: the stored value is raised to the level plus one if it is lower.
    /// Replaying level 3 with 5 stored keeps 5, and completing 2 with 1 stored gives 3. Level 10 is
    /// the exception and writes nothing, not even a missing key.
    /// </summary>
    [Theory]
    // level completed, "LevelsUnlocked" stored (null: none), expected afterwards (null: still none)
    [InlineData(3, 3, 4)]
    [InlineData(3, 5, 5)]
    [InlineData(9, 9, 10)]
    [InlineData(10, 10, 10)]
    [InlineData(10, 4, 4)]
    [InlineData(10, null, null)]
    [InlineData(1, null, 2)]
    [InlineData(5, null, 6)]
    [InlineData(9, null, 10)]
    [InlineData(2, 1, 3)]
    public void Completing_the_newest_level_unlocks_the_next(int level, int? stored, int? expected)
    {
        var f = new LevelFixture(level, x => { if (stored is int s) x.Rt.Prefs.SetInt("LevelsUnlocked", s); });
        f.Ui.LevelComplete();
        // Checks for the key as well as the value, because completing level 10 with nothing stored
        // must not create an entry.
        Assert.Equal(expected.HasValue, f.Rt.Prefs.HasKey("LevelsUnlocked"));
        if (expected is int e) Assert.Equal(e, f.Rt.Prefs.GetInt("LevelsUnlocked"));
    }

    [Theory]
    // level, next scene, seconds the loading screen shows
    [InlineData(3, 4, 2f)]
    [InlineData(9, 10, 2f)]
    [InlineData(10, 0, 1f)]
    public void Next_level_fades_shows_the_loading_screen_in_real_time_and_loads_the_next_scene(int level, int next, float shown)
    {
        var f = Playing(level);
        f.Gm.LevelComplete_Direct(0);
        f.Rig.Step();
        f.Rt.Time.TimeScale = 0f;                  // as when the level ended in a car
        // Forgets the scene built for the set-up, so the list holds just what is built from here
        // on.
        f.Source.Built.Clear();

        f.Ui.LoadNextLevel();
        var fade = f.Ui.FadePanel.GetComponent<Packages.Tween.UITween>()!;
        // With game time stopped above, a fade in scaled time would never end and the next level
        // would never load.
        Assert.True(fade.realTime);
        Assert.Equal(1f, fade.duration);
        Assert.True(f.Ui.FadePanel.ActiveSelf);
        // Stops short of the one-second fade; the next 0.2 takes the clock to 1.1 seconds, just
        // past it.
        f.Rig.Seconds(0.9f);
        Assert.False(f.Ui.loading.ActiveSelf);
        f.Rig.Seconds(0.2f);
        Assert.True(f.Ui.loading.ActiveSelf);
        var hints = f.Ui.loading.Transform.Find("hints")!.SceneObject.GetComponent<hintLoading>()!;
        Assert.True(f.Rt.Sequences.IsRunning(hints, nameof(hintLoading.ShowHints)));
        // The clock is at 1.1, so with 2 seconds of loading screen this reaches 2.9 and the next
        // wait 3.1, either side of the load at 3.0. For level 10 the figures are 1.9 and 2.1.
        f.Rig.Seconds(shown - 0.2f);
        Assert.Empty(f.Source.Built);
        f.Rig.Seconds(0.2f);
        Assert.Equal(new[] { next }, f.Source.Built);
        Assert.Equal(next, f.Rt.Scenes.CurrentBuildIndex);
    }

    [Fact]
    public void A_next_level_that_cannot_be_built_leads_to_the_menu_instead_of_a_stuck_loading_screen()
    {
        var f = Playing(3);
        f.Source.Broken.Add(4);
        f.Ui.LoadNextLevel();
        // One second of fade and two of loading screen, plus a margin for the fall back to the
        // menu.
        f.Rig.Seconds(3.1f);
        Assert.Equal(0, f.Rt.Scenes.CurrentBuildIndex);
        Assert.Contains(f.Rt.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Scene 4 could not be loaded"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_and_main_menu_load_at_the_end_of_the_frame_with_no_loading_screen(bool restart)
    {
        // Level 4 differs from the menu's index 0, so the two cases cannot be mistaken for each
        // other.
        var f = Playing(4);
        f.Ui.PauseGame();
        f.Source.Built.Clear();
        if (restart) f.Ui.Restart(); else f.Ui.GoToMainMenu();
        // Nothing may be built within the call itself, since the scene that made the call is still
        // running its frame.
        Assert.Empty(f.Source.Built);
        f.Rig.Step();
        Assert.Equal(new[] { restart ? 4 : 0 }, f.Source.Built);
        // Time stays stopped: a restarted level opens frozen on its card, the menu starts it itself.
        Assert.Equal(0f, f.Rt.Time.TimeScale);
    }

    [Fact]
    public void Drive_input_swaps_twice_back_to_the_wheel_and_a_level_start_keeps_the_last_choice()
    {
        var f = Playing();
        // The first change must lead from the wheel to the buttons, so this test relies on the
        // wheel being selected when it starts.
        f.Ui.ChangeDriveInput();
        Assert.False(UIController.isSteering);
        Assert.False(f.Ui.steerUI_Car.ActiveSelf);
        Assert.True(f.Ui.buttonUI_Car.ActiveSelf);
        f.Ui.ChangeDriveInput();
        Assert.True(UIController.isSteering);
        Assert.True(f.Ui.steerUI_Car.ActiveSelf);
        Assert.False(f.Ui.buttonUI_Car.ActiveSelf);

        f.Ui.ChangeDriveInput();
        // The level is rebuilt with fresh panels, so their state afterwards must come from the
        // static choice and not from the old scene.
        f.Ui.Restart();
        f.Rig.Step();
        Assert.False(UIController.isSteering);     // switched to buttons last time: still the buttons
        Assert.False(f.Ui.steerUI_Car.ActiveSelf);
        Assert.True(f.Ui.buttonUI_Car.ActiveSelf);
        // Puts the static choice back to the wheel, since it would carry over into other tests.
        f.Ui.ChangeDriveInput();
    }

    /// <summary>
    /// All four orders of two endings, including the same ending twice.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_first_ending_stands_and_later_ones_leave_its_screen_open(bool first, bool second)
    {
        var f = Playing();
        f.Gm.SceneObject.SendMessage(first ? "LevelComplete" : "LevelFailed", 0);
        // Sent before any frame has run, so the second ending arrives right behind the first.
        f.Gm.SceneObject.SendMessage(second ? "LevelComplete" : "LevelFailed", 1);
        f.Rig.Seconds(2f);
        var shown = first ? f.Ui.LevelCompletePanel : f.Ui.LevelFailedPanel;
        var other = first ? f.Ui.LevelFailedPanel : f.Ui.LevelCompletePanel;
        Assert.True(f.Open(shown));
        Assert.False(other.ActiveSelf);
        // An end screen logs this line when it opens; a second entry would mean that the later
        // ending had opened its screen too.
        Assert.Equal(1, f.Rt.Log.Count("play button"));
        // A completion that comes after a failure must not unlock the next level.
        Assert.Equal(first, f.Rt.Prefs.HasKey("LevelsUnlocked"));
    }
}
