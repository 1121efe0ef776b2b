/*
 * Exercises how an advert request finds its network: the placement's rotation names one, a network
 * that is not ready hands over to the placement's fail-over, and a latch then holds back further
 * failures for half a second of game time. Tests configure placements on an AdsRig, call the Show
 * methods and read the simulation's PlacementRequests, mostly as "network:outcome" strings. The
 * fill rate selects the path, since 0 leaves a network not ready and 1 lets it fill. Banners,
 * rewarded videos, the ShowAds preference and requests that are too early or name a missing
 * placement are covered too.
 */
using RoninCity.Game.Ads;
using RoninCity.Packages.AdNetworks;
using static RoninCity.Game.Ads.AdsManager.AdPlaceholder;

namespace RoninCity.Game.Tests.Ads;

public sealed class AdsWaterfallTests
{
    /// <summary>
    /// Runs with nothing filling and with everything filling. The expected order is the same for
    /// both, because the rotation moves on with each request whether or not an advert was shown.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Each_placement_keeps_its_own_rotation_whatever_each_request_came_to(float fill)
    {
        using var a = new AdsRig(fill);
        a.Interstitials(AdScene.Pause, InterstitialAdNetwork.None, InterstitialAdNetwork.Admob, InterstitialAdNetwork.Unity);
        a.Interstitials(AdScene.Complete, InterstitialAdNetwork.None, InterstitialAdNetwork.Unity, InterstitialAdNetwork.Admob);
        a.Start();
        var pause = (int)AdScene.Pause;
        var order = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            a.Ads.ShowInterstitial(pause);
            // Slips in a request for another placement with no time in between. Complete must
            // begin at its own first network, Unity, and Pause must carry on with Admob as if
            // nothing had happened.
            if (i == 1) a.Ads.ShowInterstitial((int)AdScene.Complete);
            if (a.Sim.Current != null) a.CloseAdvert();
            a.Seconds(0.6f);     // past the latch and the reloads
        }
        var tries = a.Sim.PlacementRequests.Where(r => !r.FailOver).Select(r => r.Placement + " " + r.Network).ToList();
        Assert.Equal(["Pause Admob", "Pause Unity", "Complete Unity", "Pause Admob", "Pause Unity", "Pause Admob"], tries);
        // Five requests over two networks leave 5 mod 2 = 1, the Unity entry that a sixth request
        // would take. The index is wrapped to the list and is not a running total.
        Assert.Equal(1, a.Place(AdScene.Pause).interstitialAdCallIndex);
        if (fill == 0f) Assert.Empty(a.Sim.Shows);
        else Assert.NotEmpty(a.Sim.Shows);
    }

    [Fact]
    public void A_network_not_ready_fails_over_once_and_the_latch_holds_further_failures_for_half_a_second()
    {
        using var a = new AdsRig(0f);
        a.Interstitials(AdScene.Pause, InterstitialAdNetwork.Unity, InterstitialAdNetwork.Admob);
        a.Start();
        int pause = (int)AdScene.Pause;
        // Taken after the start, so that the start's own load is left out of the comparisons
        // below.
        int admobLoads = AdmobInterstitialLoads(a);

        a.Ads.ShowInterstitial(pause);
        // The first failure sets the latch and passes the request on. The fail-over then fails
        // under that latch, which is why it is not passed on again.
        Assert.Equal(["Admob:not ready", "fail-over Unity:not ready (latched)"], a.All());
        Assert.Equal(admobLoads + 1, AdmobInterstitialLoads(a));   // a fresh interstitial was requested

        a.Seconds(0.4f);
        a.Ads.ShowInterstitial(pause);                            // inside the latch: nothing more happens
        Assert.Equal("Admob:not ready (latched)", a.All()[^1]);
        // Two records from the first request and one from this: no fail-over was tried.
        Assert.Equal(3, a.All().Count);
        Assert.Equal(admobLoads + 1, AdmobInterstitialLoads(a));

        // The refused attempt at 0.4 s must not restart the wait; if it did, the latch would hold
        // until about 0.9 s and the request below would still be latched.
        a.Seconds(0.14f);                                          // 0.54 s after the first failure
        a.Ads.ShowInterstitial(pause);
        Assert.Equal(["Admob:not ready", "fail-over Unity:not ready (latched)"], a.All()[^2..]);
    }

    [Fact]
    public void The_latch_waits_in_game_time_so_a_paused_game_keeps_it()
    {
        using var a = new AdsRig(0f);
        a.Interstitials(AdScene.Pause, InterstitialAdNetwork.Unity, InterstitialAdNetwork.Admob);
        a.Start();
        a.Rig.Rt.Time.TimeScale = 0f;
        a.Ads.ShowInterstitial((int)AdScene.Pause);
        // Four times the latch's length in real time, so a latch that ignored the time scale would
        // have opened by now.
        a.Seconds(2f);
        a.Ads.ShowInterstitial((int)AdScene.Pause);
        Assert.Equal("Admob:not ready (latched)", a.All()[^1]);
    }

    [Fact]
    public void A_ready_fail_over_network_shows_the_advert_and_clears_the_latch_at_once()
    {
        using var a = new AdsRig(1f);
        // Empties AdMob alone, and before the start, so that its very first load already fails
        // while Unity Ads fills.
        a.Sim.SetFillRate(AdNetwork.AdMob, 0f);
        a.Interstitials(AdScene.Fail, InterstitialAdNetwork.Unity, InterstitialAdNetwork.Admob);
        a.Interstitials(AdScene.Pause, InterstitialAdNetwork.None, InterstitialAdNetwork.Applovin);
        a.Start();
        a.Ads.ShowInterstitial((int)AdScene.Fail);
        Assert.Equal(["Admob:not ready", "fail-over Unity:shown"], a.All());
        Assert.Equal(AdNetwork.UnityAds, a.Sim.Current!.Network);
        a.CloseAdvert();
        // Not latched any more: a network not ready at once after the show fails over again.
        a.Ads.ShowInterstitial((int)AdScene.Fail);
        // Unity Ads has just been used and has no new advert ready, so the fail-over fails this
        // time. Had the latch stayed set, the last record would be Admob's own "(latched)" and no
        // fail-over would follow.
        Assert.Equal(["Admob:not ready", "fail-over Unity:not ready (latched)"], a.All()[^2..]);
    }

    [Fact]
    public void The_same_network_as_its_own_fail_over_is_asked_once_more_and_does_nothing()
    {
        using var a = new AdsRig(0f);
        a.Interstitials(AdScene.Pause, InterstitialAdNetwork.Admob, InterstitialAdNetwork.Admob);
        a.Start();
        int loads = AdmobInterstitialLoads(a);
        a.Ads.ShowInterstitial((int)AdScene.Pause);
        Assert.Equal(["Admob:not ready", "fail-over Admob:not ready (latched)"], a.All());
        // Two requests are recorded but just one load is added: the first ask requests it, and the
        // second, made under the latch, requests nothing.
        Assert.Equal(loads + 1, AdmobInterstitialLoads(a));
    }

    [Fact]
    public void An_applovin_interstitial_that_is_not_preloaded_only_preloads_and_never_fails_over()
    {
        using var a = new AdsRig(0f);
        a.Interstitials(AdScene.Pause, InterstitialAdNetwork.Unity, InterstitialAdNetwork.Applovin);
        a.Start();
        int preloads = a.Sim.Loads.Count(l => l.Network == AdNetwork.AppLovin);
        a.Ads.ShowInterstitial((int)AdScene.Pause);
        Assert.Equal(["Applovin:not ready (no fail-over)"], a.All());
        Assert.Equal(preloads + 1, a.Sim.Loads.Count(l => l.Network == AdNetwork.AppLovin));
        var lines = a.Log.Lines.Select(l => l.Text).ToList();
        Assert.True(lines.IndexOf("ShowInter_Applovin_Bhair") < lines.IndexOf("Fail_Applovin"));
        // The list is compared by whole entries, so "ShowInter_Applovin_Bhair" does not count as a
        // match here.
        Assert.DoesNotContain("ShowInter_Applovin", lines);

        a.Sim.SetFillRate(AdNetwork.AppLovin, 1f);
        a.Seconds(0.6f);
        a.Ads.ShowApplovinAd((int)AdScene.Pause);        // still none: this one preloads again, and fills
        // Well over the rig's 0.1 s load time, so the preload from the call above has been
        // answered before the next call.
        a.Seconds(0.6f);
        a.Ads.ShowApplovinAd((int)AdScene.Pause);
        Assert.True(a.Log.Contains("ShowInter_Applovin"));
        Assert.True(a.Log.Contains("Inter_ApplovinShow"));
        Assert.Equal(AdNetwork.AppLovin, a.Sim.Current!.Network);
        Assert.Equal(AdLoadOutcome.Pending, a.Sim.Loads[^1].Outcome);  // the next one is preloading already
    }

    /// <summary>
    /// Ads count as off for non-zero values such as these, a negative one included, and not just
    /// for 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-3)]
    [InlineData(7)]
    public void Ads_off_stops_interstitials_and_banners_but_not_rewarded_videos(int showAds)
    {
        using var a = new AdsRig(1f);
        a.Interstitials(AdScene.Pause, InterstitialAdNetwork.Unity, InterstitialAdNetwork.Admob);
        a.Rewarded(AdScene.Rewarded, RewardedAdNetwork.None, RewardedAdNetwork.Admob);
        a.Place(AdScene.Pause).bannerAd = BannerAdNetwork.Admob;
        a.Place(AdScene.Pause).bigBannerAd = BigBannerAdNetwork.Admob;
        a.Rig.Rt.Prefs.SetInt("ShowAds", showAds);
        a.Start();
        a.Ads.ShowInterstitial((int)AdScene.Pause);
        a.Ads.ShowApplovinAd((int)AdScene.Pause);
        a.Ads.ShowBanner((int)AdScene.Pause);
        a.Ads.ShowBigBanner((int)AdScene.Pause);
        var call = a.Rig.Make("Caller").AddComponent<AdsCall>();   // the scene buttons' route
        call.Addscall((int)AdScene.Pause);
        call.AddsBanner((int)AdScene.Pause);
        call.BigBannerCall((int)AdScene.Pause);
        a.Seconds(0.5f);
        // No record at all means the request stops before a network is asked, which differs from a
        // recorded "not ready".
        Assert.Empty(a.Sim.PlacementRequests);
        Assert.DoesNotContain(a.Sim.Banners, b => b.OnScreen);
        Assert.Null(a.Sim.Current);

        // Uses AdMob, the same network that was held back above, so the preference acts on the
        // advert's format and not on the network.
        Assert.True(a.Ads.ShowRewardedVideo((int)AdScene.Rewarded));
        Assert.Equal(AdFormat.Rewarded, a.Sim.Current!.Format);
    }

    [Fact]
    public void Banners_show_at_their_sizes_and_corners_with_a_fresh_request_each_time()
    {
        using var a = new AdsRig(1f);
        a.Place(AdScene.Mainmenu).bannerAd = BannerAdNetwork.Admob;
        a.Place(AdScene.Mainmenu).bigBannerAd = BigBannerAdNetwork.Admob;
        a.Ads.ShowBanner(0);                       // before the start: no view exists, nothing happens
        a.Start();
        Assert.DoesNotContain(a.Sim.Banners, b => b.OnScreen);
        a.Ads.ShowBanner(0);
        a.Ads.ShowBigBanner(0);
        a.Seconds(0.2f);
        var top = a.Sim.Banners.Single(b => b.Format == AdFormat.Banner);
        var big = a.Sim.Banners.Single(b => b.Format == AdFormat.BigBanner);
        Assert.True(top.OnScreen && big.OnScreen);
        // The numbers fit a 1024 x 576 screen: 352 + 320 + 352 = 1024 centres the banner along the
        // top edge, while 724 + 300 = 1024 and 326 + 250 = 576 put the big one in the bottom right
        // corner.
        Assert.Equal(new AdRect(352, 0, 320, 50), top.Rect);
        Assert.Equal(new AdRect(724, 326, 300, 250), big.Rect);
        // The banner is already loaded and was shown before, yet showing it again must still send
        // one new request.
        int loads = a.Sim.Loads.Count(l => l.Format == AdFormat.Banner);
        a.Ads.ShowBanner(0);
        Assert.Equal(loads + 1, a.Sim.Loads.Count(l => l.Format == AdFormat.Banner));
        a.Ads.HideBanner();
        a.Ads.HideBigBanner();
        Assert.DoesNotContain(a.Sim.Banners, b => b.OnScreen);
    }

    [Fact]
    public void Requests_before_the_networks_start_do_nothing_and_say_so_once_and_a_missing_placement_is_a_warning()
    {
        using var a = new AdsRig(1f);
        a.Interstitials(AdScene.Pause, InterstitialAdNetwork.Unity, InterstitialAdNetwork.Admob);
        a.Rewarded(AdScene.Rewarded, RewardedAdNetwork.None, RewardedAdNetwork.Admob);
        a.Ads.ShowInterstitial(3);
        a.Ads.ShowApplovinAd(3);
        Assert.False(a.Ads.ShowRewardedVideo(6));
        Assert.Empty(a.Sim.Loads);
        Assert.Empty(a.Sim.PlacementRequests);
        // Three early requests were made but the notice appears once, not once per request.
        Assert.Single(a.Log.Lines, l => l.Text.StartsWith("Adverts: the ad networks are not started yet"));

        a.Start();
        // The rig's table holds entries 0 to 8, so 9 is the first index past its end and -1 lies
        // just below its start. Both, like 42 further down, give a warning and leave no placement
        // request.
        a.Ads.ShowInterstitial(9);
        a.Ads.ShowInterstitial(-1);
        Assert.False(a.Ads.ShowRewardedVideo(42));
        Assert.Equal(3, a.Log.Lines.Count(l => l.Level == RoninCity.Engine.LogLevel.Warning && l.Text.Contains("placement table has no entry")));
        Assert.Empty(a.Sim.PlacementRequests);
    }

    [Fact]
    public void Rewarded_requests_return_true_only_when_a_show_started_and_applovin_or_none_give_false()
    {
        using var a = new AdsRig(0f);
        // AdMob stays empty and just ironSource fills, so a true result below can come from
        // nowhere but the fail-over.
        a.Sim.SetFillRate(AdNetwork.IronSource, 1f);
        a.Rewarded(AdScene.Rewarded, RewardedAdNetwork.Ironsource, RewardedAdNetwork.Admob, RewardedAdNetwork.Applovin);
        a.Start();
        Assert.True(a.Ads.ShowRewardedVideo(6));             // AdMob empty, ironSource's fail-over shows
        Assert.Equal(AdNetwork.IronSource, a.Sim.Current!.Network);
        a.CloseAdvert();
        // Waits out the latch, so that the next false is due to AppLovin and not to the earlier
        // failure.
        a.Seconds(0.6f);
        Assert.False(a.Ads.ShowRewardedVideo(6));            // AppLovin takes no rewarded requests
        // As this is the last record, ironSource was not tried as a fail-over after it.
        Assert.Equal("Applovin:no rewarded network", a.All()[^1]);
    }

    /// <summary>
    /// Counts requests whatever their outcome, the start's own load included, so callers compare
    /// the number before and after a step.
    /// </summary>
    private static int AdmobInterstitialLoads(AdsRig a) => a.Sim.Loads.Count(l => l.Network == AdNetwork.AdMob && l.Format == AdFormat.Interstitial);
}
