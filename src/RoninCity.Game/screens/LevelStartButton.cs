using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>
/// The title card's start button: a level opens with game time stopped, and this sets it going. The button
/// switches itself off once pressed, since the card stays up for the rest of the opening.
/// </summary>
public sealed class LevelStartButton : Behaviour
{
    public void StartLevel()
    {
        Time.TimeScale = 1f;
        SceneObject.SetActive(false);
    }
}
