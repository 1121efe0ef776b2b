using RoninCity.Engine;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Screens;

/// <summary>
/// A full screen opened over another (the settings, the controls): it opens and closes with its tween where it has
/// one, shows its values fresh each time it opens, and keeps the banner adverts of the screens beneath it out of
/// the way while it is up (they are drawn over everything and would cover its buttons).
/// </summary>
public abstract class HeldScreen : Behaviour
{
    private readonly BannerHold _banners = new();

    /// <summary>Shows every value as it stands now.</summary>
    public abstract void Refresh();

    public void Open()
    {
        _banners.Hold(Scenes);
        var tween = GetComponent<UITween>();
        if (tween != null) tween.Open();
        else SceneObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        _banners.Release();
        var tween = GetComponent<UITween>();
        if (tween != null) tween.Close();
        else SceneObject.SetActive(false);
    }

    public void Toggle()
    {
        if (SceneObject.ActiveSelf && GetComponent<UITween>() is not { IsOpen: false }) Close();
        else Open();
    }
}
