/*
 * Plays adverts on each network's SDK object, with one method per network and kind of advert. The
 * placement code picks a network and calls its method here; when nothing is ready, the method
 * calls back into CallInterstitialAd or CallRewardedAd for the placement's fail-over network. The
 * adfail latch, shared by interstitials and rewarded videos, ends that loop: the second network
 * finds it set and stops. It clears on a successful show or 0.5 game seconds after it was last
 * set.
 */
using RoninCity.Packages.AdNetworks.UnityAds;

namespace RoninCity.Game.Ads;

public partial class AdsManager
{
    // Each network's show: shown if it has an advert ready; otherwise, unless the latch is already set, set the latch,
    // have the network prepare another and try the placement's fail-over network once.

    internal void ShowAdmobInterstitial(int sceneIndex)
    {
        if (AdsOff) return;
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            // A success releases the latch at once, so the next request may fail over again
            // without waiting for the timer.
            adfail = false;
            Note(sceneIndex, "Admob", "shown");
            NoteInterstitialShown();
        }
        else if (adfail) Note(sceneIndex, "Admob", "not ready (latched)");
        else
        {
            // Must come before the fail-over call. If the placement's fail-over is Admob too, the
            // second pass finds adfail set and ends at "latched"; without it the two methods would
            // call each other endlessly.
            Latch();
            RequestInterstitial();
            Note(sceneIndex, "Admob", "not ready");
            CallInterstitialAd(sceneIndex, true);
        }
    }

    internal void ShowIronsourceInterstitial(int sceneIndex)
    {
        if (AdsOff) return;
        Log.Info("showironsource interstitial ");
        var ironsource = Networks.IronSource;
        if (ironsource.isInterstitialReady())
        {
            ironsource.showInterstitial();
            Log.Info("Ironsource ka ads aagya h ");
            adfail = false;
            Note(sceneIndex, "Ironsource", "shown");
            NoteInterstitialShown();
            // Sends consent, user id and app key again, then loads the next interstitial after 3
            // real seconds, so a paused game does not delay it.
            IronSourceInit();
            StartSequence(nameof(LoadIronSouce), 3);
        }
        else if (adfail) Note(sceneIndex, "Ironsource", "not ready (latched)");
        else
        {
            Latch();
            IronSourceInit();
            StartSequence(nameof(LoadIronSouce), 3);
            Note(sceneIndex, "Ironsource", "not ready");
            CallInterstitialAd(sceneIndex, true);
        }
    }

    internal void ShowUnityAd(int sceneIndex)
    {
        if (AdsOff) return;
        var unity = Networks.UnityAds;
        if (unity.IsReady())
        {
            unity.Show();
            adfail = false;
            Note(sceneIndex, "Unity", "shown");
            NoteInterstitialShown();
        }
        else if (adfail) Note(sceneIndex, "Unity", "not ready (latched)");
        else
        {
            Latch();
            // Initialises the SDK only if that has not happened yet; otherwise this call changes
            // nothing and the fail-over is the only action left.
            InitializeUnityAd();
            Note(sceneIndex, "Unity", "not ready");
            CallInterstitialAd(sceneIndex, true);
        }
    }

    /// <summary>The AppLovin interstitial; also reachable directly. It never fails over: it only preloads.</summary>
    public void ShowApplovinAd(int sceneIndex)
    {
        // Checks NotStarted itself because callers can come here without passing through
        // ShowInterstitial.
        if (AdsOff || NotStarted()) return;
        Log.Info("ShowInter_Applovin_Bhair");
        var applovin = Networks.AppLovin;
        if (applovin.HasPreloadedInterstitial())
        {
            Log.Info("ShowInter_Applovin");
            applovin.ShowInterstitial();
            adfail = false;
            Note(sceneIndex, "Applovin", "shown");
            NoteInterstitialShown();
            applovin.PreloadInterstitial();
        }
        else if (adfail) Note(sceneIndex, "Applovin", "not ready (latched)");
        else
        {
            // The latch still matters without a fail-over here: for the next 0.5 game seconds
            // another network that is not ready stops as well.
            Latch();
            applovin.PreloadInterstitial();
            Log.Info("Fail_Applovin");
            Note(sceneIndex, "Applovin", "not ready (no fail-over)");
        }
    }

    /// <summary>
    /// Returns true if this network or its fail-over started a video. Ads-off is deliberately not
    /// checked, since the player asks for these.
    /// </summary>
    internal bool ShowRewardedAdmob(int sceneIndex)
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded())
        {
            rewardBasedVideo.Show();
            adfail = false;
            Note(sceneIndex, "Admob", "shown");
            return true;
        }
        // An interstitial that was not ready moments ago may have set this, in which case the
        // rewarded request gets no fail-over either.
        if (adfail)
        {
            Note(sceneIndex, "Admob", "not ready (latched)");
            return false;
        }
        Latch();
        RequestRewardBasedVideo();
        Note(sceneIndex, "Admob", "not ready");
        return CallRewardedAd(sceneIndex, true);
    }

    internal bool ShowAdRewardedUnity(int sceneIndex)
    {
        Log.Info("rewardedvideo");
        var options = new ShowOptions { resultCallback = AdCallbackhanler };
        var unity = Networks.UnityAds;
        // Readiness is asked for the rewarded placement by name, as ShowUnityAd's call without an
        // argument concerns a different one.
        if (unity.IsReady(UnityAdsSdk.RewardedPlacement))
        {
            unity.Show(UnityAdsSdk.RewardedPlacement, options);
            adfail = false;
            Note(sceneIndex, "Unity", "shown");
            return true;
        }
        if (adfail)
        {
            Note(sceneIndex, "Unity", "not ready (latched)");
            return false;
        }
        Latch();
        InitializeUnityAd();
        Note(sceneIndex, "Unity", "not ready");
        return CallRewardedAd(sceneIndex, true);
    }

    internal bool ShowRewardedAdIronsource(int sceneIndex)
    {
        var ironsource = Networks.IronSource;
        if (ironsource.isRewardedVideoAvailable())
        {
            ironsource.showRewardedVideo();
            adfail = false;
            Note(sceneIndex, "Ironsource", "shown");
            return true;
        }
        if (adfail)
        {
            Note(sceneIndex, "Ironsource", "not ready (latched)");
            return false;
        }
        // No load is requested on this path; the method only latches and passes the request on.
        Latch();
        Note(sceneIndex, "Ironsource", "not ready");
        return CallRewardedAd(sceneIndex, true);
    }

    /// <summary>
    /// RequestBanner creates the view without loading it, so the advert is loaded here, afresh on
    /// each show. Before InitializeAdmob the view is null and nothing happens.
    /// </summary>
    internal void ShowAdmobBanner()
    {
        if (AdsOff || admobBanner == null) return;
        admobBanner.LoadAd(createAdRequest());
        admobBanner.Show();
    }

    /// <summary>
    /// Ignores ads-off, so a banner already on screen can still be removed. The view is kept for
    /// the next show.
    /// </summary>
    internal void HideAdmobBanner() => admobBanner?.Hide();

    internal void ShowAdmobBigBanner()
    {
        if (AdsOff || admobBigBanner == null) return;
        admobBigBanner.LoadAd(createAdRequest());
        admobBigBanner.Show();
    }

    internal void HideAdmobBigBanner() => admobBigBanner?.Hide();
}
