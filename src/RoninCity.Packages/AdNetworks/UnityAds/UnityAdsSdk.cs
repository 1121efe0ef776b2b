namespace RoninCity.Packages.AdNetworks.UnityAds;

/// <summary>How a Unity Ads show ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>What a show is given: the handler of its result.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback;
}

/// <summary>
/// The simulated Unity Ads SDK: started once with a game id and a test-mode flag, it keeps its two placements
/// (the default one and "rewardedVideo") loaded by itself: each loads at start, again after it was shown, and again
/// a while after a request that did not fill. It takes no consent. Nothing is ready before <see cref="Initialize"/>.
/// </summary>
public sealed class UnityAdsSdk
{
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    /// <summary>Real seconds before a placement that did not fill asks again.</summary>
    public const float RetrySeconds = 30f;

    private readonly AdSimulation _sim;
    private readonly Placement _default, _rewarded;
    private bool _warnedNotStarted;

    private sealed class Placement(string id, AdFormat format)
    {
        public readonly string Id = id;
        public readonly AdFormat Format = format;
        public AdLoadRecord? Load;
        public bool Ready;
        public double RetryAt = -1;
    }

    internal UnityAdsSdk(AdSimulation sim)
    {
        _sim = sim;
        _default = new Placement(DefaultPlacement, AdFormat.Interstitial);
        _rewarded = new Placement(RewardedPlacement, AdFormat.Rewarded);
    }

    public bool isInitialized { get; private set; }
    public bool TestMode { get; private set; }
    public string GameId { get; private set; } = "";

    public void Initialize(string gameId, bool testMode)
    {
        if (isInitialized) return;
        GameId = gameId ?? "";
        TestMode = testMode;
        isInitialized = true;
        if (GameId.Length == 0) _sim.Log.Warning("Unity Ads (simulated): the game id is empty; Unity Ads will never fill a placement.");
        _sim.NoteStart(AdNetwork.UnityAds, "none");
        Request(_default);
        Request(_rewarded);
    }

    /// <summary>Whether the default placement holds an advert.</summary>
    public bool IsReady() => IsReady(DefaultPlacement);

    public bool IsReady(string placementId)
    {
        Retry();
        var p = Find(placementId);
        return isInitialized && p != null && p.Ready;
    }

    /// <summary>Shows the default placement.</summary>
    public void Show() => Show(DefaultPlacement, null);

    public void Show(string placementId, ShowOptions? options)
    {
        var p = Find(placementId);
        if (!isInitialized || p == null || !p.Ready)
        {
            if (!isInitialized && !_warnedNotStarted) _sim.Log.Warning("Unity Ads (simulated): show asked for before Initialize.");
            _warnedNotStarted |= !isInitialized;
            options?.resultCallback?.Invoke(ShowResult.Failed);
            return;
        }
        var shown = _sim.Present(AdNetwork.UnityAds, p.Format, null, end =>
        {
            Request(p);
            options?.resultCallback?.Invoke(end == AdEnd.Skipped ? ShowResult.Skipped : ShowResult.Finished);
        });
        if (shown == null)
        {
            options?.resultCallback?.Invoke(ShowResult.Failed);
            return;
        }
        p.Ready = false;
    }

    private Placement? Find(string id) => id == DefaultPlacement ? _default : id == RewardedPlacement ? _rewarded : null;

    private void Request(Placement p)
    {
        p.Ready = false;
        p.RetryAt = -1;
        _sim.Drop(p.Load);
        p.Load = _sim.Request(AdNetwork.UnityAds, p.Format, p.Id, NoExtras, GameId.Length > 0, r =>
        {
            if (r != p.Load) return;
            p.Ready = r.Outcome == AdLoadOutcome.Filled;
            // A placement that did not fill asks again later, as the real SDK keeps its placements stocked.
            if (!p.Ready && r.ValidId) p.RetryAt = _sim.Now + RetrySeconds;
        });
    }

    private void Retry()
    {
        double now = _sim.Now;
        if (_default.RetryAt >= 0 && now >= _default.RetryAt) Request(_default);
        if (_rewarded.RetryAt >= 0 && now >= _rewarded.RetryAt) Request(_rewarded);
    }

    private static readonly IReadOnlyDictionary<string, string> NoExtras = new Dictionary<string, string>();
}
