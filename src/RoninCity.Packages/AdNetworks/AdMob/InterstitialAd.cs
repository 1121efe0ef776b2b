/*
 * Carries one interstitial from load to close. LoadAd requests an advert and Answered takes the
 * reply; a fill lets Show put it up through the simulation, which calls back when it closes.
 * _shown and _destroyed are never reset, so an instance is spent after one show.
 */
namespace RoninCity.Packages.AdNetworks.AdMob;

/// <summary>One AdMob interstitial: loaded once with a request, shown once; a new one is made for the next advert.</summary>
public sealed class InterstitialAd
{
    private readonly AdMobSdk _sdk;
    private AdLoadRecord? _load;
    private bool _loaded, _shown, _destroyed;

    internal InterstitialAd(AdMobSdk sdk, string adUnitId)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed || _shown) return;
        // Only a record still pending is marked dropped; Pump then discards it unanswered.
        _sdk.Sim.Drop(_load);
        _load = _sdk.Load(AdFormat.Interstitial, AdUnitId, request, Answered, "interstitial");
    }

    public bool IsLoaded() => _loaded && !_shown && !_destroyed;

    public void Show()
    {
        if (!IsLoaded() || !_sdk.IsInitialized) return;
        var p = _sdk.Sim.Present(AdNetwork.AdMob, AdFormat.Interstitial, null, _ => OnAdClosed?.Invoke(this, EventArgs.Empty));
        // Null means another full-screen advert is up; _shown stays false, so Show can be tried
        // again.
        if (p == null) return;
        _shown = true;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
    }

    public void Destroy()
    {
        _destroyed = true;
        _sdk.Sim.Drop(_load);
    }

    private void Answered(AdLoadRecord r)
    {
        // Pump gathers the due answers before running them, so a request dropped by an earlier
        // handler in the same frame can still arrive here.
        if (_destroyed || r != _load) return;
        if (r.Outcome == AdLoadOutcome.Filled)
        {
            _loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(r.ValidId ? "No fill" : "Invalid ad-unit or application id"));
    }
}
