/*
 * Exercises the start-up of AdsManager against simulated ad networks: how consent reaches each
 * network, what a second start changes, when the ironSource interstitial loads, what empty ids
 * lead to, and that one manager remains across scene loads. Most tests set up an AdsRig, start the
 * networks, advance time with Seconds and then read the simulation's Loads and Starts and the game
 * log. AdsManager.Instance is static, so it is cleared after each test, by the rig's Dispose or by
 * a finally block. Log lines are matched literally, odd spelling and trailing spaces included.
 */
using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Packages.AdNetworks;
using static RoninCity.Game.Ads.AdsManager.AdPlaceholder;

namespace RoninCity.Game.Tests.Ads;

public sealed class AdNetworkStartTests
{
    /// <summary>
    /// A refusal travels on AdMob requests as npa=1; with consent that entry is absent and
    /// color_bg=9B30FF is sent instead. The last argument is the bool as C# prints it, the form
    /// AppLovin records.
    /// </summary>
    [Theory]
    [InlineData(false, "npa", "1", "False")]
    [InlineData(true, "color_bg", "9B30FF", "True")]
    public void The_consent_reaches_each_network_in_its_own_form(bool consent, string key, string value, string text)
    {
        // With a fill rate of 0 nothing becomes ready, so the show calls below have to send new
        // requests, whose extras can be checked along with those of the start.
        using var a = new AdsRig(0f);
        a.Interstitials(AdScene.Pause, InterstitialAdNetwork.Admob, InterstitialAdNetwork.Admob);
        a.Rewarded(AdScene.Rewarded, RewardedAdNetwork.None, RewardedAdNetwork.Admob);
        a.Place(AdScene.Pause).bannerAd = BannerAdNetwork.Admob;
        a.Place(AdScene.Pause).bigBannerAd = BigBannerAdNetwork.Admob;
        a.Start(consent);
        a.Ads.ShowInterstitial(3);                 // not ready: a fresh interstitial request
        a.Ads.ShowBanner(3);
        a.Ads.ShowBigBanner(3);
        // Runs past the half-second latch set by the failed interstitial before the rewarded
        // request is made.
        a.Seconds(0.6f);
        a.Ads.ShowRewardedVideo(6);                // not ready: a fresh rewarded request

        Assert.True(a.Log.Contains("FromAds" + text));
        Assert.Equal(consent, AdsManager.userConsent);
        var admob = a.Sim.Loads.Where(l => l.Network == AdNetwork.AdMob).ToList();
        var withExtra = admob.Where(l => l.Format != AdFormat.Rewarded).ToList();
        // The two interstitials are one load from the start and one from the show that found
        // nothing ready. The fail-over names AdMob as well but adds no third, because it is asked
        // under the latch.
        Assert.Equal(4, withExtra.Count);          // two interstitials, a banner, a big banner
        Assert.All(withExtra, l => Assert.Equal(new Dictionary<string, string> { [key] = value }, l.Extras));
        var rewarded = admob.Where(l => l.Format == AdFormat.Rewarded).ToList();
        Assert.Equal(2, rewarded.Count);
        Assert.All(rewarded, l => Assert.Empty(l.Extras));
        Assert.All(a.Sim.Loads.Where(l => l.Network != AdNetwork.AdMob), l => Assert.Empty(l.Extras));

        Assert.Equal(text, a.Sim.AppLovin.HasUserConsent);
        Assert.Equal(consent, a.Sim.IronSource.Consent);
        Assert.Equal("demoUserUnity", a.Sim.IronSource.UserId);
        // Started in this order, each with the consent as it took it; Unity Ads takes none.
        Assert.Equal([(AdNetwork.UnityAds, "none"), (AdNetwork.AdMob, key + "=" + value), (AdNetwork.AppLovin, text), (AdNetwork.IronSource, text)],
            a.Sim.Starts.Select(s => (s.Network, s.Consent)));
        // Keeps just three kinds of line, so other logging in between does not matter, while their
        // order among themselves does.
        Assert.Equal(["FromAds" + text, "ApplovinInit", "Ironsource initialize"],
            a.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("FromAds") || t is "ApplovinInit" or "Ironsource initialize"));
    }

    [Fact]
    public void Starting_again_with_a_new_answer_governs_every_later_request_and_registers_no_handler_twice()
    {
        using var a = new AdsRig(1f);
        a.Rewarded(AdScene.Rewarded, RewardedAdNetwork.None, RewardedAdNetwork.Admob);
        a.Start(false);
        a.Start(true);
        Assert.Equal("True", a.Sim.AppLovin.HasUserConsent);
        Assert.True(a.Sim.IronSource.Consent);
        // Last picks the newest interstitial load, the one that follows the second start; the
        // first start's load was made under the refusal.
        Assert.Equal(new Dictionary<string, string> { ["color_bg"] = "9B30FF" }, a.Sim.Loads.Last(l => l.Format == AdFormat.Interstitial && l.Network == AdNetwork.AdMob).Extras);
        Assert.Equal(["False", "True"], a.Sim.Starts.Where(s => s.Network == AdNetwork.AppLovin).Select(s => s.Consent));
        Assert.Single(a.Sim.Banners, b => b.Format == AdFormat.Banner);   // the view is replaced, not doubled

        Assert.True(a.Ads.ShowRewardedVideo(6));
        a.CloseAdvert();
        // A reward handler registered by both starts would log this line twice for the one closed
        // video, hence the exact count.
        Assert.Equal(1, a.Log.Count("Reward Given"));
    }

    [Fact]
    public void The_ironsource_interstitial_loads_five_real_seconds_after_the_start_even_while_the_game_is_paused()
    {
        using var a = new AdsRig(1f);
        // Game time stands still, so a delay counted in scaled time would never run out.
        a.Rig.Rt.Time.TimeScale = 0f;
        // Calls Initialize directly because the rig's Start would also run 0.3 s and shift the
        // times measured below.
        a.Ads.Initialize(false);
        // 4.9 s is 245 frames of 0.02 s; the 0.2 s that follows makes 5.1, so the two checks
        // enclose the five-second mark.
        a.Seconds(4.9f);
        Assert.False(a.Log.Contains("Ironsource load hogya h  "));
        Assert.DoesNotContain(a.Sim.Loads, l => l.Network == AdNetwork.IronSource && l.Format == AdFormat.Interstitial);
        a.Seconds(0.2f);
        Assert.Equal(1, a.Log.Count("Ironsource load hogya h  "));
        Assert.Single(a.Sim.Loads, l => l.Network == AdNetwork.IronSource && l.Format == AdFormat.Interstitial);
        // Longer than the rig's 0.1 s load time, so the load just requested has been answered.
        a.Seconds(0.2f);
        Assert.True(a.Sim.IronSource.isInterstitialReady());
    }

    [Fact]
    public void A_shown_ironsource_interstitial_logs_starts_again_and_loads_the_next_three_seconds_later()
    {
        using var a = new AdsRig(1f);
        a.Interstitials(AdScene.Fail, InterstitialAdNetwork.None, InterstitialAdNetwork.Ironsource);
        // 5.3 s covers the five-second delay and the 0.1 s load, so an ironSource advert is ready
        // to show.
        a.Start(false, 5.3f);
        a.Ads.ShowInterstitial((int)AdScene.Fail);
        // The game's own lines, without the diagnostic ones that tell the waterfall and the networks' answers.
        var lines = a.Log.Lines.Select(l => l.Text).Where(t => !t.StartsWith("Adverts: ") && !t.Contains("(simulated)")).ToList();
        // Searches from the end to find this show, then requires the next two lines to follow it
        // directly. An "Ironsource initialize" line from the first start therefore cannot satisfy
        // the check.
        int at = lines.LastIndexOf("showironsource interstitial ");
        Assert.Equal(["showironsource interstitial ", "Ironsource ka ads aagya h ", "Ironsource initialize"], lines.Skip(at).Take(3));
        Assert.Equal(AdNetwork.IronSource, a.Sim.Current!.Network);
        // Counted before the wait, so that exactly one further load is required between 2.9 and
        // 3.1 s after the show.
        int loads = a.Log.Count("Ironsource load hogya h  ");
        a.Seconds(2.9f);                           // real time: the advert on screen does not hold it
        Assert.Equal(loads, a.Log.Count("Ironsource load hogya h  "));
        a.Seconds(0.2f);
        Assert.Equal(loads + 1, a.Log.Count("Ironsource load hogya h  "));
    }

    [Fact]
    public void An_empty_id_is_taken_with_a_clear_warning_and_never_fills()
    {
        using var a = new AdsRig(1f);
        a.Ads.AdmobInterstitialId = "";
        a.Ads.UnityAdsId = "";
        a.Ads.AppLovin_SDK_KEY = "";
        a.Interstitials(AdScene.Pause, InterstitialAdNetwork.Admob, InterstitialAdNetwork.Unity);
        a.Start(false, 1f);
        Assert.Contains(a.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("interstitial ad-unit id is empty"));
        Assert.Contains(a.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Unity Ads (simulated): the game id is empty"));
        Assert.Contains(a.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("AppLovin (simulated): the SDK key is empty"));
        // && binds tighter than ||, so this selects all Unity Ads and AppLovin loads but just the
        // interstitial loads of AdMob.
        Assert.All(a.Sim.Loads.Where(l => l.Network is AdNetwork.UnityAds or AdNetwork.AppLovin || l.Format == AdFormat.Interstitial && l.Network == AdNetwork.AdMob),
            l => Assert.Equal(AdLoadOutcome.InvalidId, l.Outcome));
        // The AdMob rewarded id was left as the rig set it, so an empty id for one format must not
        // stop another format of the same network.
        Assert.Contains(a.Sim.Loads, l => l.Network == AdNetwork.AdMob && l.Format == AdFormat.Rewarded && l.Outcome == AdLoadOutcome.Filled);
        a.Ads.ShowInterstitial(3);
        // Every network would fill here, so it is the refused ids that keep both Unity Ads, from
        // the rotation, and its AdMob fail-over from showing.
        Assert.Null(a.Sim.Current);
    }

    [Fact]
    public void One_manager_survives_scene_loads_and_a_second_one_removes_itself()
    {
        var rig = new GameRig(0);
        // The builder adds a manager on every load, so the second load creates a rival to the one
        // that survived the first.
        var scenes = new CodeScenes((i, scene) => scene.CreateObject("AdsManager").AddComponent<AdsManager>());
        rig.Rt.Scenes.Source = scenes;
        try
        {
            Assert.True(rig.Rt.Scenes.LoadNow(0));
            var first = AdsManager.Instance;
            Assert.NotNull(first);
            Assert.True(rig.Rt.Scenes.LoadNow(1));
            rig.Step(2);
            Assert.Same(first, AdsManager.Instance);
            Assert.True(first.Exists());
            var all = new List<AdsManager>();
            rig.Rt.Scenes.FindAll(all);
            Assert.Single(all);
        }
        finally
        {
            // Runs even when an assertion throws; otherwise the static Instance would carry this
            // manager into the next test.
            AdsManager.Instance = null;
        }
    }
}
