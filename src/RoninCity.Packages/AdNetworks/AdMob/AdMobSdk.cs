namespace RoninCity.Packages.AdNetworks.AdMob;

/// <summary>
/// The simulated AdMob SDK: started with an application id; makes interstitials, banner views and keeps the one
/// rewarded-video object. Consent reaches it only through each request's extras. Nothing loads or shows before
/// <see cref="Initialize"/>; with an empty application id it starts (as the real one would) but never fills.
/// </summary>
public sealed class AdMobSdk
{
    private readonly AdSimulation _sim;
    private RewardBasedVideoAd? _rewarded;
    private bool _warnedNotStarted, _startPending;

    internal AdMobSdk(AdSimulation sim) => _sim = sim;

    public bool IsInitialized { get; private set; }
    public string AppId { get; private set; } = "";

    public void Initialize(string appId)
    {
        AppId = appId ?? "";
        IsInitialized = true;
        if (AppId.Length == 0) _sim.Log.Warning("AdMob (simulated): the application id is empty; AdMob will never fill a request.");
        // The consent comes with the requests: the first one after this start is what the start received.
        _startPending = true;
    }

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId ?? "");

    public BannerView CreateBannerView(string adUnitId, AdSize size, AdScreenPosition position) => new(this, adUnitId ?? "", size, position);

    /// <summary>The SDK's single rewarded-video object.</summary>
    public RewardBasedVideoAd RewardBasedVideo => _rewarded ??= new RewardBasedVideoAd(this);

    internal AdSimulation Sim => _sim;


    /// <summary>Sends a load to the network; false (with one warning) before the SDK was started.</summary>
    internal AdLoadRecord? Load(AdFormat format, string adUnitId, AdRequest request, Action<AdLoadRecord> answer, string what)
    {
        if (!IsInitialized)
        {
            if (!_warnedNotStarted) _sim.Log.Warning("AdMob (simulated): a load was asked for before Initialize; it is not sent.");
            _warnedNotStarted = true;
            return null;
        }
        if (adUnitId.Length == 0) _sim.Log.Warning($"AdMob (simulated): the {what} ad-unit id is empty; this request will never fill.");
        // The consent this start received is what its first request carried.
        if (_startPending && format != AdFormat.Rewarded)
        {
            _startPending = false;
            _sim.NoteStart(AdNetwork.AdMob, ConsentOf(request));
        }
        return _sim.Request(AdNetwork.AdMob, format, adUnitId, request.Extras, adUnitId.Length > 0 && AppId.Length > 0, answer);
    }

    private static string ConsentOf(AdRequest request)
    {
        if (request.Extras.Count == 0) return "no extra";
        var parts = new List<string>();
        foreach (var (k, v) in request.Extras) parts.Add(k + "=" + v);
        return string.Join(", ", parts);
    }
}
