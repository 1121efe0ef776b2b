/*
 * Turns what the advert networks report into log lines and, for a completed rewarded video, into
 * the RewardGiven event. AdMob, ironSource and Unity Ads each report completion in their own form,
 * and all three paths end in RewardedAdCompletedCallback; AppLovin sends plain strings, which are
 * only logged. IronsourceRewardedEventsRegister and RewardedEvents attach the handlers, the second
 * only once rewardBasedVideo is set. The last two methods load and show an ironSource interstitial
 * directly, without going through a placement or HeldByRule.
 */
using System.Globalization;
using RoninCity.Engine;
using RoninCity.Packages.AdNetworks.AdMob;
using RoninCity.Packages.AdNetworks.IronSource;
using RoninCity.Packages.AdNetworks.UnityAds;

namespace RoninCity.Game.Ads;

public partial class AdsManager
{
    /// <summary>What a completed rewarded video gives: a log line and, where a debug text exists, the same words on it.</summary>
    public void RewardedAdCompletedCallback()
    {
        Log.Info("Reward Given");
        // The debug text is optional: without the object, or without a Text on it, only this
        // display is skipped and the event below is still raised.
        var debug = Scenes.Find("DebugText");
        var text = debug?.GetComponent<Text>();
        if (text != null) text.text = "Reward Given";
        // The reward itself is whatever the subscribers do; no network or amount is passed, so
        // they cannot tell one source from another.
        RewardGiven?.Invoke();
    }

    public void IronsourceRewardedEventsRegister()
    {
        var s = Networks.IronSource;
        // Off first: a start again must not register every handler twice (a reward would then be given twice).
        s.RewardedVideoAdOpenedEvent -= RewardedVideoAdOpenedEvent;
        s.RewardedVideoAdClosedEvent -= RewardedVideoAdClosedEvent;
        s.RewardedVideoAvailabilityChangedEvent -= RewardedVideoAvailabilityChangedEvent;
        s.RewardedVideoAdStartedEvent -= RewardedVideoAdStartedEvent;
        s.RewardedVideoAdEndedEvent -= RewardedVideoAdEndedEvent;
        s.RewardedVideoAdRewardedEvent -= RewardedVideoAdRewardedEvent;
        s.RewardedVideoAdShowFailedEvent -= RewardedVideoAdShowFailedEvent;
        // Removing a handler that is not attached does nothing, so the first call runs through the
        // same lines. A handler added here needs its matching removal above.
        s.RewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
        s.RewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        s.RewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
        s.RewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
        s.RewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
        s.RewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
        s.RewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
    }

    public void RewardedEvents()
    {
        var v = rewardBasedVideo;
        if (v == null) return;
        // Detaching and attaching both act on the object held now; if rewardBasedVideo is given
        // another instance, that one gets no handlers until this runs again.
        v.OnAdLoaded -= HandleRewardBasedVideoLoaded;
        v.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        v.OnAdOpening -= HandleRewardBasedVideoOpened;
        v.OnAdStarted -= HandleRewardBasedVideoStarted;
        v.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        v.OnAdClosed -= HandleRewardBasedVideoClosed;
        v.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplication;
        v.OnAdLoaded += HandleRewardBasedVideoLoaded;
        v.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        v.OnAdOpening += HandleRewardBasedVideoOpened;
        v.OnAdStarted += HandleRewardBasedVideoStarted;
        v.OnAdRewarded += HandleRewardBasedVideoRewarded;
        v.OnAdClosed += HandleRewardBasedVideoClosed;
        v.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
    }

    // ---------- AdMob rewarded video ----------

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        // The amount and type AdMob sends are only logged, so the reward is the same for any
        // amount. It comes first: subscribers have run by the time the line below is logged.
        RewardedAdCompletedCallback();
        Log.Info("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoClosed event received");

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLeftApplication event received");

    // ---------- ironSource rewarded video: only the reward acts ----------

    public void RewardedVideoAdOpenedEvent() { }
    public void RewardedVideoAdClosedEvent() { }
    public void RewardedVideoAvailabilityChangedEvent(bool available) { }
    public void RewardedVideoAdStartedEvent() { }
    public void RewardedVideoAdEndedEvent() { }
    /// <summary>
    /// The placement is not read, so each ironSource reward has the same effect. Closing or ending
    /// the video gives nothing by itself.
    /// </summary>
    public void RewardedVideoAdRewardedEvent(IronSourcePlacement placement) => RewardedAdCompletedCallback();
    public void RewardedVideoAdShowFailedEvent(IronSourceError error) { }

    // ---------- Unity Ads show result ----------

    public void AdCallbackhanler(ShowResult result)
    {
        // Only a video watched to the end pays: Skipped and Failed just log, and a result outside
        // these three does nothing.
        switch (result)
        {
            case ShowResult.Failed: Log.Info("Ad failed"); break;
            case ShowResult.Skipped: Log.Info("Ad Skipped"); break;
            case ShowResult.Finished:
                RewardedAdCompletedCallback();
                Log.Info("Ad Finished. Rewarding player...");
                break;
        }
    }

    // ---------- AppLovin events ----------

    public void onAppLovinEventReceived(string ev)
    {
        Log.Info(ev);
        if (ev == "DISPLAYEDINTER" || ev == "VIDEOBEGAN") Log.Info("Inter_ApplovinShow");
        if (ev.Contains("REWARD") && ev.Contains("REWARDAPPROVEDINFO"))
        {
            // The fields are name, amount and currency: "REWARDAPPROVEDINFO|10|Coins" logs
            // "Rewarded 10 Coins". Fields after the third are ignored.
            var fields = ev.Split('|');
            if (fields.Length < 3)
            {
                Log.Warning($"Adverts: an AppLovin reward without an amount and a currency ('{ev}') is ignored");
                return;
            }
            // The invariant culture reads "1.5" as one and a half even on a device whose own
            // decimal sign is a comma. An empty amount does not parse and ends in the warning.
            if (!decimal.TryParse(fields[1], NumberStyles.Number, CultureInfo.InvariantCulture, out var amount))
            {
                Log.Warning($"Adverts: an AppLovin reward whose amount '{fields[1]}' is not a number is ignored");
                return;
            }
            // An AppLovin reward is only logged; it gives nothing.
            Log.Info("Rewarded " + amount.ToString(CultureInfo.InvariantCulture) + " " + fields[2]);
        }
    }

    // ---------- test buttons ----------

    public void LoadInterstitialButtonClicked()
    {
        Log.Info("LoadInterstitialButtonClicked");
        Networks.IronSource.loadInterstitial();
    }

    public void ShowInterstitialButtonClicked()
    {
        Log.Info("ShowInterstitialButtonClicked");
        var ironsource = Networks.IronSource;
        // Showing is tried only when the network reports an advert ready; pressing this before a
        // load has finished leaves a log line instead.
        if (ironsource.isInterstitialReady()) ironsource.showInterstitial();
        else Log.Info("ShowInterstitialButtonClicked: the ironSource interstitial is not ready");
    }
}
