namespace RoninCity.Packages.AdNetworks.AdMob;

/// <summary>
/// AdMob's single rewarded-video object: loaded with a request and an ad-unit id; a video watched to its end raises
/// <see cref="OnAdRewarded"/> before it closes, a skipped one only closes. Shown once per load.
/// </summary>
public sealed class RewardBasedVideoAd
{
    public const string RewardType = "coins";
    public const double RewardAmount = 10;

    private readonly AdMobSdk _sdk;
    private AdLoadRecord? _load;
    private bool _loaded;

    internal RewardBasedVideoAd(AdMobSdk sdk) => _sdk = sdk;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        _sdk.Sim.Drop(_load);
        _loaded = false;
        _load = _sdk.Load(AdFormat.Rewarded, adUnitId ?? "", request, Answered, "rewarded-video");
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded || !_sdk.IsInitialized) return;
        var p = _sdk.Sim.Present(AdNetwork.AdMob, AdFormat.Rewarded,
            () => OnAdRewarded?.Invoke(this, new Reward(RewardType, RewardAmount)),
            _ => OnAdClosed?.Invoke(this, EventArgs.Empty));
        if (p == null) return;
        _loaded = false;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdStarted?.Invoke(this, EventArgs.Empty);
    }

    private void Answered(AdLoadRecord r)
    {
        if (r != _load) return;
        if (r.Outcome == AdLoadOutcome.Filled)
        {
            _loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(r.ValidId ? "No fill" : "Invalid ad-unit or application id"));
    }

    /// <summary>Not raised by the simulation (nothing leaves the game); here so the handler set is complete.</summary>
    internal void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
