/*
 * Checks TriggerActionScript, which pairs objects with actions by their place in two lists, runs
 * one pair of lists on entry and another on exit, and also pages through a dialog. The contact
 * tests move a tagged body in or out through WorldRig and then read the state of the objects. The
 * paging test calls UpdatePointText directly and needs no contact.
 */
using RoninCity.Engine;
using RoninCity.Game.World;
using RoninCity.Packages.Tween;
using Action = RoninCity.Game.World.TriggerActionScript.Action;

namespace RoninCity.Game.Tests.World;

public sealed class TriggerActionTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees objects or cash left by
    /// another.
    /// </summary>
    private readonly WorldRig _w = new();

    /// <summary>
    /// Pairs the tweened panel with Enable and the plain barrier with Disable. The panel starts off
    /// and the barrier on, so both must change for the entry to count as acted on.
    /// </summary>
    private (TriggerActionScript script, SceneObject panel, SceneObject plain) TutorialVolume()
    {
        var panel = _w.Scene.CreateObject("TipPanel", _w.F.Ui.InGameUI.Transform);
        panel.AddComponent<RectTransform>();
        panel.AddComponent(new UITween { realTime = true, duration = 0.1f });
        panel.SetActive(false);
        var plain = _w.Plain("Barrier");
        var v = _w.Volume();
        var script = (TriggerActionScript)v.AddComponent(new TriggerActionScript
        {
            activatorTags = new() { "Player" },
            gameManager = _w.F.Gm,
            triggerEnterActionObjects = new() { panel, plain },
            trtriggerEnterActionList = new() { Action.Enable, Action.Disable },
        });
        return (script, panel, plain);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    [InlineData("PlayerCar", false)]
    public void Only_an_activator_opens_the_tweened_panel_freezes_the_fighter_and_switches_the_rest(string tag, bool acts)
    {
        var (_, panel, plain) = TutorialVolume();
        // The rig's own fighter still needs a physics body before he can touch the volume; the
        // other visitors come from Mover.
        var visitor = tag == "Player" ? _w.Player : _w.Mover("Visitor", tag);
        if (tag == "Player") WorldRig.Body(visitor);
        _w.Enter(visitor);
        _w.F.Rig.Seconds(0.3f);

        Assert.Equal(acts, panel.ActiveSelf && panel.GetComponent<UITween>()!.IsOpen);
        Assert.Equal(acts, _w.F.Fighter.timeScale == 0f);
        Assert.Equal(!acts, plain.ActiveSelf);
        // The script logs the visitor's name when it acts, so a missing line shows that the tag
        // was turned away before any work was done.
        Assert.Equal(acts, _w.Rt.Log.Lines.Any(l => l.Text == visitor.Name));
    }

    [Fact]
    public void Leaving_runs_the_exit_list_without_tweens_and_the_once_only_volume_acts_on_the_first_activator_only()
    {
        var shown = _w.Plain("Shown", active: false);
        var hidden = _w.Plain("Hidden");
        var v = _w.Volume();
        v.AddComponent(new TriggerActionScript
        {
            activatorTags = new() { "Player" },
            gameManager = _w.F.Gm,
            triggerEnterActionObjects = new() { shown },
            trtriggerEnterActionList = new() { Action.Enable },
            triggerExitActionObjects = new() { shown, hidden },
            trtriggerExitActionList = new() { Action.Disable, (Action)7 },   // an unknown action does nothing
            disableOnTriggerExit = true,
        });
        var a = _w.Mover("A", "Player");
        _w.Enter(a);
        Assert.True(shown.ActiveSelf);
        _w.Leave(a);
        Assert.False(shown.ActiveSelf);
        // This object is paired with the unknown action 7, so it must come through the exit list
        // as it was.
        Assert.True(hidden.ActiveSelf);
        // disableOnTriggerExit switches off the volume's own object, yet the exit list has still
        // run, as the hidden first object shows.
        Assert.False(v.ActiveSelf);

        _w.Enter(a);                                   // the volume is off: nothing happens any more
        Assert.False(shown.ActiveSelf);
    }

    [Fact]
    public void Next_pages_through_the_dialog_hides_itself_on_the_last_page_and_then_only_clicks()
    {
        var (script, _, _) = TutorialVolume();
        var panel = _w.Scene.CreateObject("PointUI", _w.F.Ui.InGameUI.Transform);
        var text = (Text)_w.Scene.CreateObject("PointText", panel.Transform).AddComponent(new Text { text = "one" });
        var next = _w.Scene.CreateObject("Next", panel.Transform);
        // The pages are filled in after the component was added, so UpdatePointText has to work
        // from the fields as they stand at the call.
        script.PointUI = panel;
        script.PointText = new() { "one", "two", "three" };
        int before = _w.Rt.Audio.StartedCount;

        script.UpdatePointText();
        // Index 1 of three pages is not the last, so Next stays; the following call reaches index
        // 2 and hides it.
        Assert.Equal(("two", true), (text.text, next.ActiveSelf));
        script.UpdatePointText();
        Assert.Equal(("three", false), (text.text, next.ActiveSelf));
        script.UpdatePointText();
        Assert.Equal(("three", 2), (text.text, script.PageIndex));
        // Three calls give three clicks, including the one that turned no page. Counting from the
        // value taken before keeps earlier sounds out.
        Assert.Equal(3, _w.Rt.Audio.StartedCount - before);
        Assert.Equal("click", _w.Rt.Audio.Started[^1].Clip.Name);
    }
}
