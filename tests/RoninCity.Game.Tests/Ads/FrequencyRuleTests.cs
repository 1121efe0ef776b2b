/*
 * Checks when the ad manager lets an interstitial through and when it refuses, delays or drops it.
 * Each test but the last builds a LevelAds rig, whose manager runs against an ad simulation, then
 * drives play and the clock and reads back the simulation's request records, the game log and the
 * advert on screen. The timing checks lean on the order of calls: the clock is advanced between a
 * kill, a screen opening and a request, so moving a step changes which condition applies. The last
 * test reads the shipped prefab and scene data instead of building a level.
 */
using RoninCity.Engine;
using RoninCity.Game.Ads;
using static RoninCity.Game.Ads.AdsManager.AdPlaceholder;

namespace RoninCity.Game.Tests.Ads;

/// <summary>The ad manager's frequency rule: which interstitials reach a network, and what a held-back one costs (nothing).</summary>
public sealed class FrequencyRuleTests
{
    /// <summary>
    /// LastKill places the Pause request in the gap between the last kill and the complete screen;
    /// Plain leaves the level in ordinary play.
    /// </summary>
    public enum Moment { Plain, LastKill }

    [Theory]
    // The default rule (scene data without one) limits nothing, as before.
    [InlineData(false, false, -1, Moment.Plain, null)]
    [InlineData(false, false, 10, Moment.Plain, null)]
    [InlineData(false, true, 10, Moment.LastKill, null)]
    // The menu scene's rule.
    [InlineData(true, false, -1, Moment.Plain, "the player has not won a level yet")]
    [InlineData(true, true, -1, Moment.Plain, null)]
    [InlineData(true, true, 60, Moment.Plain, "the last interstitial was 60 s ago (at most one every 180 s)")]
    [InlineData(true, true, 179, Moment.Plain, "the last interstitial was 179 s ago (at most one every 180 s)")]
    [InlineData(true, true, 181, Moment.Plain, null)]
    [InlineData(true, true, -1, Moment.LastKill, "the win shows first")]
    public void The_rule_holds_back_a_pause_advert_with_one_log_line_and_asks_no_network(bool menuRule, bool won, int secondsSinceLast, Moment moment, string? refusal)
    {
        // An earlier interstitial can only be staged with a win on record, so the rig starts as
        // won whenever secondsSinceLast is given. Cases with won false put LevelsUnlocked back to
        // 1 before the request under test.
        using var a = new LevelAds(menuRule ? LevelAds.MenuRule() : null, won: won || secondsSinceLast >= 0);
        if (!won) a.Rt.Prefs.SetInt("LevelsUnlocked", 1);
        if (secondsSinceLast >= 0)
        {
            // An interstitial on screen earlier; the table's AdMob interstitial is reloaded meanwhile.
            if (!won) a.Rt.Prefs.SetInt("LevelsUnlocked", 2);
            a.Ads.ShowInterstitial((int)AdScene.Loading2);
            a.CloseAdvert();
            // RealSeconds runs half-second frames, so 60 becomes 57 s in 114 frames, and with the
            // 3 s already spent on the advert the gap is 60 s. Rows 179 and 181 stand on either
            // side of the 180 s limit.
            a.RealSeconds(secondsSinceLast - 3);       // the close came 3 s after the show
            if (!won) a.Rt.Prefs.SetInt("LevelsUnlocked", 1);
        }
        if (moment == Moment.LastKill) a.LastKill();
        var pause = a.Ads.adPlaceholdersList[(int)AdScene.Pause];
        // Two networks make the rotation visible: a request that goes through asks Admob and
        // leaves the call index at 1, a refused one leaves it at 0.
        pause.interstitialAds = [InterstitialAdNetwork.Admob, InterstitialAdNetwork.Unity];
        // The staged interstitial has already left loads, requests and log lines behind, so the
        // checks compare against these counts, not against zero.
        int loads = a.AdmobInterstitialLoads(), requests = a.Sim.PlacementRequests.Count, lines = a.Rt.Log.Lines.Count;

        a.Ads.ShowInterstitial((int)AdScene.Pause);

        var asked = a.Sim.PlacementRequests.Skip(requests).ToList();
        if (refusal == null)
        {
            Assert.Equal("Admob", asked[0].Network);
            Assert.Equal(1, pause.interstitialAdCallIndex);
            return;
        }
        // A refusal is still recorded as a placement request, with "none" as its network, so
        // exactly one new record is expected, not zero.
        var only = Assert.Single(asked);
        Assert.Equal(("none", "refused: " + refusal), (only.Network, only.Outcome));
        Assert.Single(a.Rt.Log.Lines.Skip(lines), l => l.Text.StartsWith("Adverts: Pause"));
        Assert.Equal("Adverts: Pause refused: " + refusal, a.Rt.Log.Lines[^1].Text);
        Assert.Equal(0, pause.interstitialAdCallIndex);          // the rotation did not move
        Assert.Equal(loads, a.AdmobInterstitialLoads());          // and no network was asked for anything
        Assert.Null(a.Sim.Current);
    }

    [Fact]
    public void The_complete_screen_shows_the_win_for_two_seconds_before_its_advert_and_one_left_sooner_takes_none()
    {
        using var a = new LevelAds(LevelAds.MenuRule(), won: true);
        a.F.Begin();
        a.LastKill();
        a.Seconds(0.5f);
        // Half a second after the kill the complete screen is not open yet, and the refusal must
        // already apply. The next 0.6 s carry the level past the one-second delay before that
        // screen.
        a.Ads.ShowInterstitial((int)AdScene.Pause);              // between the last kill and the complete screen
        Assert.Equal("refused: the win shows first", a.Sim.PlacementRequests[^1].Outcome);
        a.Seconds(0.6f);
        Assert.True(a.F.Ui.LevelEnded);
        double openedAt = a.F.Ui.EndShownAt;
        Assert.True(openedAt > 0);
        Assert.True(a.Rt.Log.Contains("Adverts: Complete waits 2 s: the win shows first"));
        a.Seconds(1.9f);
        Assert.Null(a.Sim.Current);
        a.Seconds(0.2f);
        Assert.NotNull(a.Sim.Current);
        var complete = a.Sim.PlacementRequests.Single(r => r.Placement == "Complete");
        // The lower bound allows for rounding in the clock; the upper one leaves 0.05 s, about two
        // frames of 0.02 s, for the advert to come up after the wait ends.
        Assert.InRange(complete.At - openedAt, 2.0 - 1e-6, 2.05);
        Assert.Equal("shown", complete.Outcome);

        // Next time round (a replay of the level): the player leaves the complete screen within the two seconds.
        a.CloseAdvert();
        a.F.Ui.Restart();
        a.Seconds(0.1f);
        var ui = a.Rt.Scenes.FindFirst<RoninCity.Game.Screens.UIController>()!;
        ui.StartLevel();
        a.Seconds(0.5f);
        // Opens the complete screen without any kills. It is left after 0.5 s, and the 3 s that
        // follow outlast the two-second wait, so an advert still pending would have had time to
        // ask.
        a.Rt.Scenes.FindFirst<RoninCity.Game.Level.GameManager>()!.LevelComplete_Direct(0);
        a.Seconds(0.5f);
        a.F.Ui.Restart();
        a.Seconds(3f);
        Assert.True(a.Rt.Log.Contains("Adverts: Complete dropped: the screen was left first"));
        // The single record is the one from the first round: a dropped advert adds no request at
        // all.
        Assert.Single(a.Sim.PlacementRequests, r => r.Placement == "Complete");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_failed_screen_shows_itself_first_too_and_a_second_chance_taken_meanwhile_takes_its_advert_along(bool revived)
    {
        using var a = new LevelAds(LevelAds.MenuRule(), won: true);
        a.F.Begin();
        a.F.Ui.LevelFailed();
        Assert.True(a.Rt.Log.Contains("Adverts: Fail waits 2 s: the failed screen shows first"));
        a.Seconds(1f);
        Assert.Null(a.Sim.Current);
        // The revive comes 1 s into the two-second wait. The next 1.2 s end at 2.2 s, when the
        // advert is on screen without a revive and has been dropped with one.
        if (revived) a.F.Ui.Revive();
        a.Seconds(1.2f);
        Assert.Equal(!revived, a.Sim.Current != null);
        Assert.Equal(revived, a.Rt.Log.Contains("Adverts: Fail dropped: the screen was left first"));
    }

    [Fact]
    public void The_three_minutes_count_from_an_advert_actually_seen_not_from_a_request_no_network_filled()
    {
        // With a fill rate of 0 nothing can be shown. If the unfilled request counted, the second
        // one, 1 s later, would be refused under the 180 s limit; LastInterstitialAt staying at -1
        // shows that no time was stored.
        using var a = new LevelAds(LevelAds.MenuRule(), fill: 0f, won: true);
        a.Ads.ShowInterstitial((int)AdScene.Pause);
        Assert.Equal("not ready", a.Sim.PlacementRequests.Last(r => !r.FailOver).Outcome);
        a.Seconds(1f);
        a.Ads.ShowInterstitial((int)AdScene.Pause);
        Assert.Equal("Admob", a.Sim.PlacementRequests.Last(r => !r.FailOver).Network);   // asked again: nothing was seen
        Assert.Equal(-1, a.Ads.LastInterstitialAt);
    }

    [Fact]
    public void Rewarded_videos_and_banners_are_never_held_back()
    {
        // The rig records no win, the condition that gets a Pause interstitial refused in the
        // theory above, yet the rewarded video must show.
        using var a = new LevelAds(LevelAds.MenuRule());
        Assert.True(a.Ads.ShowRewardedVideo((int)AdScene.Rewarded));
        Assert.DoesNotContain(a.Sim.PlacementRequests, r => r.Outcome.StartsWith("refused"));
    }

    [Fact]
    public void The_game_makes_its_ad_manager_from_one_prefab_that_carries_the_menu_rule()
    {
        var loader = new ContentLoader(GameRig.RepositoryContent(), RoninCity.Host.GameBootstrap.CreateRegistry());
        var ads = loader.GetPrefab("ads/AdsManager").GetComponent<AdsManager>()!;
        var rule = ads.frequencyRule;
        // LevelAds.MenuRule writes the same three values by hand, so a change to the prefab's rule
        // has to be made there too, or the other tests check a rule the game does not use.
        Assert.Equal((true, 180f, 2f), (rule.noInterstitialBeforeFirstWin, rule.minSecondsBetweenInterstitials, rule.winShowsFirstSeconds));
        Assert.Equal(9, ads.adPlaceholdersList.Count);
        var scene0 = File.ReadAllText(Path.Combine(GameRig.RepositoryContent(), "scenes", "scene0.json"));
        // A plain text search: it depends on the single space after the colon in the scene file.
        Assert.Contains("\"prefab\": \"ads/AdsManager\"", scene0);
        // Without a rule in its data a manager limits nothing.
        var bare = new AdsManager.FrequencyRule();
        Assert.Equal((false, 0f, 0f), (bare.noInterstitialBeforeFirstWin, bare.minSecondsBetweenInterstitials, bare.winShowsFirstSeconds));
    }
}
