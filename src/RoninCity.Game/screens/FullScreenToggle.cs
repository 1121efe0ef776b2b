using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>
/// The settings screen's full-screen switch: flips the preference "FullScreen" (the window follows it, and the next
/// start opens the same way) and shows the choice on its label.
/// </summary>
public sealed class FullScreenToggle : Behaviour
{
    public const string Key = "FullScreen";
    public Text? label;

    private void OnEnable() => Show();

    public void Toggle()
    {
        Prefs.SetInt(Key, Prefs.GetInt(Key, 0) == 1 ? 0 : 1);
        Show();
    }

    private void Show()
    {
        if (label != null) label.text = Prefs.GetInt(Key, 0) == 1 ? "FULL SCREEN: ON" : "FULL SCREEN: OFF";
    }
}
