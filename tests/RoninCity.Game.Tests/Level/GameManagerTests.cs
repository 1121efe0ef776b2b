using System.Globalization;
using RoninCity.Engine;
using RoninCity.Game.Level;

namespace RoninCity.Game.Tests.Level;

public class GameManagerTests
{
    /// <summary>
    /// The objective is set in the fixture's setup callback, before Begin starts play, so the level
    /// begins with these values.
    /// </summary>
    private static LevelFixture Playing(int levelEnemies, bool allKilledComplete, float cashRequired = 500f)
    {
        var f = new LevelFixture(1, x =>
        {
            x.LevelEnemies = levelEnemies;
            x.AllKilledComplete = allKilledComplete;
            x.CashRequired = cashRequired;
        });
        f.Begin();
        return f;
    }

    // Runs each call with a pause after it, counting the calls that started a LevelComplete sequence.
    private static int Starts(LevelFixture f, int calls, Action call)
    {
        int starts = 0;
        for (int i = 0; i < calls; i++)
        {
            call();
            // Read before any frame runs, so it sees what this call started. The 1.5 s that follow
            // (75 frames) let the sequence finish; with a shorter wait the next call could count
            // the same one again.
            if (f.Rt.Sequences.IsRunning(f.Gm, "LevelComplete")) starts++;
            f.Rig.Seconds(1.5f);
        }
        return starts;
    }

    [Theory]
    // levelEnemies, allKilledComplete, kills, completions, counter text
    [InlineData(5, true, 4, 0, "4 / 5")]
    [InlineData(5, true, 5, 1, "5 / 5")]
    [InlineData(5, true, 6, 1, "6 / 5")]    // the sixth kill does not match again
    [InlineData(5, false, 7, 0, "7 / 5")]   // kills never complete a level that does not complete on kills
    [InlineData(0, true, 3, 0, "3 / 0")]    // the count is already 1 after the first kill
    [InlineData(1, true, 1, 1, "1 / 1")]
    public void The_kill_objective_needs_exact_equality(int levelEnemies, bool allKilled, int kills, int completions, string counter)
    {
        var f = Playing(levelEnemies, allKilled);
        // Completion is looked for after each single kill, so the count shows how often the
        // objective matched and not just that it did.
        Assert.Equal(completions, Starts(f, kills, f.Gm.EnemyKilled));
        Assert.Equal(counter, f.Text(f.Ui.people_text_UI));
        Assert.Equal(completions > 0, f.Open(f.Ui.LevelCompletePanel));
    }

    [Theory]
    // levelEnemies, allKilledComplete, kills, pickups of 100 (500 required), completions
    [InlineData(0, true, 0, 1, 1)]    // 0 equals 0: the first pickup completes
    [InlineData(5, true, 5, 1, 2)]    // a pickup after the objective completes again
    [InlineData(5, true, 0, 6, 0)]    // reaching the cash target completes nothing
    [InlineData(0, false, 0, 2, 0)]
    public void Cash_pickups_rerun_the_kill_check_and_never_complete_on_cash(int levelEnemies, bool allKilled, int kills, int pickups, int completions)
    {
        var f = Playing(levelEnemies, allKilled);
        // Kills come first, so the pickups meet the final kill count. For 5 kills and 1 pickup,
        // the fifth kill starts one completion and the pickup finds 5 still equal to 5 and starts
        // another, making 2. Six pickups with no kills earn 600 of 500 and start none.
        int byKills = Starts(f, kills, f.Gm.EnemyKilled);
        int byCash = Starts(f, pickups, () => f.Gm.AddCash(100f));
        Assert.Equal(pickups * 100f, f.Gm.cashEarned);
        Assert.Equal(completions, byKills + byCash);
        Assert.Equal(completions > 0, f.Open(f.Ui.LevelCompletePanel));   // a repeat leaves the screen open
    }

    /// <summary>
    /// Expected texts keep seven significant digits: 1.2345678 is cut to 1.234568, 1234567 just
    /// fits, and 100000000 turns into 1E+08.
    /// </summary>
    [Theory]
    // amounts picked up, cash required, expected cash text
    [InlineData(new[] { 150f }, 500f, "150/500$")]
    [InlineData(new[] { 2.5f }, 500f, "2.5/500$")]
    [InlineData(new[] { 0.1f, 0.2f }, 1.5f, "0.3/1.5$")]
    [InlineData(new[] { 1.2345678f }, 10f, "1.234568/10$")]
    [InlineData(new[] { 1234567f }, 1e8f, "1234567/1E+08$")]
    public void Counters_are_written_the_same_in_every_locale(float[] amounts, float required, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a counter formatted by the current culture would read
        // 2,5 and fail.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var f = Playing(10, true, required);
            foreach (var a in amounts) f.Gm.AddCash(a);
            Assert.Equal(expected, f.Text(f.Ui.cash_text_UI));
            for (int i = 0; i < 3; i++) f.Gm.EnemyKilled();
            Assert.Equal("3 / 10", f.Text(f.Ui.people_text_UI));
        }
        finally
        {
            // Restored even when an assertion throws, so the German format doesn't leak into later
            // tests.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_delay_of_0_completes_on_a_later_frame_and_a_delay_counts_game_time()
    {
        var f = Playing(5, true);
        f.Gm.LevelComplete_Direct(0);
        // The call only starts the sequence. Even with no delay, the panel and the freeze wait for
        // a frame to run.
        Assert.False(f.Ui.LevelCompletePanel.ActiveSelf);
        Assert.Equal(1f, f.Fighter.timeScale);
        f.Rig.Step();
        Assert.True(f.Ui.LevelCompletePanel.ActiveSelf);
        Assert.Equal(0f, f.Fighter.timeScale);

        // The first level is already over, so the delayed case needs a level of its own.
        var g = Playing(5, true);
        g.Gm.LevelComplete_Direct(2);
        g.Rt.Time.TimeScale = 0f;          // a pause stretches the wait
        // Five real seconds are more than the delay of 2, yet none of them count while the scale
        // is 0. Afterwards just over 2 s are enough to finish.
        g.Rig.Seconds(5f);
        Assert.False(g.Ui.LevelCompletePanel.ActiveSelf);
        g.Rt.Time.TimeScale = 1f;
        g.Rig.Seconds(2.05f);
        Assert.True(g.Ui.LevelCompletePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Endings_freeze_the_fighter_on_foot_and_the_whole_game_in_a_vehicle(bool complete, bool onFoot)
    {
        var f = Playing(5, true);
        if (!onFoot) f.Fighter.SceneObject.SetActive(false);   // the fighter's object is off while driving
        // The ending is sent by method name with the argument 1; the 1.5 s that follow cover both
        // the wait and the opening of the panel.
        f.Gm.SceneObject.SendMessage(complete ? "LevelComplete" : "LevelFailed", 1);
        f.Rig.Seconds(1.5f);

        var panel = complete ? f.Ui.LevelCompletePanel : f.Ui.LevelFailedPanel;
        Assert.True(f.Open(panel));
        Assert.False(f.Ui.InGameUI.ActiveSelf);
        if (onFoot)
        {
            Assert.Equal(0f, f.Fighter.timeScale);
            Assert.Equal(1f, f.Rt.Time.TimeScale);     // the world runs on behind the screen
            Assert.True(f.Ui.vehicleControls.ActiveSelf);
        }
        else
        {
            // With the fighter's object off, its own scale stays at 1 and the global scale stops
            // instead. The vehicle controls are hidden in this case only.
            Assert.Equal(1f, f.Fighter.timeScale);
            Assert.Equal(0f, f.Rt.Time.TimeScale);
            Assert.False(f.Ui.vehicleControls.ActiveSelf);
        }
    }

    [Fact]
    public void The_fighters_death_fails_the_level_through_its_bound_event()
    {
        var f = Playing(5, true);
        // Health is set directly, so one frame must be enough for the fighter to notice and raise
        // the event that starts LevelFailed.
        f.Fighter.currentHealth = 0f;
        f.Rig.Step();
        Assert.True(f.Fighter.isDead);
        Assert.True(f.Rt.Sequences.IsRunning(f.Gm, "LevelFailed"));
        // Together with the frame above this makes 1.92 s with the panel still off; the next 0.5 s
        // reach 2.42 s, so the screen must open between those times.
        f.Rig.Seconds(1.9f);                       // the death plays out before the screen
        Assert.False(f.Ui.LevelFailedPanel.ActiveSelf);
        f.Rig.Seconds(0.5f);
        Assert.True(f.Open(f.Ui.LevelFailedPanel));
        Assert.Equal(0f, f.Fighter.timeScale);
        Assert.Equal(1, f.Rt.Log.Count("play button"));
    }

    [Theory]
    // the level keeps its own shadows, stored "Graphics" (null: none), the level's own shadows, expected shadows
    [InlineData(false, 0, LightShadows.Soft, LightShadows.None)]
    [InlineData(false, 1, LightShadows.None, LightShadows.Soft)]
    [InlineData(false, null, LightShadows.Hard, LightShadows.Soft)]   // default 1: high quality
    [InlineData(false, 2, LightShadows.Hard, LightShadows.Hard)]      // another value leaves the level's own
    [InlineData(true, 0, LightShadows.Soft, LightShadows.Soft)]       // a hand-lit level keeps its own
    [InlineData(true, 1, LightShadows.None, LightShadows.None)]
    [InlineData(true, 0, LightShadows.Hard, LightShadows.Hard)]
    [InlineData(true, null, LightShadows.Hard, LightShadows.Hard)]
    public void Shadows_follow_the_graphics_setting_unless_the_level_keeps_its_own(bool keepOwn, int? graphics, LightShadows own, LightShadows expected)
    {
        var f = new LevelFixture(3, x =>
        {
            x.SunShadows = own;
            x.KeepOwnShadows = keepOwn;
            if (graphics is int g) x.Rt.Prefs.SetInt("Graphics", g);
        });
        Assert.Equal(expected, f.Sun.shadows);
        Assert.Equal(graphics ?? 1, f.Gm.graphicsQuality);
        Assert.Equal((1024, 576, true), (f.Rt.Screen.RequestedWidth, f.Rt.Screen.RequestedHeight, f.Rt.Screen.FullScreen));
    }

    [Fact]
    public void Thunder_flashes_in_real_time_through_a_pause_and_after_an_ending()
    {
        var f = Playing(5, true);
        var render = f.Rt.Render;
        f.Gm.SceneObject.SendMessage("Thunder");
        f.Ui.PauseGame();
        double t0 = f.Rt.Time.RealtimeSinceStartup;
        var changes = new List<(double at, Color to)>();
        var last = render.ambientLight;
        // 560 frames are 11.2 s, enough for two full cycles, the second ending near 10.6 s, and
        // too short for a third flash. The ending at frame 300 falls at 6 s, in the quiet between
        // them.
        for (int frame = 0; frame < 560; frame++)
        {
            if (frame == 300) f.Gm.LevelComplete_Direct(0);   // an ending does not stop it either
            f.Rig.Step();
            // Only frames on which the light changed are recorded, so the list holds flashes and
            // not 560 samples.
            if (render.ambientLight == last) continue;
            last = render.ambientLight;
            changes.Add((f.Rt.Time.RealtimeSinceStartup - t0, last));
        }
        // Game time is still stopped at the end, so the flashes can't have been timed by it.
        Assert.Equal(0f, f.Rt.Time.TimeScale);

        var white = new Color(1, 1, 1, 1);
        var grey = new Color(0.5f, 0.5f, 0.5f, 1);
        Assert.Equal(new[] { white, grey, white, grey, white, grey, white, grey }, changes.Select(c => c.to));
        // 5 s, then three 0.1 s steps; the next cycle starts as the last ends (each wait may end a frame late).
        double[] expected = { 5.0, 5.1, 5.2, 5.3, 10.3, 10.4, 10.5, 10.6 };
        // Each wait may overrun by one frame and the overruns add up, so the upper limit grows by
        // 0.02 s per change: 5.02 s for the first, 10.76 s for the eighth. The 0.001 s below
        // absorbs rounding.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(changes[i].at, expected[i] - 0.001, expected[i] + 0.02 * (i + 1));
    }

    [Theory]
    // level data health, level data maxHealth, object starts switched on
    [InlineData(300, 100, true)]
    [InlineData(50, 0, true)]
    [InlineData(300, 100, false)]
    public void HealthManager_takes_its_starting_health_as_maxHealth_when_it_first_becomes_active(int health, int max, bool active)
    {
        var rig = new GameRig();
        var o = rig.Make("Enemy");
        // Switched off before the component is added, so that adding it doesn't yet make it
        // active.
        if (!active) o.SetActive(false);
        var hm = o.AddComponent(new HealthManager { health = health, maxHealth = max }) as HealthManager;
        // An active object has already replaced maxHealth, 100 by 300 in the first row; an
        // inactive one still holds the level's 100.
        Assert.Equal(active ? health : max, hm!.maxHealth);
        o.SetActive(true);
        Assert.Equal(health, hm.maxHealth);
        // Health drops from 300 to 260 before the object goes off and on. That maxHealth is still
        // 300 shows the starting value is taken only the first time; taking it again would lower
        // the maximum to 260.
        hm.health -= 40;
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(health, hm.maxHealth);
    }
}
