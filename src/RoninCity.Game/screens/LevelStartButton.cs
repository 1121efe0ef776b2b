using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>
/// The title card's start button: a level opens with game time stopped behind its card, and this hands over to
/// the tutorial at once (the screens' <see cref="UIController.StartLevel"/>). Without a screens controller (a bare
/// test scene) it simply sets time going.
/// </summary>
public sealed class LevelStartButton : Behaviour
{
    public void StartLevel()
    {
        var ui = GetComponentInParent<UIController>() ?? Scenes.FindFirst<UIController>();
        if (ui != null) ui.StartLevel();
        else Time.TimeScale = 1f;
    }
}
