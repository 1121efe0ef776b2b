/*
 * Checks tip dialogs in which several trigger volumes share one panel. The constructor builds the
 * hidden panel with its text, Next and OK objects, and Volume adds a trigger that carries its own
 * pages. Moving the player into a volume fills and shows the panel and sets the fighter's
 * timeScale to 0; NextPage, CloseDialog or Escape then act on the tip that is open.
 */
using RoninCity.Engine;
using RoninCity.Game.World;
using RoninCity.Packages.Tween;
using Action = RoninCity.Game.World.TriggerActionScript.Action;

namespace RoninCity.Game.Tests.World;

/// <summary>One dialog panel shared by the dialog volumes of a level, as the HUD prefab has it.</summary>
public sealed class DialogPanelTests
{
    private readonly WorldRig _w = new();
    private readonly SceneObject _panel, _next, _ok;
    private readonly Text _text;

    public DialogPanelTests()
    {
        var s = _w.Scene;
        _panel = s.CreateObject("DialogPanel", _w.F.Ui.InGameUI.Transform);
        _panel.AddComponent<RectTransform>();
        // The tween runs on real time for 0.1 seconds, so the waits of 0.2 and 0.3 seconds in the
        // tests outlast it.
        _panel.AddComponent(new UITween { realTime = true, duration = 0.1f });
        _text = (Text)s.CreateObject("PointText", _panel.Transform).AddComponent<Text>();
        _next = s.CreateObject("Next", _panel.Transform);
        _ok = s.CreateObject("OK", _panel.Transform);
        _panel.AddComponent(new DialogPanel { next = _next, ok = _ok });
        _panel.SetActive(false);
        WorldRig.Body(_w.Player);
    }

    /// <summary>
    /// Volumes differ in z, so the player stands in one at a time, while PointUI and the enable
    /// list point to the same panel for all of them.
    /// </summary>
    private TriggerActionScript Volume(string name, float z, params string[] pages)
    {
        var v = _w.Volume(name);
        v.Transform.Position = new(0, 0, z);
        return (TriggerActionScript)v.AddComponent(new TriggerActionScript
        {
            activatorTags = new() { "Player" }, gameManager = _w.F.Gm, PointUI = _panel, PointText = new(pages),
            triggerEnterActionObjects = new() { _panel }, trtriggerEnterActionList = new() { Action.Enable }, disableOnTriggerEnter = true,
        });
    }

    private DialogPanel Dialog => _panel.GetComponent<DialogPanel>()!;

    [Fact]
    public void Each_volume_opens_the_shared_panel_on_its_own_pages_and_OK_closes_it_and_frees_the_fighter()
    {
        var first = Volume("Tip1", 0, "Swing with J.", "Press again for the combo.");
        Volume("Tip2", 10, "Cash pays for nothing yet.");

        _w.MoveTo(_w.Player, new(0, 0, 0));
        _w.F.Rig.Seconds(0.2f);
        Assert.True(_panel.ActiveSelf);
        Assert.Equal(("Swing with J.", true, false), (_text.text, _next.ActiveSelf, _ok.ActiveSelf));
        Assert.Equal(0f, _w.F.Fighter.timeScale);

        Dialog.NextPage();
        _w.F.Rig.Step();
        // On the last page Next gives way to OK, so only one of the two is showing at a time.
        Assert.Equal(("Press again for the combo.", false, true), (_text.text, _next.ActiveSelf, _ok.ActiveSelf));
        Assert.Equal(1, first.PageIndex);

        Dialog.CloseDialog();
        _w.F.Rig.Seconds(0.3f);
        Assert.False(_panel.ActiveSelf);
        Assert.Equal(1f, _w.F.Fighter.timeScale);

        // The first tip was left on its second page. The new volume must still open on its own
        // first page, which is also its last, so OK shows at once.
        _w.MoveTo(_w.Player, new(0, 0, 10));
        _w.F.Rig.Seconds(0.2f);
        Assert.True(_panel.ActiveSelf);
        Assert.Equal(("Cash pays for nothing yet.", false, true), (_text.text, _next.ActiveSelf, _ok.ActiveSelf));
        Dialog.NextPage();                                 // a single page: Next only clicks
        Assert.Equal("Cash pays for nothing yet.", _text.text);
    }

    [Fact]
    public void Esc_puts_the_tip_away_on_any_page_and_frees_the_fighter()
    {
        // With three pages the tip is still on its first, where OK is not shown, so Escape has to
        // work without reaching the end.
        var tip = Volume("Tip1", 0, "Swing with J.", "Press again for the combo.", "And once more.");
        _w.MoveTo(_w.Player, new(0, 0, 0));
        _w.F.Rig.Seconds(0.2f);
        Assert.True(_panel.ActiveSelf);
        Assert.Equal(0, tip.PageIndex);

        _w.F.Rig.Rt.Input.TapKey(Key.Escape);
        _w.F.Rig.Seconds(0.3f);
        Assert.False(_panel.ActiveSelf);
        Assert.Equal(1f, _w.F.Fighter.timeScale);
    }

    [Fact]
    public void Closing_never_revives_a_fighter_who_died_meanwhile()
    {
        Volume("Tip1", 0, "One page.");
        _w.MoveTo(_w.Player, new(0, 0, 0));
        // The fighter dies while the tip is open. Closing it gives a living fighter a timeScale of
        // 1, but here it must stay at 0.
        _w.F.Fighter.isDead = true;
        Dialog.CloseDialog();
        Assert.Equal(0f, _w.F.Fighter.timeScale);
    }
}
