using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Packages.AdNetworks;
using static RoninCity.Game.Ads.AdsManager.AdPlaceholder;

namespace RoninCity.Game.Tests.Ads;

/// <summary>
/// An ad manager in a small scene with a nine-entry placement table (every placement: no networks unless a test
/// sets them), placeholder ids, quick loads (0.1 s) and every network filling unless told otherwise.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const float Dt = 0.02f;
    public readonly GameRig Rig = new(0);
    public readonly AdsManager Ads;
    public readonly AdSimulation Sim;

    public AdsRig(float fill = 1f)
    {
        Sim = AdSimulation.Of(Rig.Rt);
        foreach (var n in AdNetworkNames.All) Sim.SetFillRate(n, fill);
        Sim.MinLoadSeconds = Sim.MaxLoadSeconds = 0.1f;
        Ads = Rig.Make("AdsManager").AddComponent<AdsManager>();
        for (int i = 0; i < 9; i++) Ads.adPlaceholdersList.Add(new AdsManager.AdPlaceholder { adScene = (AdScene)i });
        Ads.AdmobAppId = "app";
        Ads.AdmobInterstitialId = "inter";
        Ads.AdmobBannerId = "banner";
        Ads.AdmobBigBannerId = "big";
        Ads.AdmobRewardedVideoId = "rewarded";
        Ads.UnityAdsId = "game";
        Ads.IronSourceappKey = "key";
        Ads.AppLovin_SDK_KEY = "sdk";
    }

    public GameLog Log => Rig.Rt.Log;

    public AdsManager.AdPlaceholder Place(AdScene scene) => Ads.adPlaceholdersList[(int)scene];

    public void Interstitials(AdScene scene, InterstitialAdNetwork fail, params InterstitialAdNetwork[] rotation)
    {
        var p = Place(scene);
        p.interstitialAds = rotation.ToList();
        p.interstitialFailAd = fail;
    }

    public void Rewarded(AdScene scene, RewardedAdNetwork fail, params RewardedAdNetwork[] rotation)
    {
        var p = Place(scene);
        p.rewardedAds = rotation.ToList();
        p.rewardedFailAd = fail;
    }

    /// <summary>Starts the networks and lets every first load answer.</summary>
    public void Start(bool consent = false, float settle = 0.3f)
    {
        Ads.Initialize(consent);
        Seconds(settle);
    }

    public void Seconds(float s) => Rig.Rt.Run((int)MathF.Round(s / Dt), Dt);

    /// <summary>The placement requests that were not fail-overs, as "network:outcome".</summary>
    public List<string> FirstTries() => Sim.PlacementRequests.Where(r => !r.FailOver).Select(r => r.Network + ":" + r.Outcome).ToList();

    public List<string> All() => Sim.PlacementRequests.Select(r => (r.FailOver ? "fail-over " : "") + r.Network + ":" + r.Outcome).ToList();

    /// <summary>Closes the advert on screen once its close button works (a video: watched to the end).</summary>
    public void CloseAdvert()
    {
        var ad = Sim.Current ?? throw new InvalidOperationException("no advert on screen");
        for (int i = 0; i < 2000 && !ad.CanClose; i++) Rig.Rt.Run(1, Dt);
        Assert.True(ad.Close());
    }

    public void Dispose() => AdsManager.Instance = null;
}
