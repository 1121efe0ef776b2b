/*
 * Plays small clips on the Root/Arm/Hand rig and checks poses, clip events, layers, root motion,
 * allocations and trigger contacts. Tests build a controller from JSON, advance time with
 * Rig.Step, Rt.Frame or Evaluate, then read the bones' transforms or the calls kept by EventLog.
 * One Rig.Step is 0.02 s, so 50 steps make a second; the expected angles and counts rest on that.
 * Rt.Frame takes its length in seconds and is used where one long frame must jump over events.
 */
using System.Numerics;
using RoninCity.Engine.Animation;
using static RoninCity.Engine.Tests.Animation.AnimFixture;

namespace RoninCity.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// Makes a fixture whose base layer plays the clip in one state, S. The extraStates and layers
    /// texts are pasted in as raw JSON after an existing element, so a text that is not empty must
    /// begin with a comma. The clips listed after the caller's own can be named by those layers;
    /// "aim" turns the Hand rather than the Arm.
    /// </summary>
    private static AnimFixture Single(AnimationClip clip, bool loop = true, string extraStates = "", string layers = "") => new(Controller($$"""
        { "parameters": [ { "name": "Blend", "type": "float" }, { "name": "Aim", "type": "bool" } ],
          "layers": [
            { "name": "Base Layer", "states": [ { "name": "S", "clip": "{{clip.Name}}", "loop": {{(loop ? "true" : "false")}} } {{extraStates}} ] }
            {{layers}}
          ] }
        """, clip, Hold("up", 90f), Hold("down", -90f), Hold("aim", 60f, bone: "Hand"), Hold("mid", 10f)));

    [Fact]
    public void Events_fire_once_per_pass_of_a_looping_state()
    {
        var f = Single(Hold("loop", 0f, length: 1f, events: """{ "time": 0.5, "function": "Ping" }, { "time": 0, "function": "Mark", "argument": "start" }"""));
        f.Rig.Step(150); // 3 s: passes start at 0, 1, 2; the middle event at 0.5, 1.5, 2.5
        Assert.Equal(3, f.Events.Calls.Count(c => c == "Ping"));
        Assert.Equal(3, f.Events.Calls.Count(c => c == "Mark:start"));
    }

    [Fact]
    public void A_long_frame_that_jumps_over_events_still_sends_each_once_per_pass()
    {
        var f = Single(Hold("short", 0f, length: 0.1f, events: """{ "time": 0.05, "function": "Count", "argument": 7 }"""));
        f.Rig.Step(1);
        // The first step leaves the clip at 0.02 s. The long frame then runs to 0.32 s and crosses
        // the event at 0.05, 0.15 and 0.25 s; the next one, at 0.35 s, is out of reach.
        f.Events.Calls.Clear();
        f.Rig.Rt.Frame(0.3f); // three passes of the 0.1 s clip in one frame
        Assert.Equal(new[] { "Count:7", "Count:7", "Count:7" }, f.Events.Calls);
    }

    [Fact]
    public void A_non_looping_state_sends_its_events_once_and_holds_its_last_pose()
    {
        var f = Single(Swing("once", 0f, 80f, length: 0.4f, events: """{ "time": 0.39, "function": "Ping" }"""), loop: false);
        // The first frame ends at 0.3 s, short of the event at 0.39 s. The second would reach 0.6
        // s, beyond the 0.4 s clip, so it must send the event and stop at the last key. The 50
        // steps after it show that nothing repeats.
        f.Rig.Rt.Frame(0.3f);
        Assert.Empty(f.Events.Calls);
        f.Rig.Rt.Frame(0.3f);
        f.Rig.Step(50);
        Assert.Equal(new[] { "Ping" }, f.Events.Calls);
        Assert.Equal(80f, f.ArmPitch, 1);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_sends_nothing_then_resumes()
    {
        var f = Single(Swing("swing", 0f, 90f, length: 1f, loop: true, events: """{ "time": 0.5, "function": "Ping" }"""));
        f.Rig.Step(10);
        float held = f.ArmPitch;
        f.Animator.enabled = false;
        f.Rig.Step(100);
        Assert.Empty(f.Events.Calls);
        Assert.Equal(held, f.ArmPitch, 3);
        // Ten steps are 0.2 s of a 1 s clip, and the 100 disabled steps add nothing to it. Twenty
        // more steps reach 0.6 s and cross the event at 0.5 s once, so time resumes where it
        // stopped.
        Assert.Equal(0.2f, f.Animator.GetCurrentNormalizedTime(), 3);
        f.Animator.enabled = true;
        f.Rig.Step(20);
        Assert.Single(f.Events.Calls);
    }

    [Fact]
    public void Speed_zero_freezes_time_and_events()
    {
        var f = Single(Swing("swing", 0f, 90f, length: 1f, loop: true, events: """{ "time": 0.5, "function": "Ping" }"""));
        f.Rig.Step(10);
        f.Animator.speed = 0f;
        f.Rig.Step(100);
        Assert.Empty(f.Events.Calls);
        // 0.2 s into a 1 s swing from 0 to 90 degrees is 18 degrees.
        Assert.Equal(18f, f.ArmPitch, 1);
    }

    [Fact]
    public void Event_handler_that_switches_the_animator_off_stops_the_frame()
    {
        var f = Single(Hold("loop", 0f, length: 0.1f, events: """{ "time": 0.05, "function": "Ping" }"""));
        f.Root.AddComponent<SwitchOffOnPing>();
        // This frame would cross the event three times, as in the long-frame test above, but the
        // handler disables the animator at the first crossing and the remaining ones must not be
        // sent.
        f.Rig.Rt.Frame(0.3f);
        Assert.Single(f.Events.Calls);
        Assert.False(f.Animator.enabled);
    }

    /// <summary>
    /// Sits on the same object as EventLog and has a Ping of its own, so one event both gets
    /// recorded and switches the animator off.
    /// </summary>
    private sealed class SwitchOffOnPing : Behaviour
    {
        public void Ping() => GetComponent<Animator>()!.enabled = false;
    }

    /// <summary>
    /// The value is placed between the two thresholds: 0.5 mixes -90 and 90 equally to 0. A value
    /// past the last threshold, such as 2, gives the last motion alone.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 90f)]
    [InlineData(2f, 90f)]
    public void Blend_state_mixes_motions_by_its_parameter(float blend, float pitch)
    {
        var f = new AnimFixture(Controller("""
            { "parameters": [ { "name": "Blend", "type": "float" } ],
              "layers": [ { "states": [ { "name": "Move", "blend": { "parameter": "Blend",
                  "motions": [ { "clip": "down", "threshold": 0 }, { "clip": "up", "threshold": 1 } ] } } ] } ] }
            """, Hold("up", 90f), Hold("down", -90f)));
        f.Animator.SetFloat("Blend", blend);
        f.Rig.Step(1);
        Assert.Equal(pitch, f.ArmPitch, 1);
    }

    [Fact]
    public void Full_body_layer_keeps_its_own_state_and_overrides_only_the_bones_it_keys_by_weight()
    {
        // The Null state has no clip, so while it is current the layer leaves the base pose alone
        // even at weight 1. Both transitions have duration 0, which is why one step after SetBool
        // is enough to see the new state at full strength.
        var f = Single(Hold("base", 30f), layers: """
            , { "name": "FullBody", "weight": 1, "default": "Null",
                "states": [ { "name": "Null" }, { "name": "Aim_T", "clip": "aim" } ],
                "transitions": [ { "from": "Null", "to": "Aim_T", "duration": 0, "conditions": ["Aim"] },
                                 { "from": "Aim_T", "to": "Null", "duration": 0, "conditions": ["!Aim"] } ] }
            """);
        f.Rig.Step(1);
        Assert.Equal("Null", f.Animator.GetCurrentStateName(1));
        Assert.Equal("S", f.Animator.GetCurrentStateName(0));
        Assert.Equal(30f, f.ArmPitch, 1);
        Assert.Equal(0f, f.Hand.Transform.LocalEulerAngles.X, 1);

        f.Animator.SetBool("Aim", true);
        f.Rig.Step(1);
        Assert.Equal("Aim_T", f.Animator.GetCurrentStateName(1));
        Assert.Equal("S", f.Animator.GetCurrentStateName(0));
        Assert.Equal(30f, f.ArmPitch, 1);             // not keyed by the layer: base pose
        Assert.Equal(60f, f.Hand.Transform.LocalEulerAngles.X, 1);

        // Nothing else keys the Hand, so its pose underneath is 0 degrees, and half of the layer's
        // 60 gives 30.
        f.Animator.SetLayerWeight(1, 0.5f);
        f.Rig.Step(1);
        Assert.Equal(30f, f.Hand.Transform.LocalEulerAngles.X, 1);
        Assert.Equal(1, f.Animator.GetLayerIndex("FullBody"));
    }

    [Fact]
    public void Hand_child_really_sweeps_through_space_during_a_swing()
    {
        // Negative pitch points the arm up. The samples fall at 0.02 s (about -83 degrees, height
        // still about 2.1), 0.26 s (about 4 degrees, nearly straight ahead) and 0.66 s, after the
        // 0.5 s swing has ended and holds at 90 degrees, where the height is 1.5 - 0.6 = 0.9.
        var f = Single(Swing("swing", -90f, 90f, length: 0.5f), loop: false);
        var box = f.Rig.Make("HandBox", f.Hand.Transform);
        f.Rig.Step(1);
        var start = box.Transform.Position;
        f.Rig.Step(12);
        var middle = box.Transform.Position;
        f.Rig.Step(20);
        var end = box.Transform.Position;
        // Arm at 1.5 m, hand 0.6 m along it: from straight up, through straight ahead, to straight down.
        Assert.Equal(new Vector3(0, 2.1f, 0).Y, start.Y, 1);
        Assert.True(middle.Z > 0.5f, $"middle {middle}");
        Assert.Equal(0.9f, end.Y, 1);
    }

    [Fact]
    public void Root_motion_moves_the_object_only_when_applied()
    {
        var clip = AnimationContent.ParseClip("step", """
            { "length": 1, "loop": true, "bones": { "Arm": { "rotation": [[0, 0, 0, 0]] } },
              "root": { "position": [[0, 0, 0, 0], [1, 0, 0, 2]] } }
            """);
        var f = Single(clip);
        f.Root.Transform.Rotation = MathX.Euler(0, 90, 0);
        // Two seconds play without root motion first. The later result is 4 m, not 8, so movement
        // skipped while the flag was off is not made up afterwards.
        f.Rig.Step(100);
        Assert.Equal(Vector3.Zero, f.Root.Transform.Position);
        f.Animator.applyRootMotion = true;
        f.Rig.Step(100); // 2 s: 4 m along the object's forward (+X after the 90 degree yaw)
        Assert.Equal(4f, f.Root.Transform.Position.X, 1);
        Assert.Equal(0f, f.Root.Transform.Position.Z, 1);
    }

    [Fact]
    public void Spawned_copies_animate_on_their_own()
    {
        var f = Single(Swing("swing", 0f, 90f, length: 1f, loop: true));
        f.Rig.Step(10);
        var copy = SceneObject.Instantiate(f.Root, null);
        var copyArm = copy.Transform.Find("Arm")!;
        f.Rig.Step(10);
        // The source has played 0.4 s and stands at 36 degrees; the copy has played about 0.2 s,
        // near 18. One step is 1.8 degrees, so the range lets the copy be one step ahead or
        // behind.
        Assert.Equal(36f, f.ArmPitch, 1);
        float copyPitch = copyArm.LocalEulerAngles.X;
        Assert.InRange(copyPitch, 16f, 20f); // started over from the default state when spawned
    }
}

/// <summary>
/// Guards the per-frame path against garbage: once warmed up, Evaluate must not allocate a single
/// byte, even while it blends, changes state and sends events.
/// </summary>
public class AnimatorAllocationTests
{
    [Fact]
    public void Steady_state_frames_allocate_nothing_with_blends_transitions_layers_and_events()
    {
        var f = new AnimFixture(AnimFixture.Controller("""
            { "parameters": [ { "name": "Blend", "type": "float" }, { "name": "Go", "type": "bool" } ],
              "layers": [
                { "states": [ { "name": "Move", "blend": { "parameter": "Blend", "motions": [ { "clip": "a", "threshold": 0 }, { "clip": "b", "threshold": 1 } ] } },
                              { "name": "Other", "clip": "b" } ],
                  "transitions": [ { "from": "Move", "to": "Other", "duration": 0.5, "conditions": ["Go"] },
                                   { "from": "Other", "to": "Move", "duration": 0.5, "conditions": ["!Go"] } ] },
                { "name": "Upper", "weight": 0.5, "states": [ { "name": "Wave", "clip": "b" } ] } ] }
            """, AnimFixture.Hold("a", 10f, length: 0.2f, events: """{ "time": 0.1, "function": "Ping" }"""), AnimFixture.Swing("b", 0f, 50f, length: 0.3f, loop: true)));
        f.Animator.SetFloat("Blend", 0.3f);
        // Warm-up, so that work done only once, such as JIT compilation and first-use buffers,
        // falls outside the measurement. The list's capacity is raised for the same reason:
        // growing it while recording a Ping would count as an allocation.
        f.Rig.Step(30);
        f.Events.Calls.Capacity = 4096;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Go turns on at 0 and 100 and off at 50 and 150. Each stretch lasts 50 x 0.02 = 1 s,
            // longer than the 0.5 s transitions, so they run to their end in both directions.
            if (i % 50 == 0) f.Animator.SetBool("Go", i % 100 == 0);
            f.Animator.Evaluate(0.02f);
        }
        // Read before the asserts, which may allocate themselves. The counter covers this thread
        // only, so the animator has to be evaluated on it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.NotEmpty(f.Events.Calls);
    }
}

/// <summary>
/// Joins animation to physics: a trigger box that only the animated bone moves has to report
/// entering and leaving a body.
/// </summary>
public class AnimatedStrikeVolumeTests
{
    [Fact]
    public void A_trigger_box_on_the_hand_bone_enters_a_body_in_front_only_while_the_swing_passes_it()
    {
        var f = new AnimFixture(AnimFixture.Controller("""
            { "parameters": [ { "name": "Swing", "type": "trigger" } ],
              "layers": [ { "states": [ { "name": "Ready", "clip": "ready" }, { "name": "Swing", "clip": "swing", "loop": false } ],
                "transitions": [ { "from": "Ready", "to": "Swing", "duration": 0, "conditions": ["Swing"] } ] } ] }
            """, AnimFixture.Hold("ready", -90f), AnimFixture.Swing("swing", -90f, 90f, length: 0.5f)));
        // Without this the arm would start level, with the hand at (0, 1.5, 0.6), exactly the
        // target's centre, and could touch it before the first animated pose.
        f.Arm.Transform.LocalRotation = MathX.Euler(-90, 0, 0); // bind pose: the arm raised
        f.Root.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        var strike = f.Rig.Make("Strike", f.Hand.Transform);
        strike.AddComponent(new BoxCollider { size = new Vector3(0.15f, 0.15f, 0.15f), isTrigger = true });
        var log = new List<string>();
        // A body in front of the shoulder: the hand passes it half way through the swing, from straight up to straight down.
        var target = f.Rig.Box("Target", new Vector3(0, 1.5f, 0.6f), new Vector3(0.3f, 0.3f, 0.3f));
        target.Listen(log);

        f.Rig.Step(20);
        Assert.Empty(log); // the raised hand is nowhere near the body
        f.Animator.SetTrigger("Swing");
        // 0.8 s covers the whole 0.5 s swing, so the hand has both reached the target, at about
        // 0.25 s, and left it below.
        f.Rig.Step(40);
        Assert.Contains("Target:Enter(Strike)", log);
        Assert.Contains("Target:Exit(Strike)", log);
        Assert.True(log.IndexOf("Target:Enter(Strike)") < log.IndexOf("Target:Exit(Strike)"));
    }
}
