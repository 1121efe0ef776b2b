using System.Collections;
using RoninCity.Engine;
using RoninCity.Game.Level;

namespace RoninCity.Game.Screens;

#pragma warning disable CS8981 // the splash keeps its given lower-case name

/// <summary>The menu scene's splash: the fade opens and closes over the disclaimer, then the main menu takes over.</summary>
public sealed class loading : Behaviour
{
    public SceneObject Mainmenu = null!;
    public SceneObject fadePanel = null!;
    public SceneObject disclaimer = null!;

    private PlayUIAnim? _fade;

    /// <summary>The next time <paramref name="rt"/> opens the menu scene, it goes straight to the main menu (coming back from a level).</summary>
    public static void SkipNextSplash(Runtime rt) => RunState.Of(rt).SkipNextSplash = true;

    private void Start()
    {
        Time.TimeScale = 1f;
        var run = RunState.Of(Runtime);
        if (run.SkipNextSplash)
        {
            run.SkipNextSplash = false;
            HandOver();
            return;
        }
        StartSequence(nameof(st));
        Fade();
    }

    // Enter, Esc, the pad's A or B, or a click skips the disclaimer.
    private void Update()
    {
        var ui = UISystem.Of(Runtime);
        if (!ui.KeyPressed(Key.Enter) && !ui.KeyPressed(Key.Escape) && !Input.PointerPressed) return;
        ui.TakeKey(Key.Enter);
        ui.TakeKey(Key.Escape);
        HandOver();
    }

    private void HandOver()
    {
        StopAllSequences();
        disclaimer.SetActive(false);
        Mainmenu.GetComponent<MainMenuController>()!.MMPanel.SetActive(true);
        Mainmenu.SetActive(true);
        SceneObject.SetActive(false);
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
