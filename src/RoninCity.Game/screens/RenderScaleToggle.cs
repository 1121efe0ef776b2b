using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>
/// The settings screen's render scale switch: each press moves the preference "RenderScale" to the next choice
/// (100, 85, 70 %; the window follows at once) and shows the choice on its label.
/// </summary>
public sealed class RenderScaleToggle : Behaviour
{
    public Text? label;

    private void OnEnable() => Show();

    public void Cycle()
    {
        Prefs.SetInt(RenderScale.Key, RenderScale.Next(RenderScale.Read(Prefs)));
        Show();
    }

    private void Show()
    {
        if (label != null) label.text = $"RENDER SCALE: {RenderScale.Read(Prefs)} %";
    }
}
