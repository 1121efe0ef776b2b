using System.Collections;
using RoninCity.Engine;

namespace RoninCity.Game.Screens;

#pragma warning disable CS8981 // the splash keeps its given lower-case name

/// <summary>The menu scene's splash: the fade opens and closes over the disclaimer, then the main menu takes over.</summary>
public sealed class loading : Behaviour
{
    public SceneObject Mainmenu = null!;
    public SceneObject fadePanel = null!;
    public SceneObject disclaimer = null!;

    private PlayUIAnim? _fade;

    private void Start()
    {
        Time.TimeScale = 1f;
        StartSequence(nameof(st));
        Fade();
    }

    private IEnumerator st()
    {
        yield return Wait.Seconds(2f);
        Fade();
        yield return Wait.Seconds(1f);
        Fade();
        disclaimer.SetActive(false);
        yield return Wait.Seconds(1f);
        Fade();
        yield return Wait.Seconds(1f);
        Mainmenu.GetComponent<MainMenuController>()!.MMPanel.SetActive(true);
        Mainmenu.SetActive(true);
        SceneObject.SetActive(false);
    }

    private void Fade()
    {
        _fade ??= fadePanel.GetComponent<PlayUIAnim>();
        _fade?.PlayAnim();
    }
}
