using RoninCity.Engine;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Screens;

/// <summary>Lets a menu item's open/close tween be started by name, after its own delay.</summary>
public sealed class PlayUIAnim : Behaviour
{
    /// <summary>Seconds after its panel opens (or closes) that this item toggles.</summary>
    public float delay;

    public void PlayAnim() => GetComponent<UITween>()?.Toggle();
}
