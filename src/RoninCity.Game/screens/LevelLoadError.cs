using System.Collections;
using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>
/// When a level's scene cannot be built the engine keeps the menu scene; this brings the player back from the
/// loading screen to level select and says so in a short line, which hides again after a few seconds.
/// </summary>
public sealed class LevelLoadError : Behaviour
{
    public MainMenuController menu = null!;
    /// <summary>The error panel; its first text below shows the line.</summary>
    public SceneObject panel = null!;
    public float showSeconds = 5f;

    private void OnEnable() => Scenes.SceneLoadFailed += OnSceneLoadFailed;

    private void OnDisable() => Scenes.SceneLoadFailed -= OnSceneLoadFailed;

    private void OnSceneLoadFailed(int buildIndex, string reason)
    {
        menu.loading.SetActive(false);
        menu.LSPanel.SetActive(true);
        var text = panel.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.text = $"Level {buildIndex} could not be opened: its scene file is missing or broken. The log has the details.";
        panel.SetActive(true);
        StopSequence(nameof(HideLater));
        StartSequence(nameof(HideLater));
    }

    private IEnumerator HideLater()
    {
        yield return Wait.RealSeconds(showSeconds);
        panel.SetActive(false);
    }
}
