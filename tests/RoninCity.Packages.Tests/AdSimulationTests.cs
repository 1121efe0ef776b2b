/*
 * Runs the simulated advert networks without the rest of the game and checks their loads, shows
 * and records. Make builds a runtime with a seed and one fill rate for all networks, and a test
 * then starts the networks it needs, makes requests and runs frames of Dt until they are answered.
 * Loads and Shows keep a record of each accepted request, and Current is the advert on screen. A
 * network has to be started before it takes any request, and time moves only through rt.Run.
 */
using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;
using RoninCity.Packages.AdNetworks.AdMob;
using RoninCity.Packages.AdNetworks.UnityAds;

namespace RoninCity.Packages.Tests;

/// <summary>The simulated networks on their own: fills and latencies from the seed, nothing before a start, one advert at a time.</summary>
public class AdSimulationTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// The runtime's own seed is fixed at 1, so two runs with different results differ because of
    /// sim.Seed or the fill rate. Errors in callbacks are thrown, so they fail the test.
    /// </summary>
    private static (Runtime rt, AdSimulation sim) Make(int seed = AdSimulation.DefaultSeed, float fill = 0.5f)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        rt.Scenes.NewScene(0);
        var sim = AdSimulation.Of(rt);
        sim.Seed = seed;
        foreach (var n in AdNetworkNames.All) sim.SetFillRate(n, fill);
        return (rt, sim);
    }

    // Twenty AdMob interstitial loads, one after another; what each came to and when it was answered.
    private static List<(AdLoadOutcome, double)> TwentyLoads(int seed, float fill)
    {
        // Each call builds a new runtime and simulation, so runs share no random state and can be
        // compared with each other.
        var (rt, sim) = Make(seed, fill);
        sim.AdMob.Initialize("app");
        var request = new AdRequest.Builder().AddExtra("npa", "1").Build();
        for (int i = 0; i < 20; i++)
        {
            sim.AdMob.CreateInterstitial("unit").LoadAd(request);
            // 120 frames of 0.02 s are 2.4 s, longer than the slowest answer of about 2 s, so each
            // load is answered before the next is made.
            rt.Run(120, Dt);
        }
        return sim.Loads.Select(l => (l.Outcome, Math.Round(l.AnsweredAt - l.RequestedAt, 3))).ToList();
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_and_latencies_and_the_fill_rate_holds_at_its_ends()
    {
        var a = TwentyLoads(19, 0.5f);
        Assert.Equal(a, TwentyLoads(19, 0.5f));
        Assert.NotEqual(a, TwentyLoads(20, 0.5f));
        Assert.Contains(a, l => l.Item1 == AdLoadOutcome.Filled);
        Assert.Contains(a, l => l.Item1 == AdLoadOutcome.NoFill);
        // Latencies lie between 0.6 and 2.0 s. Answers arrive on frames, so one frame of slack is
        // allowed at each end.
        Assert.All(a, l => Assert.InRange(l.Item2, 0.6 - Dt, 2.0 + Dt));
        // At a rate of 0 or 1 chance plays no part: all twenty loads must come out the same.
        Assert.All(TwentyLoads(19, 0f), l => Assert.Equal(AdLoadOutcome.NoFill, l.Item1));
        Assert.All(TwentyLoads(19, 1f), l => Assert.Equal(AdLoadOutcome.Filled, l.Item1));
    }

    [Fact]
    public void Nothing_loads_or_shows_before_a_network_is_started()
    {
        // With a fill rate of 1 an empty result can't be put down to an unlucky load.
        var (rt, sim) = Make(fill: 1f);
        var inter = sim.AdMob.CreateInterstitial("unit");
        inter.LoadAd(new AdRequest.Builder().Build());
        sim.UnityAds.Show();
        sim.AppLovin.PreloadInterstitial();
        sim.AppLovin.ShowInterstitial();
        sim.IronSource.loadInterstitial();
        sim.IronSource.showInterstitial();
        rt.Run(200, Dt);
        Assert.Empty(sim.Loads);
        Assert.Empty(sim.Shows);
        Assert.Null(sim.Current);
        Assert.False(inter.IsLoaded());
        Assert.False(sim.UnityAds.IsReady());
        // Six calls are made too early, two of them to AppLovin and two to IronSource, yet each
        // network warns only once.
        Assert.Equal(4, rt.Log.Lines.Count(l => l.Level == LogLevel.Warning));   // one warning from each network
    }

    [Fact]
    public void One_full_screen_advert_at_a_time_and_unattended_ones_leave_as_soon_as_they_may()
    {
        var (rt, sim) = Make(fill: 1f);
        sim.AutoDismiss = true;
        var results = new List<ShowResult>();
        sim.UnityAds.Initialize("game", false);
        sim.AppLovin.SetSdkKey("key");
        sim.AppLovin.InitializeSdk();
        sim.AppLovin.PreloadInterstitial();
        // 2.4 s is enough for the AppLovin preload to be answered, so the refusal below can't be
        // due to a missing advert.
        rt.Run(120, Dt);
        sim.UnityAds.Show(UnityAdsSdk.RewardedPlacement, new ShowOptions { resultCallback = results.Add });
        Assert.Equal(AdFormat.Rewarded, sim.Current!.Format);
        sim.AppLovin.ShowInterstitial();                  // refused while the video is up; the advert stays preloaded
        Assert.True(sim.AppLovin.HasPreloadedInterstitial());

        // Stops five frames before the end of the video. The ten frames after that carry it five
        // past the end, so the close is pinned to within 0.1 s on either side.
        rt.Run((int)(sim.VideoSeconds / Dt) - 5, Dt);
        Assert.NotNull(sim.Current);                      // a video is never skipped by itself
        rt.Run(10, Dt);
        Assert.Null(sim.Current);
        Assert.Equal([ShowResult.Finished], results);

        // The advert refused earlier was kept, so it can be shown now without another load. With
        // AutoDismiss on it goes as soon as closing is allowed, and two extra frames allow for
        // rounding.
        sim.AppLovin.ShowInterstitial();
        rt.Run((int)(sim.InterstitialCloseSeconds / Dt) + 2, Dt);
        Assert.Null(sim.Current);
        Assert.Equal(["finished", "closed"], sim.Shows.Select(s => s.Result));
    }
    [Fact]
    public void A_long_session_keeps_the_latest_records_answers_every_request_and_counts_what_it_dropped()
    {
        var (rt, sim) = Make(fill: 1f);
        sim.AdMob.Initialize("app");
        var request = new AdRequest.Builder().Build();
        // Going 500 over the limit makes sure that both histories have to drop old records.
        int total = AdSimulation.HistoryLimit + 500;
        AdLoadRecord? first = null;
        for (int i = 0; i < total; i++)
        {
            sim.AdMob.CreateInterstitial("unit" + i).LoadAd(request);
            // Keeps hold of the first record while it is still in the list, so its outcome can be
            // read after the history has dropped it.
            first ??= sim.Loads[0];
            sim.NotePlacementRequest("placement" + i, "AdMob", "filled", failOver: false);
        }
        // No frames ran during the loop, so all requests are waiting at once. 150 frames are 3 s,
        // more than the longest latency.
        rt.Run(150, Dt);

        // The range leaves room for old records to go in batches: the count may fall to half the
        // limit but never pass it.
        Assert.InRange(sim.Loads.Count, AdSimulation.HistoryLimit / 2, AdSimulation.HistoryLimit);
        Assert.InRange(sim.PlacementRequests.Count, AdSimulation.HistoryLimit / 2, AdSimulation.HistoryLimit);
        Assert.Equal("unit" + (total - 1), sim.Loads[^1].AdUnit);
        Assert.Equal("placement" + (total - 1), sim.PlacementRequests[^1].Placement);
        // Each pass adds one load and one placement request, 2 * total records in all. Whatever is
        // no longer in the two lists must have been counted as dropped.
        Assert.Equal(2 * total - sim.Loads.Count - sim.PlacementRequests.Count, sim.RecordsDropped);
        Assert.DoesNotContain(first, sim.Loads);
        Assert.Equal(AdLoadOutcome.Filled, first!.Outcome);   // dropped from the history, still answered
        Assert.All(sim.Loads, l => Assert.Equal(AdLoadOutcome.Filled, l.Outcome));
    }
}
