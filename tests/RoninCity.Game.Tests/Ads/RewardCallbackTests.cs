/*
 * Follows what the ad networks report back to the ad manager and checks which reports give the
 * player a reward. Rewarded videos are played in the simulation and either watched to the end or
 * skipped, while the AppLovin reward texts and the failed Unity result are handed straight to the
 * manager's callbacks. The outcome is read from the game log, where "Reward Given" marks a reward,
 * and for videos also from a debug label.
 */
using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;
using RoninCity.Packages.AdNetworks.UnityAds;
using static RoninCity.Game.Ads.AdsManager.AdPlaceholder;

namespace RoninCity.Game.Tests.Ads;

public sealed class RewardCallbackTests
{
    /// <summary>
    /// Returns with the network's video already on screen, so a caller can close it at once. The
    /// label is in the scene before the manager starts, and the caller disposes the rig.
    /// </summary>
    private static (AdsRig a, Text debug) Rig(RewardedAdNetwork network)
    {
        var a = new AdsRig(1f);
        a.Rewarded(AdScene.Rewarded, RewardedAdNetwork.None, network);
        var canvas = a.Rig.MakeCanvas();
        var debug = a.Rig.Make("DebugText", canvas.Transform).AddComponent<Text>();
        a.Start();
        Assert.True(a.Ads.ShowRewardedVideo((int)AdScene.Rewarded));
        return (a, debug);
    }

    [Theory]
    [InlineData(RewardedAdNetwork.Admob, "HandleRewardBasedVideoRewarded event received for 10 coins")]
    [InlineData(RewardedAdNetwork.Unity, "Ad Finished. Rewarding player...")]
    [InlineData(RewardedAdNetwork.Ironsource, null)]
    public void A_video_watched_to_the_end_gives_the_reward_and_a_skipped_one_gives_nothing(RewardedAdNetwork network, string? after)
    {
        var (a, debug) = Rig(network);
        using (a)
        {
            a.CloseAdvert();
            Assert.Equal(1, a.Log.Count("Reward Given"));
            Assert.Equal("Reward Given", debug.text);
            var lines = a.Log.Lines.Select(l => l.Text).ToList();
            // IndexOf gives -1 for a line that is absent, so a missing network line fails here as
            // well: 5 < -1 is false.
            if (after != null) Assert.True(lines.IndexOf("Reward Given") < lines.IndexOf(after), "the reward comes before the line");

            // The label is emptied so that a reward wrongly given for the second video would show
            // up in it.
            debug.text = "";
            a.Seconds(0.6f);
            // AdMob's next video is asked for only when a request finds none; the others reload by themselves.
            if (network == RewardedAdNetwork.Admob)
            {
                // This refused request is what starts AdMob's next load; the 0.6 s after it let
                // the load finish before the video is asked for again.
                Assert.False(a.Ads.ShowRewardedVideo((int)AdScene.Rewarded));
                a.Seconds(0.6f);
            }
            Assert.True(a.Ads.ShowRewardedVideo((int)AdScene.Rewarded));
            a.Seconds(3.1f);
            Assert.True(a.Sim.Current!.Skip());
            // The count covers the whole run, so 1 means the skipped video added nothing to the
            // first one's reward.
            Assert.Equal(1, a.Log.Count("Reward Given"));
            Assert.Equal("", debug.text);
            if (network == RewardedAdNetwork.Unity) Assert.True(a.Log.Contains("Ad Skipped"));
            // AdMob reports a close both for the watched video and for the skipped one, so the
            // close event alone says nothing about a reward.
            if (network == RewardedAdNetwork.Admob) Assert.Equal(2, a.Log.Count("HandleRewardBasedVideoClosed event received"));
        }
    }

    [Fact]
    public void A_failed_unity_show_and_an_admob_load_failure_are_only_logged()
    {
        using var a = new AdsRig(0f);
        a.Start();
        // The callback is called directly, while the AdMob message checked below comes from a load
        // that finds no fill.
        a.Ads.AdCallbackhanler(ShowResult.Failed);
        Assert.True(a.Log.Contains("Ad failed"));
        Assert.True(a.Log.Contains("HandleRewardBasedVideoFailedToLoad event received with message: No fill"));
        Assert.False(a.Log.Contains("Reward Given"));
    }

    /// <summary>
    /// The fields are split at the bars: the second is the amount, which may be a fraction, and the
    /// third the currency. A fourth field, as in the second row, is left out of the line.
    /// </summary>
    [Theory]
    [InlineData("REWARDAPPROVEDINFO|25|gold", "Rewarded 25 gold")]
    [InlineData("REWARDAPPROVEDINFO|2.5|gems|extra", "Rewarded 2.5 gems")]
    public void An_applovin_reward_is_logged_with_its_amount_and_currency_and_gives_no_reward(string ev, string line)
    {
        using var a = new AdsRig(1f);
        a.Ads.onAppLovinEventReceived(ev);
        Assert.True(a.Log.Contains(ev));
        Assert.True(a.Log.Contains(line));
        Assert.False(a.Log.Contains("Reward Given"));
    }

    /// <summary>
    /// The rows cover a missing currency, a missing amount and currency, and an amount that is no
    /// number. Each must leave the raw text and one warning in the log, with no exception.
    /// </summary>
    [Theory]
    [InlineData("REWARDAPPROVEDINFO|25")]
    [InlineData("REWARDAPPROVEDINFO")]
    [InlineData("REWARDAPPROVEDINFO|lots|gold")]
    public void An_applovin_reward_text_short_of_fields_or_without_a_number_is_logged_and_ignored(string ev)
    {
        using var a = new AdsRig(1f);
        a.Ads.onAppLovinEventReceived(ev);
        Assert.True(a.Log.Contains(ev));
        Assert.Single(a.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("is ignored"));
        Assert.DoesNotContain(a.Log.Lines, l => l.Text.StartsWith("Rewarded "));
    }

    [Fact]
    public void An_applovin_interstitial_reports_its_show_through_the_event_texts()
    {
        using var a = new AdsRig(1f);
        // The close is checked twice: by the event text the manager logs and by the result the
        // simulation stores for its last show.
        a.Interstitials(AdScene.AppExit, InterstitialAdNetwork.None, InterstitialAdNetwork.Applovin);
        a.Start();
        a.Ads.ShowInterstitial((int)AdScene.AppExit);
        Assert.Equal(2, a.Log.Count("Inter_ApplovinShow"));   // DISPLAYEDINTER and VIDEOBEGAN
        a.CloseAdvert();
        Assert.True(a.Log.Contains("HIDDENINTER"));
        Assert.Equal(AdNetwork.AppLovin, a.Sim.Shows[^1].Network);
        Assert.Equal("closed", a.Sim.Shows[^1].Result);
    }
}
