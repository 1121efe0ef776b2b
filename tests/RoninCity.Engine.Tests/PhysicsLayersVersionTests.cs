/*
 * Makes one change to a small scene per row and checks whether the physics world's version number
 * for the Default layer moves. Each run renders a frame to settle the scene, reads the number,
 * makes the change, runs another frame and reads again. A last idle frame shows that the number
 * comes to rest, so a caller can keep a cast's answer for as long as the number stays the same.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>
/// The layers' version tells a caller when casts against a mask may answer differently: it moves with every change to
/// a solid on those layers and stays put for changes casts cannot see (trigger volumes, other layers).
/// </summary>
public class PhysicsLayersVersionTests
{
    public enum Change
    {
        SolidMoved, SolidSwitchedOff, SolidAdded, SolidDestroyed, SolidResized, SolidMadeTrigger, TriggerMadeSolid, SolidLeavesLayer,
        SolidJoinsLayer, TriggerMoved, TriggerAdded, OtherLayerSolidMoved, NothingButAFrame,
    }

    /// <summary>
    /// The expected answer is true where a solid on the Default layer is changed, appears or
    /// disappears, and false for the rest.
    /// </summary>
    public static TheoryData<Change, bool> Cases => new()
    {
        { Change.SolidMoved, true }, { Change.SolidSwitchedOff, true }, { Change.SolidAdded, true }, { Change.SolidDestroyed, true },
        { Change.SolidResized, true }, { Change.SolidMadeTrigger, true }, { Change.TriggerMadeSolid, true },
        { Change.SolidLeavesLayer, true }, { Change.SolidJoinsLayer, true },
        { Change.TriggerMoved, false }, { Change.TriggerAdded, false }, { Change.OtherLayerSolidMoved, false }, { Change.NothingButAFrame, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Changes_casts_can_see_move_the_version_and_others_leave_it(Change change, bool moves)
    {
        var rig = new TestRig();
        int vision = Layers.NameToLayer("Vision");
        // The mask holds Default alone, so the object moved to the Vision layer lies outside it.
        int mask = Layers.Mask("Default");
        var solid = rig.Box("solid", new Vector3(0, 0.5f, 3), Vector3.One);
        var trigger = rig.Box("trigger", new Vector3(0, 0.5f, 6), Vector3.One, trigger: true);
        var other = rig.Box("other", new Vector3(0, 0.5f, 9), Vector3.One);
        other.Layer = vision;
        var world = PhysicsWorld.Of(rig.Rt);
        // Building the scene is itself a change; this frame gets it counted before the starting
        // figure is read.
        rig.Rt.Frame(1f / 60f);
        int before = world.LayersVersion(mask);
        // Reading twice must give the same number: asking is not a change.
        Assert.Equal(before, world.LayersVersion(mask));

        // NothingButAFrame has no case on purpose, so only the frame below runs for it.
        switch (change)
        {
            case Change.SolidMoved: solid.Transform.Position += new Vector3(0.5f, 0, 0); break;
            case Change.SolidSwitchedOff: solid.SetActive(false); break;
            case Change.SolidAdded: rig.Box("new", new Vector3(5, 0.5f, 0), Vector3.One); break;
            case Change.SolidDestroyed: solid.Destroy(); break;
            case Change.SolidResized: solid.GetComponent<BoxCollider>()!.size = new Vector3(2, 1, 1); break;
            // Casts pass through triggers, so for them this is the same as the solid disappearing;
            // the next case is the reverse.
            case Change.SolidMadeTrigger: solid.GetComponent<BoxCollider>()!.isTrigger = true; break;
            case Change.TriggerMadeSolid: trigger.GetComponent<BoxCollider>()!.isTrigger = false; break;
            case Change.SolidLeavesLayer: solid.Layer = vision; break;
            case Change.SolidJoinsLayer: other.Layer = Layers.Default; break;
            case Change.TriggerMoved: trigger.Transform.Position += new Vector3(0.5f, 0, 0); break;
            case Change.TriggerAdded: rig.Box("new", new Vector3(5, 0.5f, 0), Vector3.One, trigger: true); break;
            case Change.OtherLayerSolidMoved: other.Transform.Position += new Vector3(0.5f, 0, 0); break;
        }
        rig.Rt.Frame(1f / 60f);
        int after = world.LayersVersion(mask);
        // Only a difference is asked for, not a direction or a step of one.
        if (moves) Assert.NotEqual(before, after);
        else Assert.Equal(before, after);
        // Steady again: the next frame with no change keeps the figure.
        rig.Rt.Frame(1f / 60f);
        Assert.Equal(after, world.LayersVersion(mask));
    }
}
