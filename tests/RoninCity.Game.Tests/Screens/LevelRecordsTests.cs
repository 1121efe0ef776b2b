/*
 * Checks how a won level's best time and cash are stored, turned into a card line and shown in the
 * menu, and what winning the last level adds. The tests work at three depths: LevelRecords called
 * directly on a bare Runtime's preferences, a level run through LevelFixture to its end screen,
 * and the menu built by the Menu helper. Preferences are the link between them: a win writes keys
 * such as "BestTime4", and the menu reads them back. Menu tests therefore fill the preferences
 * before the fixture is built, then open the menu and step a few frames before reading the cards.
 */
using RoninCity.Engine;
using RoninCity.Game.Screens;

namespace RoninCity.Game.Tests.Screens;

/// <summary>Best times and cash per level, the campaign's end, and how the menu shows them.</summary>
public sealed class LevelRecordsTests : IDisposable
{
    /// <summary>
    /// The ad manager is static and would outlive the test, so it is cleared after each case.
    /// </summary>
    public void Dispose() => RoninCity.Game.Ads.AdsManager.Instance = null;

    /// <summary>
    /// Seconds are stored as whole numbers rounded up: 95.2 becomes 96 and 42.5 becomes 43, while
    /// 95.0 stays 95.
    /// </summary>
    [Theory]
    // stored best time and cash (null: none), this win's seconds and cash, expected best time and cash
    [InlineData(null, null, 95.2, 150f, 96, 150)]
    [InlineData(120, 100, 95.0, 50f, 95, 100)]     // faster, poorer: the time improves, the cash stays
    [InlineData(90, 100, 95.0, 250f, 90, 250)]     // slower, richer
    [InlineData(0, -5, 42.5, 0f, 43, 0)]           // zero and negative stored values are no records
    [InlineData(int.MaxValue, 0, 42.5, 0f, 43, 0)] // nor is a time past 99:59:59 (an edited file)
    [InlineData(null, null, 0.0, 0f, 1, 0)]        // a win is never "0 seconds": that reads as none
    public void A_win_keeps_the_faster_time_and_the_larger_cash(int? time, int? cash, double seconds, float won, int bestTime, int bestCash)
    {
        // A null leaves the key out altogether, which is a different start from a stored zero.
        var rt = new Runtime(new RuntimeOptions());
        if (time is int t) rt.Prefs.SetInt(LevelRecords.BestTimeKey(4), t);
        if (cash is int c) rt.Prefs.SetInt(LevelRecords.BestCashKey(4), c);
        LevelRecords.RecordWin(rt.Prefs, 4, seconds, won, lastLevel: false);
        // The key is spelled out here although the setup uses the helper, so a change to the
        // stored key name fails the test instead of passing unseen.
        Assert.Equal(bestTime, rt.Prefs.GetInt("BestTime4"));
        Assert.Equal(bestCash, rt.Prefs.GetInt("BestCash4"));
        Assert.False(rt.Prefs.HasKey(LevelRecords.CampaignCompleteKey));
    }

    /// <summary>
    /// The hour part appears from 3600 seconds on: 3725 is 1 hour, 2 minutes and 5 seconds, so
    /// minutes and seconds are then padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(65, 250, "BEST 1:05\n$250")]
    [InlineData(3599, 0, "BEST 59:59\n$0")]
    [InlineData(3725, 10, "BEST 1:02:05\n$10")]
    [InlineData(int.MaxValue, 10, "")]
    public void The_card_line_reads_minutes_seconds_and_cash(int time, int cash, string expected)
    {
        var rt = new Runtime(new RuntimeOptions());
        // A time of 0 is not stored, so the first row covers a card with a cash entry but no time
        // at all.
        if (time > 0) rt.Prefs.SetInt("BestTime2", time);
        rt.Prefs.SetInt("BestCash2", cash);
        Assert.Equal(expected, LevelRecords.Describe(rt.Prefs, 2));
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(10, true)]
    public void The_complete_screen_records_the_played_time_and_cash_and_the_last_level_wins_the_campaign(int level, bool campaign)
    {
        var f = new LevelFixture(level);
        f.Begin();
        f.Rig.Seconds(20f);
        f.Gm.AddCash(75f);
        f.Ui.LevelComplete();
        // The title card and the tutorial held the clock: only the 20 s of play count (and the frames of the panels).
        Assert.InRange(f.Rt.Prefs.GetInt(LevelRecords.BestTimeKey(level)), 20, 22);
        // Cash is compared exactly, unlike the time, because no frames can add to it.
        Assert.Equal(75, f.Rt.Prefs.GetInt(LevelRecords.BestCashKey(level)));
        // The default of 0 lets a missing key count as "campaign not won", which is what level 7
        // must leave behind.
        Assert.Equal(campaign, f.Rt.Prefs.GetInt(LevelRecords.CampaignCompleteKey, 0) == 1);
        Assert.Equal(campaign, f.Rt.Prefs.GetInt(LevelRecords.CampaignCelebrateKey, 0) == 1);
        // Level 7 unlocks 8; level 10 has no successor, so the key stays absent and the default 0
        // is read.
        Assert.Equal(level < 10 ? level + 1 : 0, f.Rt.Prefs.GetInt("LevelsUnlocked", 0));   // its own rule, untouched
    }

    [Fact]
    public void A_failed_level_records_nothing()
    {
        var f = new LevelFixture(6);
        f.Begin();
        f.Rig.Seconds(5f);
        f.Ui.LevelFailed();
        Assert.False(f.Rt.Prefs.HasKey(LevelRecords.BestTimeKey(6)));
        Assert.False(f.Rt.Prefs.HasKey(LevelRecords.BestCashKey(6)));
    }

    /// <summary>
    /// Builds a menu whose cards each have a "Record" text child, and adds CampaignRecords with a
    /// two-second banner that starts hidden.
    /// </summary>
    private static MenuFixture Menu(Action<PreferenceStore> prefs, out CampaignRecords records, out SceneObject banner)
    {
        var f = new MenuFixture(prefs);
        banner = f.Scene.CreateObject("Banner");
        banner.SetActive(false);
        foreach (var card in f.Levels)
        {
            var line = f.Scene.CreateObject("Record");
            line.Transform.SetParent(card.Transform, false);
            // The old text shows whether a card was really written: a level without a record must
            // end up empty, not merely untouched.
            line.AddComponent<Text>().text = "stale";
        }
        records = f.Menu.AddComponent<CampaignRecords>();
        records.menu = f.Controller;
        records.banner = banner;
        records.bannerSeconds = 2f;
        return f;
    }

    /// <summary>
    /// Levels count from 1 and the card list from 0.
    /// </summary>
    private static string Line(MenuFixture f, int level) => f.Levels[level - 1].Transform.Find("Record")!.SceneObject.GetComponent<Text>()!.text;

    [Fact]
    public void The_menu_shows_records_of_won_levels_only_and_keeps_the_locked_ones_locked()
    {
        // Level 2 has a time but no cash entry, so its card must read $0; level 3 is open but not
        // won, so its line is empty.
        var f = Menu(p => { p.SetInt("LevelsUnlocked", 3); p.SetInt("BestTime1", 75); p.SetInt("BestCash1", 150); p.SetInt("BestTime2", 130); }, out var records, out var banner);
        f.OpenMenu();
        f.Step(2);
        Assert.Equal("BEST 1:15\n$150", Line(f, 1));
        Assert.Equal("BEST 2:10\n$0", Line(f, 2));
        Assert.Equal("", Line(f, 3));
        Assert.True(f.LevelButton(3).interactable);
        Assert.False(f.LevelButton(4).interactable);
        Assert.False(records.Celebrating);
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void The_cards_show_the_chosen_difficultys_records_and_medals_and_the_switch_moves_through_all_three()
    {
        var f = Menu(p =>
        {
            p.SetInt("LevelsUnlocked", 3);
            // Two medal flags are combined in one number, and the card shows how many are set:
            // "MEDALS 2".
            p.SetInt("BestTime1", 75); p.SetInt("BestCash1", 150); p.SetInt("Medals1", (int)(Game.Level.Medal.Time | Game.Level.Medal.Unhurt));
            p.SetInt("BestTime1Hard", 99); p.SetInt("BestCash1Hard", 20);
        }, out var records, out _);
        var o = f.Scene.CreateObject("DifficultyButton");
        // The object is inactive while the toggle gets its label and records, so both are in place
        // when it is switched on.
        o.SetActive(false);
        var label = f.Scene.CreateObject("Label", o.Transform).AddComponent<Text>();
        var toggle = o.AddComponent<DifficultyToggle>();
        toggle.label = label;
        toggle.records = records;
        o.SetActive(true);
        f.OpenMenu();
        f.Step(2);
        Assert.Equal("BEST 1:15\n$150   MEDALS 2", Line(f, 1));
        Assert.Equal("DIFFICULTY: NORMAL", label.text);

        // The switch goes from normal to hard to story and back to normal. Hard reads the keys
        // ending in "Hard" (99 seconds is 1:39), and story has no records here.
        toggle.NextDifficulty();
        Assert.Equal("DIFFICULTY: HARD", label.text);
        Assert.Equal("BEST 1:39\n$20", Line(f, 1));
        toggle.NextDifficulty();
        Assert.Equal("DIFFICULTY: STORY", label.text);
        Assert.Equal("", Line(f, 1));
        Assert.Equal(0, f.Rt.Prefs.GetInt("Difficulty"));
        toggle.NextDifficulty();
        Assert.Equal("BEST 1:15\n$150   MEDALS 2", Line(f, 1));
    }

    [Fact]
    public void After_the_campaign_is_won_every_level_is_open_and_the_banner_shows_once()
    {
        // Four levels are stored as unlocked, so the other six can be open only because of the
        // campaign flag.
        var f = Menu(p => { p.SetInt("LevelsUnlocked", 4); p.SetInt(LevelRecords.CampaignCompleteKey, 1); p.SetInt(LevelRecords.CampaignCelebrateKey, 1); }, out var records, out var banner);
        f.OpenMenu();
        f.Step(2);
        for (int level = 1; level <= 10; level++) Assert.True(f.LevelButton(level).interactable, $"level {level}");
        Assert.True(records.Celebrating);
        // Showing the banner resets the stored flag, which keeps it from appearing again at the
        // next opening.
        Assert.Equal(0, f.Rt.Prefs.GetInt(LevelRecords.CampaignCelebrateKey));
        Assert.Equal(1, f.Rt.Log.Count("campaign complete"));
        // Slightly longer than the two seconds given to the banner.
        f.Seconds(2.2f);
        Assert.False(banner.ActiveSelf);
    }
}
