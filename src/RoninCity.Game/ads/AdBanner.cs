using RoninCity.Engine;

namespace RoninCity.Game.Ads;

/// <summary>
/// Shows a placement's banner (or big banner) while its screen is up and hides it when the screen goes. A screen that
/// opens before the networks have started (the consent question still open) gets its banner once they have.
/// </summary>
public sealed class AdBanner : Behaviour
{
    public AdsManager.AdPlaceholder.AdScene placement;
    /// <summary>The medium rectangle in the bottom-right corner rather than the banner across the top.</summary>
    public bool big;

    private bool _wanted, _shown;
    private int _start;

    /// <summary>The banner is on this screen now (asked of the manager; it is drawn once the network fills it).</summary>
    public bool Shown => _shown;

    private void OnEnable() => _wanted = true;

    private void Update()
    {
        var ads = AdsManager.Instance;
        if (ads == null || !ads.NetworksStarted) return;
        // A new start (the consent answered again) makes new banner views: this screen's goes up again in the new one.
        if (_shown && _start != ads.Starts) _wanted = true;
        if (!_wanted) return;
        _wanted = false;
        _shown = true;
        _start = ads.Starts;
        if (big) ads.ShowBigBanner((int)placement);
        else ads.ShowBanner((int)placement);
    }

    private void OnDisable()
    {
        _wanted = false;
        if (!_shown) return;
        _shown = false;
        var ads = AdsManager.Instance;
        if (ads == null) return;
        if (big) ads.HideBigBanner();
        else ads.HideBanner();
        // One view serves every screen: a screen still up that uses it (level select, as the main menu goes) shows it again.
        var others = new List<AdBanner>();
        Scenes.FindAll(others);
        foreach (var b in others)
            if (b != this && b.big == big && b.IsActiveAndEnabled) b._wanted = true;
    }
}
