using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>
/// Shows the game's version on its text ("v1.0.0 (4271dfe)"), small on the main menu, so a player reporting a fault
/// can quote it. Shows nothing where the host gave no version.
/// </summary>
public sealed class VersionLabel : Behaviour
{
    private void OnEnable()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        var version = Runtime.Platform.Version;
        text.text = version.Length == 0 ? "" : "v" + version;
    }
}
