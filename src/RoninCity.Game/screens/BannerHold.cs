using RoninCity.Engine;
using RoninCity.Game.Ads;

namespace RoninCity.Game.Screens;

/// <summary>
/// Keeps a screen's advert banner out of the way while a full screen (settings, controls) is open over it: the
/// banners up then are switched off, and back on when it closes.
/// </summary>
public sealed class BannerHold
{
    private readonly List<AdBanner> _held = new();
    private readonly List<AdBanner> _scan = new();

    public void Hold(SceneManager scenes)
    {
        _scan.Clear();
        scenes.FindAll(_scan);
        foreach (var b in _scan)
        {
            if (!b.enabled || !b.IsActiveAndEnabled) continue;
            b.enabled = false;
            _held.Add(b);
        }
    }

    public void Release()
    {
        foreach (var b in _held) if (b.Exists()) b.enabled = true;
        _held.Clear();
    }
}
