namespace RoninCity.Packages.AdNetworks.AdMob;

/// <summary>An AdMob banner view of a fixed size and screen position; each load puts a new advert into the same view.</summary>
public sealed class BannerView
{
    private readonly AdMobSdk _sdk;
    private AdLoadRecord? _load;

    internal BannerView(AdMobSdk sdk, string adUnitId, AdSize size, AdScreenPosition position)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        Slot = sdk.Sim.CreateBanner(AdNetwork.AdMob, size == AdSize.MediumRectangle ? AdFormat.BigBanner : AdFormat.Banner,
            new System.Numerics.Vector2(size.Width, size.Height), position);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdScreenPosition Position { get; }

    /// <summary>Where and whether it is on screen (the window draws it).</summary>
    public AdBannerSlot Slot { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        if (Slot.Removed) return;
        _sdk.Sim.Drop(_load);
        _load = _sdk.Load(Slot.Format, AdUnitId, request, Answered, Slot.Format == AdFormat.BigBanner ? "big banner" : "banner");
    }

    public void Show()
    {
        if (Slot.Removed || !_sdk.IsInitialized) return;
        // What shows is the advert of the load in flight, once it answers (the last one meanwhile).
        Slot.Visible = true;
    }

    public void Hide() => Slot.Visible = false;

    public void Destroy() => _sdk.Sim.RemoveBanner(Slot);

    private void Answered(AdLoadRecord r)
    {
        if (Slot.Removed || r != _load) return;
        if (r.Outcome == AdLoadOutcome.Filled)
        {
            Slot.Loaded = true;
            if (Slot.Visible) _sdk.Sim.NoteBannerShown(Slot);
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(r.ValidId ? "No fill" : "Invalid ad-unit or application id"));
    }
}
