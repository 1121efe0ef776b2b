/*
 * Puts a TriggerActionScript_Old or a Rotate_Axis on a trigger volume and checks what a visitor
 * changes by coming in. The first three tests build a WorldRig for the scene, the fighter and the
 * UI, while the last takes a PedestrianFixture because it needs a civilian. In the contact tests
 * the scripts are not called directly: a body is moved and the rig stepped, so tags, colliders and
 * rigidbodies must be in place before the move. The paging test goes the other way and calls
 * UpdatePointText itself, as a click on Next would.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Screens;
using RoninCity.Game.Tests.Pedestrians;
using RoninCity.Game.Vehicles;
using RoninCity.Game.World;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Tests.World;

/// <summary>The older scripting volume (its lists undone on leaving, the car's exit door) and the cousin's safe house.</summary>
public sealed class ScriptingVolumeTests
{
    [Fact]
    public void A_car_driving_in_points_the_exit_door_at_its_door_trigger_and_leaving_undoes_both_lists()
    {
        var w = new WorldRig();
        w.F.Ui.ExitCarDoor_UI.AddComponent<CarDoorButton>();
        var shown = w.Plain("ExitSign", active: false);
        var hidden = w.Plain("Traffic");
        var v = w.Volume("CarStopVolume");
        v.AddComponent(new TriggerActionScript_Old { activatorTags = new() { "PlayerCar" }, enableObjects = new() { shown }, disableObjects = new() { hidden }, stopTime = true });
        var car = w.Plain("Car");
        car.Transform.Position = WorldRig.Away;
        // The tag and the physics body sit on a child, not on the car's root, so the script has to
        // get from the body that entered to its sibling "doorCollider".
        var body = w.Scene.CreateObject("Body", car.Transform);
        body.Tag = "PlayerCar";
        WorldRig.Body(body);
        var door = w.Scene.CreateObject("doorCollider", car.Transform);

        w.MoveTo(car, Vector3.Zero);
        Assert.Same(door, w.F.Ui.ExitCarDoor_UI.GetComponent<CarDoorButton>()!.currentCar);
        Assert.Equal((true, false), (shown.ActiveSelf, hidden.ActiveSelf));

        // Leaving swaps both lists back: the sign goes from on to off and the traffic from off to
        // on.
        w.MoveTo(car, WorldRig.Away);
        Assert.Equal((false, true), (shown.ActiveSelf, hidden.ActiveSelf));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]          // stopTime set: the entering fighter is not frozen
    public void A_tweened_panel_is_toggled_the_fighter_locked_and_frozen_unless_stopTime(bool stopTime, float fighterTime)
    {
        var w = new WorldRig();
        var panel = w.Scene.CreateObject("Panel", w.F.Ui.InGameUI.Transform);
        panel.AddComponent<RectTransform>();
        // The tween lasts 0.1 s and the test runs 0.2 s after the entry, so the panel is checked
        // once it has finished opening.
        panel.AddComponent(new UITween { realTime = true, duration = 0.1f });
        panel.SetActive(false);
        w.Volume().AddComponent(new TriggerActionScript_Old { activatorTags = new() { "Player" }, enableObjects = new() { panel }, stopTime = stopTime });
        WorldRig.Body(w.Player);

        w.Enter(w.Player);
        w.F.Rig.Seconds(0.2f);
        Assert.True(panel.ActiveSelf);
        // The freeze is the fighter's own timeScale, 0 without stopTime and 1 with it; the
        // movement lock holds in both cases.
        Assert.Equal(fighterTime, w.F.Fighter.timeScale);
        Assert.True(w.F.Fighter.lockMovement);
    }

    [Fact]
    public void Next_stops_the_typing_page_and_types_the_next_until_the_last()
    {
        var w = new WorldRig();
        var panel = w.Scene.CreateObject("PointUI", w.F.Ui.InGameUI.Transform);
        var textObj = w.Scene.CreateObject("PointText", panel.Transform);
        var text = (Text)textObj.AddComponent<Text>();
        textObj.AddComponent(new AutoType { story = "First page" });
        var next = w.Scene.CreateObject("Next", panel.Transform);
        next.AddComponent<Button>();
        var script = (TriggerActionScript_Old)w.Volume().AddComponent(new TriggerActionScript_Old { PointUI = panel, PointText = new() { "First page", "Second" } });
        // The click has to land while page one is still being typed. If that typing went on, its
        // letters would get into the text that must read exactly "Second" half a second later.
        w.F.Rig.Step(3);                                    // a few letters of page 1 typed

        script.UpdatePointText();
        w.F.Rig.Seconds(0.5f);
        // Page index 1 is the last of two pages, so Next has already hidden itself here.
        Assert.Equal(("Second", false), (text.text, next.ActiveSelf));
        script.UpdatePointText();                           // past the last page: the click only
        Assert.Equal(1, script.PageIndex);
    }

    [Theory]
    // name, the house's escort (null: as it comes), changeRotation, isNPCAlone, posed, still fails the level
    [InlineData("Cousin", null, true, true, true, false)]
    [InlineData("The Cousin Vinny", null, false, true, false, false)]
    [InlineData("cousin", null, true, true, false, true)]      // the name test is case-sensitive
    [InlineData("Passer-by", null, true, true, false, true)]
    [InlineData("Witness 2", "Witness", true, true, true, false)]   // a level names its own escort
    [InlineData("Cousin", "Witness", true, true, false, true)]
    [InlineData("Passer-by", "", true, true, false, true)]          // an empty name is nobody, not everybody
    public void The_safe_house_poses_and_releases_only_its_escort(string name, string? escort, bool changeRotation, bool alone, bool posed, bool stillFails)
    {
        var p = new PedestrianFixture();
        var npc = p.Civilian(name, new Vector3(0, 0, 20), n => n.levelFailIfKilled = true);
        var house = p.Scene.CreateObject("SafeHouse");
        // The box spans 1.5 m to either side of the house and from the floor up to 3 m, so the
        // civilian, starting 20 m away, is outside until he is moved.
        house.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(3, 3, 3), center = new Vector3(0, 1.5f, 0) });
        var safe = new Rotate_Axis { x = 0, y = 90, z = 0, changeRotation = changeRotation, isNPCAlone = alone };
        // Null keeps the component's own default name, while an empty string replaces it, so those
        // two rows test different things. "Witness 2" matching "Witness" shows that part of the
        // name is enough.
        if (escort != null) safe.escortName = escort;
        house.AddComponent(safe);
        // The body starts non-kinematic, so finding it kinematic afterwards shows that the house
        // posed him.
        npc.GetComponent<Rigidbody>()!.isKinematic = false;
        p.Enemies.Step();

        npc.Transform.Position = Vector3.Zero;
        p.Enemies.Step(3);
        // Posed means both at once: turned to 90 degrees and made kinematic. The second row is
        // released without being posed, so the release does not depend on changeRotation.
        Assert.Equal(posed, MathF.Abs(npc.Transform.LocalEulerAngles.Y - 90f) < 0.01f && npc.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(stillFails, npc.levelFailIfKilled);
    }
}
