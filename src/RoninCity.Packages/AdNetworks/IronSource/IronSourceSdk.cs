/*
 * Simulates an advert network's client on top of AdSimulation, which takes the load requests,
 * answers them through callbacks and puts adverts on screen. Control starts at init: before it an
 * interstitial load is refused and nothing counts as ready. Interstitials load when the game asks,
 * while rewarded videos reload after a show closes and after a request that did not fill. That
 * last reload has no timer behind it: it happens when availability is next queried, so a game has
 * to keep polling isRewardedVideoAvailable or calling showRewardedVideo.
 */
namespace RoninCity.Packages.AdNetworks.IronSource;

/// <summary>
/// The simulated ironSource SDK: consent as a flag and a user id set before it starts with an application key;
/// interstitials loaded on request; rewarded videos kept available by the SDK itself (loaded at start, after each
/// show, and again a while after one that did not fill), reported through the rewarded-video events.
/// A second start is ignored, as the real SDK ignores it, unless the consent changed.
/// </summary>
public sealed class IronSourceSdk
{
    public const float RetrySeconds = 30f;
    public static readonly IronSourcePlacement DefaultRewardPlacement = new("DefaultRewardedVideo", "coins", 10);

    private readonly AdSimulation _sim;
    /// <summary>
    /// The latest request of each format. Callbacks compare their record with these fields, so an
    /// answer to a request that has since been replaced changes nothing.
    /// </summary>
    private AdLoadRecord? _interstitialLoad, _videoLoad;
    private bool _interstitialReady, _videoAvailable, _warnedNotStarted;
    /// <summary>
    /// Simulation time from which an unfilled video may be asked for again; negative means no retry
    /// is pending.
    /// </summary>
    private double _videoRetryAt = -1;

    internal IronSourceSdk(AdSimulation sim) => _sim = sim;

    public bool Consent { get; private set; }
    public string UserId { get; private set; } = "";
    public string AppKey { get; private set; } = "";
    public bool IsInitialized { get; private set; }
    public int InitCalls { get; private set; }

    public event Action? InterstitialAdReadyEvent;
    public event Action<IronSourceError>? InterstitialAdLoadFailedEvent;
    public event Action? InterstitialAdClosedEvent;

    public event Action? RewardedVideoAdOpenedEvent;
    public event Action? RewardedVideoAdClosedEvent;
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    public event Action<IronSourcePlacement>? RewardedVideoAdRewardedEvent;
    public event Action<IronSourceError>? RewardedVideoAdShowFailedEvent;

    public void setConsent(bool consent) => Consent = consent;

    public void setUserId(string id) => UserId = id ?? "";

    public void init(string appKey)
    {
        InitCalls++;
        bool first = !IsInitialized;
        if (first)
        {
            AppKey = appKey ?? "";
            IsInitialized = true;
            if (AppKey.Length == 0) _sim.Log.Warning("ironSource (simulated): the application key is empty; ironSource will never fill a request.");
        }
        // Runs on repeated calls too, passing the consent as it stands now, whereas the key and
        // the first video load belong to the first call.
        _sim.NoteStart(AdNetwork.IronSource, Consent ? "True" : "False");
        if (first) LoadVideo();
    }

    public void loadInterstitial()
    {
        if (!Started("an interstitial load")) return;
        if (_interstitialReady) return;
        _sim.Drop(_interstitialLoad);
        // The callback's check needs this field to be assigned already, so it relies on Request
        // returning before the answer comes. An empty key marks the request as invalid, which
        // leads to the second error text.
        _interstitialLoad = _sim.Request(AdNetwork.IronSource, AdFormat.Interstitial, "DefaultInterstitial", NoExtras, AppKey.Length > 0, r =>
        {
            if (r != _interstitialLoad) return;
            _interstitialReady = r.Outcome == AdLoadOutcome.Filled;
            if (_interstitialReady) InterstitialAdReadyEvent?.Invoke();
            else InterstitialAdLoadFailedEvent?.Invoke(new IronSourceError(509, r.ValidId ? "No ads to show" : "Invalid application key"));
        });
    }

    public bool isInterstitialReady() => IsInitialized && _interstitialReady;

    public void showInterstitial()
    {
        if (!isInterstitialReady()) return;
        var p = _sim.Present(AdNetwork.IronSource, AdFormat.Interstitial, null, _ => InterstitialAdClosedEvent?.Invoke());
        // A null result means nothing was shown, so the loaded interstitial stays ready for
        // another attempt.
        if (p != null) _interstitialReady = false;
    }

    public bool isRewardedVideoAvailable()
    {
        // LoadVideo clears the retry time, so frequent polling sends one request per wait.
        if (_videoRetryAt >= 0 && _sim.Now >= _videoRetryAt) LoadVideo();
        return IsInitialized && _videoAvailable;
    }

    public void showRewardedVideo()
    {
        if (!isRewardedVideoAvailable())
        {
            RewardedVideoAdShowFailedEvent?.Invoke(new IronSourceError(520, "No rewarded video available"));
            return;
        }
        var p = _sim.Present(AdNetwork.IronSource, AdFormat.Rewarded,
            () =>
            {
                RewardedVideoAdEndedEvent?.Invoke();
                RewardedVideoAdRewardedEvent?.Invoke(DefaultRewardPlacement);
            },
            _ =>
            {
                RewardedVideoAdClosedEvent?.Invoke();
                LoadVideo();
            });
        if (p == null)
        {
            RewardedVideoAdShowFailedEvent?.Invoke(new IronSourceError(520, "Another advert is on screen"));
            return;
        }
        // Cleared before the opened and started events, so a handler that asks finds no second
        // video available.
        SetAvailable(false);
        RewardedVideoAdOpenedEvent?.Invoke();
        RewardedVideoAdStartedEvent?.Invoke();
    }

    private bool Started(string what)
    {
        if (IsInitialized) return true;
        if (!_warnedNotStarted) _sim.Log.Warning($"ironSource (simulated): {what} was asked for before init; nothing is sent.");
        _warnedNotStarted = true;
        return false;
    }

    private void LoadVideo()
    {
        _videoRetryAt = -1;
        _sim.Drop(_videoLoad);
        _videoLoad = _sim.Request(AdNetwork.IronSource, AdFormat.Rewarded, DefaultRewardPlacement.placementName, NoExtras, AppKey.Length > 0, r =>
        {
            if (r != _videoLoad) return;
            bool filled = r.Outcome == AdLoadOutcome.Filled;
            // A request that fails at 100 s is retried by the first query at 130 s or later. An
            // invalid id gets no retry, since waiting would not make the key valid.
            if (!filled && r.ValidId) _videoRetryAt = _sim.Now + RetrySeconds;
            SetAvailable(filled);
        });
    }

    /// <summary>
    /// Raises the event on a change alone: a retry that fails again leaves the value at false and
    /// listeners hear nothing.
    /// </summary>
    private void SetAvailable(bool available)
    {
        if (_videoAvailable == available) return;
        _videoAvailable = available;
        RewardedVideoAvailabilityChangedEvent?.Invoke(available);
    }

    private static readonly IReadOnlyDictionary<string, string> NoExtras = new Dictionary<string, string>();
}
