/*
 * Checks the figures shown after a level is won, at two depths. The theory hands stored bests and
 * one win straight to LevelRecords and compares the result, the saved values and the headline. The
 * fact plays a real level three times on one runtime, so the records saved by each run are what
 * the next is measured against, and the order of the runs matters. Play drives a run through the
 * UI and returns the screen's text, which the fact compares with text built by Line and Clock.
 */
using System.Globalization;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;
using RoninCity.Game.Tests.Levels;

namespace RoninCity.Game.Tests.Screens;

/// <summary>The level-complete screen's figures: the run's time, cash and enemies, the records, and a new best.</summary>
public sealed class LevelCompleteStatsTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test case, so a static instance set while a level ran does not
    /// carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        RoninCity.Game.Ads.AdsManager.Instance = null;
    }

    /// <summary>
    /// Time and cash are judged separately: 95 s with 150 cash against bests of 90 and 100 keeps
    /// the 90 and takes the 150.
    /// </summary>
    [Theory]
    // stored best time and cash (null: none), this win's seconds and cash, then what the screen reports
    [InlineData(null, null, 64.2, 150f, 65, 150, "FIRST CLEAR: YOUR RECORDS ARE SET")]
    [InlineData(null, null, 30.0, 0f, 30, 0, "FIRST CLEAR: YOUR RECORDS ARE SET")]
    [InlineData(90, 100, 80.0, 150f, 80, 150, "NEW BEST TIME AND CASH!")]
    [InlineData(90, 100, 80.0, 50f, 80, 100, "NEW BEST TIME!")]
    [InlineData(90, 100, 95.0, 150f, 90, 150, "NEW BEST CASH!")]
    [InlineData(90, 100, 90.0, 100f, 90, 100, "")]           // a tie beats nothing
    [InlineData(90, 0, 120.0, 0f, 90, 0, "")]
    public void A_win_reports_the_records_it_was_measured_against(int? time, int? cash, double seconds, float won, int bestTime, int bestCash, string headline)
    {
        var rt = new Runtime(new RuntimeOptions());
        // A null leaves the key unset, which is different from a stored 0: the last row has a best
        // cash of 0 and is no first clear.
        if (time is int t) rt.Prefs.SetInt(LevelRecords.BestTimeKey(3), t);
        if (cash is int c) rt.Prefs.SetInt(LevelRecords.BestCashKey(3), c);
        var win = LevelRecords.RecordWin(rt.Prefs, 3, seconds, won, lastLevel: false);
        // Part seconds round up, so 64.2 counts as 65.
        Assert.Equal((int)Math.Ceiling(seconds), win.Seconds);
        Assert.Equal((bestTime, bestCash), (win.BestSeconds, win.BestCash));
        // The keys are spelled out here, so a change to the saved names fails the test even if the
        // key helpers change with it.
        Assert.Equal((bestTime, bestCash), (rt.Prefs.GetInt("BestTime3"), rt.Prefs.GetInt("BestCash3")));
        Assert.Equal(headline, LevelCompleteStats.Headline(win));
    }

    [Fact]
    public void The_complete_screen_of_a_real_level_shows_the_runs_figures_and_a_new_best_on_a_better_run()
    {
        using var level = new RealLevel(1);
        var rt = level.Rt;

        var first = Play(rt, seconds: 40f, cash: 50f);
        Assert.Equal(Line(first.played, 50, 5), first.figures);
        Assert.Equal($"BEST TIME {Clock(first.played)}    BEST CASH $50", first.records);
        Assert.Equal("FIRST CLEAR: YOUR RECORDS ARE SET", first.headline);

        Assert.True(UISystem.Of(rt).Click("RestartButton"));
        rt.Frame(1f / 60f);
        var better = Play(rt, seconds: 20f, cash: 100f);
        Assert.Equal(Line(better.played, 100, 5), better.figures);
        Assert.Equal($"BEST TIME {Clock(better.played)}    BEST CASH $100", better.records);
        Assert.Equal("NEW BEST TIME AND CASH!", better.headline);

        Assert.True(UISystem.Of(rt).Click("RestartButton"));
        rt.Frame(1f / 60f);
        // Slower than the second run and without cash, so both records must still be that run's.
        var worse = Play(rt, seconds: 30f, cash: 0f);
        Assert.Equal(Line(worse.played, 0, 5), worse.figures);
        Assert.Equal($"BEST TIME {Clock(better.played)}    BEST CASH $100", worse.records);
        Assert.Equal("", worse.headline);
    }

    // Starts the level as a player does, plays for a while, picks up cash, beats every enemy, and reads the screen.
    private static (int played, string figures, string records, string headline) Play(Runtime rt, float seconds, float cash)
    {
        var ui = UISystem.Of(rt);
        Steps(rt, 1f);
        Assert.True(ui.Click("StartButton"));
        Steps(rt, 1f);
        Assert.True(ui.Click("TutorialOkButton"));
        Steps(rt, 0.6f);
        var gm = rt.Scenes.FindFirst<GameManager>()!;
        // Nobody fights back: the run's length is ours to set.
        var enemies = new List<EnemyAI>();
        // The list is kept because the same enemies are switched back on below to be beaten.
        rt.Scenes.FindAll(enemies, includeInactive: true);
        foreach (var e in enemies) e.SceneObject.SetActive(false);
        double from = rt.Time.Time;
        Steps(rt, seconds);
        if (cash > 0) gm.AddCash(cash);
        foreach (var e in enemies)
        {
            e.SceneObject.SetActive(true);
            e.GetHit(100000, false);
        }
        // The game clock stops when the screen opens: that moment ends the run.
        var complete = rt.Scenes.FindFirst<UIController>()!;
        // Waits at most 600 frames, ten seconds of game time, and stops on the frame the level
        // ends.
        for (int i = 0; i < 600 && !complete.LevelEnded; i++) rt.Frame(1f / 60f);
        Assert.True(complete.LevelEnded);
        double played = rt.Time.Time - from;
        Steps(rt, 1f);
        var stats = complete.LevelCompletePanel.GetComponent<LevelCompleteStats>()!;
        Assert.True(complete.LevelCompletePanel.ActiveSelf);
        Assert.Equal(5, gm.enemiesDefeated);
        // The played time, rounded up as the records keep it (a frame's slack either way of the whole second).
        int shown = ParseTime(stats.figures.text);
        // The callers build their expected text from this number, so only this check ties it to
        // time really played: 40.3 s allows 40 to 42.
        Assert.InRange(shown, (int)Math.Floor(played), (int)Math.Ceiling(played) + 1);
        return (shown, stats.figures.text, stats.records.text, stats.newBest.text);
    }

    /// <summary>
    /// Rounds up to whole frames, so a part frame is still run.
    /// </summary>
    private static void Steps(Runtime rt, float seconds) => rt.Run((int)MathF.Ceiling(seconds * 60f), 1f / 60f);

    /// <summary>
    /// 65 gives "1:05".
    /// </summary>
    private static string Clock(int s) => string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");

    private static string Line(int s, int cash, int enemies) => $"TIME {Clock(s)}    CASH ${cash}    ENEMIES {enemies} / {enemies}";

    private static int ParseTime(string figures)
    {
        // The first piece between four-space gaps is "TIME 1:05"; without its label it splits into
        // 1 and 05, giving 65. It depends on the same layout that Line writes.
        var clock = figures.Split("    ")[0]["TIME ".Length..].Split(':');
        return int.Parse(clock[0], CultureInfo.InvariantCulture) * 60 + int.Parse(clock[1], CultureInfo.InvariantCulture);
    }
}
