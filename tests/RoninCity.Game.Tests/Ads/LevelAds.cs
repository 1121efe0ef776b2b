using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Packages.AdNetworks;
using static RoninCity.Game.Ads.AdsManager.AdPlaceholder;

namespace RoninCity.Game.Tests.Ads;

/// <summary>
/// A level built in code (<see cref="LevelFixture"/>) with the run's ad manager beside it: every placement's
/// interstitials on AdMob alone (no fail-over), the rewarded rotation on AdMob, placeholder ids, quick loads (0.1 s),
/// every network filling unless told otherwise, and the networks started with no consent.
/// </summary>
internal sealed class LevelAds : IDisposable
{
    public const float Dt = 0.02f;
    public readonly LevelFixture F;
    public readonly AdsManager Ads;
    public readonly AdSimulation Sim;

    public LevelAds(AdsManager.FrequencyRule? rule = null, float fill = 1f, bool won = false, Action<LevelFixture>? configure = null)
    {
        F = new LevelFixture(1, configure);
        if (won) F.Rt.Prefs.SetInt("LevelsUnlocked", 2);
        Sim = AdSimulation.Of(F.Rt);
        foreach (var n in AdNetworkNames.All) Sim.SetFillRate(n, fill);
        Sim.MinLoadSeconds = Sim.MaxLoadSeconds = 0.1f;
        Ads = F.Rt.Scenes.ActiveScene.CreateObject("AdsManager").AddComponent<AdsManager>();
        if (rule != null) Ads.frequencyRule = rule;
        for (int i = 0; i < 9; i++)
            Ads.adPlaceholdersList.Add(new AdsManager.AdPlaceholder
            {
                adScene = (AdScene)i,
                interstitialAds = [InterstitialAdNetwork.Admob],
                rewardedAds = [RewardedAdNetwork.Admob],
            });
        Ads.AdmobAppId = Ads.AdmobInterstitialId = Ads.AdmobBannerId = Ads.AdmobBigBannerId = Ads.AdmobRewardedVideoId = "id";
        Ads.UnityAdsId = Ads.IronSourceappKey = Ads.AppLovin_SDK_KEY = "key";
        Ads.Initialize(false);
        Seconds(0.3f);
    }

    /// <summary>The menu scene's rule: none before the first win, three minutes apart, the win shown for two seconds.</summary>
    public static AdsManager.FrequencyRule MenuRule() =>
        new() { noInterstitialBeforeFirstWin = true, minSecondsBetweenInterstitials = 180, winShowsFirstSeconds = 2 };

    public Runtime Rt => F.Rt;

    public void Seconds(float s) => Rt.Run((int)MathF.Round(s / Dt), Dt);

    /// <summary>Real seconds in long frames (game time is capped per frame; the real clock is not).</summary>
    public void RealSeconds(float s) => Rt.Run((int)MathF.Ceiling(s / 0.5f), 0.5f);

    public int AdmobInterstitialLoads() => Sim.Loads.Count(l => l.Network == AdNetwork.AdMob && l.Format == AdFormat.Interstitial);

    /// <summary>Closes the advert on screen once it may be closed (a video: watched to its end).</summary>
    public void CloseAdvert()
    {
        var ad = Sim.Current ?? throw new InvalidOperationException("no advert on screen");
        for (int i = 0; i < 2000 && !ad.CanClose; i++) Rt.Run(1, Dt);
        Assert.True(ad.Close());
    }

    /// <summary>The last enemy goes down: the objective is met and the complete screen opens a second later.</summary>
    public void LastKill()
    {
        F.Gm.enemiesDefeated = F.Gm.levelEnemies - 1;
        F.Gm.EnemyKilled();
    }

    public void Dispose() => AdsManager.Instance = null;
}
