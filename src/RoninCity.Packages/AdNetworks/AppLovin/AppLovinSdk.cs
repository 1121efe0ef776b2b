namespace RoninCity.Packages.AdNetworks.AppLovin;

/// <summary>
/// The simulated AppLovin SDK: an SDK key, the consent as the text "True" or "False", an initialisation, a plugin
/// instance that reports events as texts, and interstitials preloaded for the default zone. Events: "LOADEDINTER",
/// "LOADINTERFAILED", "DISPLAYEDINTER", "VIDEOBEGAN", "VIDEOSTOPPED", "HIDDENINTER".
/// </summary>
public sealed class AppLovinSdk
{
    private readonly AdSimulation _sim;
    private AdLoadRecord? _load;
    private bool _preloaded, _warnedNotStarted;
    private string _consent = "not given";

    internal AppLovinSdk(AdSimulation sim) => _sim = sim;

    public string SdkKey { get; private set; } = "";
    public bool IsInitialized { get; private set; }
    /// <summary>The consent text last given, or "not given".</summary>
    public string HasUserConsent => _consent;

    /// <summary>Raised with each event text, once a plugin instance exists.</summary>
    public event Action<string>? EventReceived;
    public bool HasPluginInstance { get; private set; }

    public void SetSdkKey(string key) => SdkKey = key ?? "";

    /// <summary>The consent as the SDK takes it: the text "True" or "False".</summary>
    public void SetHasUserConsent(string consent)
    {
        if (consent != "True" && consent != "False")
            _sim.Log.Warning($"AppLovin (simulated): consent '{consent}' is neither \"True\" nor \"False\"; it counts as no consent.");
        _consent = consent ?? "";
    }

    public void InitializeSdk()
    {
        if (SdkKey.Length == 0) _sim.Log.Warning("AppLovin (simulated): the SDK key is empty; AppLovin will never fill a request.");
        IsInitialized = true;
        _sim.NoteStart(AdNetwork.AppLovin, _consent);
    }

    public void CreatePluginInstance() => HasPluginInstance = true;

    public void PreloadInterstitial()
    {
        if (!IsInitialized)
        {
            if (!_warnedNotStarted) _sim.Log.Warning("AppLovin (simulated): preload asked for before the SDK was initialised.");
            _warnedNotStarted = true;
            return;
        }
        if (_preloaded) return;
        _sim.Drop(_load);
        _load = _sim.Request(AdNetwork.AppLovin, AdFormat.Interstitial, "default zone", NoExtras, SdkKey.Length > 0, r =>
        {
            if (r != _load) return;
            _preloaded = r.Outcome == AdLoadOutcome.Filled;
            Send(_preloaded ? "LOADEDINTER" : "LOADINTERFAILED");
        });
    }

    public bool HasPreloadedInterstitial() => IsInitialized && _preloaded;

    public void ShowInterstitial()
    {
        if (!HasPreloadedInterstitial()) return;
        var p = _sim.Present(AdNetwork.AppLovin, AdFormat.Interstitial, null, _ =>
        {
            Send("VIDEOSTOPPED");
            Send("HIDDENINTER");
        });
        if (p == null) return;
        _preloaded = false;
        Send("DISPLAYEDINTER");
        Send("VIDEOBEGAN");
    }

    private void Send(string ev)
    {
        if (HasPluginInstance) EventReceived?.Invoke(ev);
    }

    private static readonly IReadOnlyDictionary<string, string> NoExtras = new Dictionary<string, string>();
}
