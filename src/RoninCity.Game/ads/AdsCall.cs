using RoninCity.Engine;

namespace RoninCity.Game.Ads;

/// <summary>Lets scene buttons and events reach the ad manager's placements by number.</summary>
public sealed class AdsCall : Behaviour
{
    public void Addscall(int ad) => AdsManager.Instance?.ShowInterstitial(ad);

    public void AddsBanner(int ad) => AdsManager.Instance?.ShowBanner(ad);

    public void BigBannerCall(int ad) => AdsManager.Instance?.ShowBigBanner(ad);
}
