/*
 * Turns a placement number into a network call. The public methods check that adverts may run,
 * look up the placement's entry in adPlaceholdersList and take the network at its rotation index;
 * the enum switches then call that network's show method. A network with nothing ready may
 * re-enter CallInterstitialAd or CallRewardedAd with isFailCall true, which uses the entry's
 * single fail-over network and leaves the rotation alone. The _failCall flag follows this nesting
 * so that Note can label each attempt.
 */
namespace RoninCity.Game.Ads;

public partial class AdsManager
{
    /// <summary>Shows an interstitial for the placement <paramref name="sceneIndex"/> (an <see cref="AdPlaceholder.AdScene"/>).</summary>
    public virtual void ShowInterstitial(int sceneIndex)
    {
        if (AdsOff || NotStarted()) return;
        var p = Placement(sceneIndex);
        // The empty-list check must precede Wrap, which would otherwise divide by zero.
        if (p == null || p.interstitialAds.Count == 0) return;
        // A request the frequency rule holds back asks no network, so the rotation stays where it is.
        if (HeldByRule(sceneIndex)) return;
        // The folded index is stored back because CallInterstitialAd reads the field itself. With
        // three networks, 5 becomes 2 and -1 also becomes 2.
        p.interstitialAdCallIndex = Wrap(p.interstitialAdCallIndex, p.interstitialAds.Count);
        CallInterstitialAd(sceneIndex, false);
        // The rotation moves on after every request, whatever came of it.
        p.interstitialAdCallIndex++;
        // With two networks the index runs 0, 1, 0, 1. A fail-over inside the request does not
        // advance it again.
        if (p.interstitialAdCallIndex == p.interstitialAds.Count) p.interstitialAdCallIndex = 0;
    }

    /// <summary>Starts a rewarded video for the placement; true when a network started showing one. Ads-off does not stop it.</summary>
    public bool ShowRewardedVideo(int sceneIndex)
    {
        if (NotStarted()) return false;
        var p = Placement(sceneIndex);
        if (p == null || p.rewardedAds.Count == 0) return false;
        p.rewardedAdCallIndex = Wrap(p.rewardedAdCallIndex, p.rewardedAds.Count);
        // The result is held until the rotation has moved, so a failed request also passes the
        // turn to the next network.
        bool r = CallRewardedAd(sceneIndex, false);
        p.rewardedAdCallIndex++;
        if (p.rewardedAdCallIndex == p.rewardedAds.Count) p.rewardedAdCallIndex = 0;
        return r;
    }

    public void ShowBanner(int sceneIndex)
    {
        if (AdsOff || NotStarted()) return;
        // The pattern does not match null, so a number missing from the table shows nothing beyond
        // Placement's warning.
        if (Placement(sceneIndex) is { bannerAd: AdPlaceholder.BannerAdNetwork.Admob }) ShowAdmobBanner();
    }

    public void HideBanner() => HideAdmobBanner();

    public void ShowBigBanner(int sceneIndex)
    {
        if (AdsOff || NotStarted()) return;
        if (Placement(sceneIndex) is { bigBannerAd: AdPlaceholder.BigBannerAdNetwork.Admob }) ShowAdmobBigBanner();
    }

    public void HideBigBanner() => HideAdmobBigBanner();

    /// <summary>
    /// Indexes the table directly, so sceneIndex must already have passed Placement, and for a
    /// first call the rotation index must have been wrapped.
    /// </summary>
    internal void CallInterstitialAd(int sceneIndex, bool isFailCall)
    {
        var p = adPlaceholdersList[sceneIndex];
        var network = isFailCall ? p.interstitialFailAd : p.interstitialAds[p.interstitialAdCallIndex];
        // Calls nest: the first network's method makes the fail-over call before it returns.
        // Restoring the outer value keeps the flag right for whatever the first request does
        // afterwards.
        bool outer = _failCall;
        _failCall = isFailCall;
        InterstitialCallByEnumIndex(network, sceneIndex);
        _failCall = outer;
    }

    internal void InterstitialCallByEnumIndex(AdPlaceholder.InterstitialAdNetwork adIndex, int sceneIndex)
    {
        switch (adIndex)
        {
            case AdPlaceholder.InterstitialAdNetwork.Admob: ShowAdmobInterstitial(sceneIndex); break;
            case AdPlaceholder.InterstitialAdNetwork.Ironsource: ShowIronsourceInterstitial(sceneIndex); break;
            case AdPlaceholder.InterstitialAdNetwork.Unity: ShowUnityAd(sceneIndex); break;
            case AdPlaceholder.InterstitialAdNetwork.Applovin: ShowApplovinAd(sceneIndex); break;
            // Also ends a fail-over whose network is none of the four; the latch set by the first
            // network then stays until its timer runs out.
            default: Note(sceneIndex, "None", "no network"); break;
        }
    }

    /// <summary>
    /// Rewarded counterpart of CallInterstitialAd. The bool travels back through both levels, so a
    /// video started by the fail-over network reaches ShowRewardedVideo as true.
    /// </summary>
    internal bool CallRewardedAd(int sceneIndex, bool isFailCall)
    {
        var p = adPlaceholdersList[sceneIndex];
        var network = isFailCall ? p.rewardedFailAd : p.rewardedAds[p.rewardedAdCallIndex];
        bool outer = _failCall;
        _failCall = isFailCall;
        bool r = RewardedCallByEnumIndex(network, sceneIndex);
        _failCall = outer;
        return r;
    }

    internal bool RewardedCallByEnumIndex(AdPlaceholder.RewardedAdNetwork adIndex, int sceneIndex)
    {
        switch (adIndex)
        {
            case AdPlaceholder.RewardedAdNetwork.Admob: return ShowRewardedAdmob(sceneIndex);
            case AdPlaceholder.RewardedAdNetwork.Unity: return ShowAdRewardedUnity(sceneIndex);
            case AdPlaceholder.RewardedAdNetwork.Ironsource: return ShowRewardedAdIronsource(sceneIndex);
            default:
                // Noted under the enum value's own name, and false tells the caller that no video
                // started.
                Note(sceneIndex, adIndex.ToString(), "no rewarded network");
                return false;
        }
    }

    /// <summary>
    /// Takes a network rather than a placement, so no table lookup happens; ShowAdmobBanner still
    /// checks ads-off and a missing view.
    /// </summary>
    internal void BannerCallByEnumIndex(AdPlaceholder.BannerAdNetwork adIndex)
    {
        if (adIndex == AdPlaceholder.BannerAdNetwork.Admob) ShowAdmobBanner();
    }

    internal void BigBannerCallByEnumIndex(AdPlaceholder.BigBannerAdNetwork adIndex)
    {
        if (adIndex == AdPlaceholder.BigBannerAdNetwork.Admob) ShowAdmobBigBanner();
    }

    /// <summary>The table's entry for a placement number, or null (with a warning) when the table has none.</summary>
    private AdPlaceholder? Placement(int sceneIndex)
    {
        // A slot inside the range can itself be null and is treated like a missing one. With five
        // entries, 0 to 4 are valid.
        if (sceneIndex >= 0 && sceneIndex < adPlaceholdersList.Count && adPlaceholdersList[sceneIndex] != null) return adPlaceholdersList[sceneIndex];
        Log.Warning($"Adverts: the placement table has no entry {sceneIndex} (it has {adPlaceholdersList.Count}); the request is ignored");
        return null;
    }

    // A start index written outside its list would break the rotation; it is folded back into the list.
    private static int Wrap(int index, int count) => index >= 0 && index < count ? index : ((index % count) + count) % count;

    /// <summary>
    /// Reads _failCall, so it must run while the attempt it describes is current. The show methods
    /// call it before failing over, which records attempts in the order they were made.
    /// </summary>
    private void Note(int sceneIndex, string network, string outcome)
    {
        string placement = PlacementName(sceneIndex);
        Networks.NotePlacementRequest(placement, network, outcome, _failCall);
        Log.Info($"Adverts: {placement} {(_failCall ? "fail-over " : "")}{network}: {outcome}");
    }

    /// <summary>
    /// The table may be longer than the enum; a number without a name there is written as digits.
    /// </summary>
    private static string PlacementName(int sceneIndex) =>
        Enum.IsDefined(typeof(AdPlaceholder.AdScene), sceneIndex) ? ((AdPlaceholder.AdScene)sceneIndex).ToString() : sceneIndex.ToString();
}
