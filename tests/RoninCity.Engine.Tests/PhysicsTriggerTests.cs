/*
 * Pins down when trigger volumes report enter, stay and exit, in what order, and to which objects.
 * Most tests place colliders with the rig's builders, attach listeners to a shared list, step a
 * known number of times and compare the whole list, so an extra or missing call fails as surely as
 * a wrong one. Clearing the list between steps isolates what each change caused. The last class
 * uses a bare Runtime with its own scene source, because it follows contacts across a scene load.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public class PhysicsTriggerTests
{
    [Fact]
    public void Moving_collider_through_a_volume_reports_enter_stay_exit_between_fixed_update_and_update()
    {
        var rig = new TestRig();
        var log = new List<string>();
        var zone = rig.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // Frame lines are switched on here so the log shows the contact calls falling between
        // FixedUpdate and Update.
        zone.Listen(log).Phases = true;
        var ball = rig.Sphere("ball", new Vector3(-3, 0, 0), 0.25f);
        // The ball reaches only to -2.75 while the zone begins at -1, so this step yields nothing
        // but the frame lines.
        rig.Step(1);
        Assert.Equal(new[] { "zone:FixedUpdate", "zone:Update" }, log);
        log.Clear();

        ball.Transform.Position = new Vector3(-0.5f, 0, 0);
        rig.Step(1);
        Assert.Equal(new[] { "zone:FixedUpdate", "zone:Enter(ball)", "zone:Update" }, log);
        log.Clear();

        ball.Transform.Position = new Vector3(0.5f, 0, 0);
        rig.Step(1);
        rig.Step(1);
        Assert.Equal(new[] { "zone:FixedUpdate", "zone:Stay(ball)", "zone:Update", "zone:FixedUpdate", "zone:Stay(ball)", "zone:Update" }, log);
        log.Clear();

        ball.Transform.Position = new Vector3(3, 0, 0);
        rig.Step(1);
        Assert.Equal(new[] { "zone:FixedUpdate", "zone:Exit(ball)", "zone:Update" }, log);
    }
}

public class PhysicsTriggerRuleTests
{
    /// <summary>
    /// Hands back a zone and a ball already in contact, with Enter and one Stay seen by both and
    /// the log emptied. Whatever a test reads afterwards comes from its own change.
    /// </summary>
    private static (TestRig rig, List<string> log, SceneObject zone, SceneObject ball) Overlapping()
    {
        var rig = new TestRig();
        var log = new List<string>();
        var zone = rig.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.Listen(log);
        var ball = rig.Sphere("ball", new Vector3(0.5f, 0, 0), 0.25f);
        ball.Listen(log);
        rig.Step(2);
        Assert.Equal(new[] { "zone:Enter(ball)", "ball:Enter(zone)", "zone:Stay(ball)", "ball:Stay(zone)" }, log);
        log.Clear();
        return (rig, log, zone, ball);
    }

    /// <summary>
    /// An object that is switched off or removed does not hear its own exit, but one that only
    /// loses its collider still does.
    /// </summary>
    public static TheoryData<string, string[]> SwitchOffs => new()
    {
        // How the ball leaves, and who still hears about it.
        { "collider disabled", new[] { "zone:Exit(ball)", "ball:Exit(zone)" } },
        { "collider removed", new[] { "zone:Exit(ball)", "ball:Exit(zone)" } },
        { "object switched off", new[] { "zone:Exit(ball)" } },
        { "object removed", new[] { "zone:Exit(ball)" } },
        { "zone switched off", new[] { "ball:Exit(zone)" } },
    };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void Switching_off_or_removing_reports_the_exit_on_the_next_step(string how, string[] expected)
    {
        var (rig, log, zone, ball) = Overlapping();
        switch (how)
        {
            case "collider disabled": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "collider removed": Component.Destroy(ball.GetComponent<SphereCollider>()); break;
            case "object switched off": ball.SetActive(false); break;
            case "object removed": ball.Destroy(); break;
            case "zone switched off": zone.SetActive(false); break;
        }
        rig.Step(1);
        if (how is "collider removed" or "object removed")
        {
            // Removal happens at the end of the frame, so this step still saw the ball.
            Assert.Equal(new[] { "zone:Stay(ball)", "ball:Stay(zone)" }, log);
            log.Clear();
            rig.Step(1);
        }
        Assert.Equal(expected, log);
        log.Clear();
        // Two more steps show that the exit is reported once and that no stay follows it.
        rig.Step(2);
        Assert.Empty(log);
    }

    [Fact]
    public void Switching_a_collider_back_on_reports_a_new_enter()
    {
        var (rig, log, _, ball) = Overlapping();
        var col = ball.GetComponent<SphereCollider>()!;
        // Off and on again with no step between still counts as a break: the next step reports the
        // exit first and then a fresh enter.
        col.Enabled = false;
        col.Enabled = true;
        rig.Step(1);
        Assert.Equal(new[] { "zone:Exit(ball)", "ball:Exit(zone)", "zone:Enter(ball)", "ball:Enter(zone)" }, log);
    }

    [Fact]
    public void Colliders_of_one_body_never_report_each_other_but_report_others()
    {
        var rig = new TestRig();
        var log = new List<string>();
        var car = rig.Box("car", Vector3.Zero, new Vector3(2, 1, 4));
        car.AddComponent(new Rigidbody { isKinematic = true });
        // The door spans 0.7 to 1.7 in X and the car reaches 1, so they do overlap. The silence
        // comes from their sharing the car's Rigidbody.
        var door = rig.Box("door", new Vector3(1.2f, 0, 0), new Vector3(1, 1, 1), trigger: true, parent: car.Transform);
        door.Listen(log);
        rig.Step(3);
        Assert.Empty(log);

        // With radius 0.3 at 1.6 the player spans 1.3 to 1.9, touching the door but not the car.
        var player = rig.Capsule("player", new Vector3(1.6f, -0.5f, 0), 0.3f, 1.8f);
        rig.Step(1);
        Assert.Equal(new[] { "door:Enter(player)" }, log);
    }

    [Fact]
    public void A_volume_on_a_child_of_a_body_reports_to_the_body_object_too()
    {
        var rig = new TestRig();
        var log = new List<string>();
        var fighter = rig.Make("fighter");
        fighter.AddComponent(new Rigidbody { isKinematic = true });
        fighter.Listen(log);
        var hand = rig.Sphere("hand", new Vector3(0, 1, 0.5f), 0.1f, trigger: true, parent: fighter.Transform);
        hand.Listen(log);
        rig.Sphere("enemy", new Vector3(0, 1, 0.6f), 0.3f);
        rig.Step(1);
        // The volume's own object is told first, then the object that holds the body.
        Assert.Equal(new[] { "hand:Enter(enemy)", "fighter:Enter(enemy)" }, log);
    }

    [Fact]
    public void A_volume_moved_by_its_parent_enters_and_leaves_like_a_moving_body()
    {
        // A strike volume on a hand bone: no body anywhere, only the parent's transform moves.
        var rig = new TestRig();
        var log = new List<string>();
        var arm = rig.Make("arm");
        arm.Transform.Position = new Vector3(-2, 1, 0);
        var hand = rig.Make("hand", arm.Transform);
        hand.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        var volume = rig.Box("strike", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), trigger: true, parent: hand.Transform);
        // The builder wrote a world position, so this puts the volume exactly on the hand, where
        // it follows the arm.
        volume.Transform.LocalPosition = Vector3.Zero;
        volume.Listen(log);
        rig.Capsule("enemy", new Vector3(0, 0, 0.6f), 0.3f, 1.8f).Listen(log);
        rig.Step(1);
        Assert.Empty(log);

        // Carries the volume to X 0, Z 0.6 at height 1, inside the enemy's capsule.
        arm.Transform.Position = new Vector3(0, 1, 0);
        rig.Step(1);
        Assert.Equal(new[] { "strike:Enter(enemy)", "enemy:Enter(strike)" }, log);
        log.Clear();
        // The quarter turn swings the 0.6 offset from Z to X. The volume ends about 0.85 from the
        // capsule's axis, outside its 0.3 radius.
        arm.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        rig.Step(1);
        Assert.Equal(new[] { "strike:Exit(enemy)", "enemy:Exit(strike)" }, log);
    }

    [Fact]
    public void A_fast_volume_that_passes_through_a_target_within_one_step_still_enters_and_then_exits()
    {
        var rig = new TestRig();
        var log = new List<string>();
        var blade = rig.Sphere("blade", new Vector3(-3, 1, 0), 0.1f, trigger: true);
        blade.Listen(log);
        rig.Capsule("enemy", Vector3.Zero, 0.3f, 1.8f);
        rig.Step(1);
        // The blade jumps from -3 to 3 and touches the enemy at neither end, so only a test of the
        // path between them can find the contact.
        blade.Transform.Position = new Vector3(3, 1, 0);
        rig.Step(1);
        Assert.Equal(new[] { "blade:Enter(enemy)" }, log);
        // No Stay appears, because the blade is already clear of the enemy when this step looks.
        rig.Step(1);
        Assert.Equal(new[] { "blade:Enter(enemy)", "blade:Exit(enemy)" }, log);
    }

    [Fact]
    public void A_static_volume_notices_a_static_solid_placed_inside_it()
    {
        var rig = new TestRig();
        var log = new List<string>();
        // Neither object has a body and neither moves after it is placed, yet the overlap must be
        // found.
        rig.Box("parking", Vector3.Zero, new Vector3(6, 3, 6), trigger: true).Listen(log);
        rig.Box("parkedCar", new Vector3(0, 0, 0), new Vector3(2, 1.5f, 4));
        rig.Step(2);
        Assert.Equal(new[] { "parking:Enter(parkedCar)", "parking:Stay(parkedCar)" }, log);
    }

    [Fact]
    public void A_volume_inside_its_own_static_building_does_not_report_the_building_or_its_parts()
    {
        var rig = new TestRig();
        var log = new List<string>();
        var building = rig.Box("building", Vector3.Zero, new Vector3(10, 10, 10));
        rig.Box("doorTrigger", new Vector3(4.5f, 0, 0), new Vector3(2, 2, 2), trigger: true, parent: building.Transform).Listen(log);
        // The trigger spans 3.5 to 5.5 in X, overlapping both the building, which ends at 5, and
        // the porch, which begins at 4.5. Being in one hierarchy keeps them quiet even without a
        // Rigidbody.
        rig.Box("porch", new Vector3(5.5f, 0, 0), new Vector3(2, 1, 4), parent: building.Transform);
        rig.Step(2);
        Assert.Empty(log);
        rig.Sphere("visitor", new Vector3(5f, 0, 0), 0.3f);
        rig.Step(1);
        Assert.Equal(new[] { "doorTrigger:Enter(visitor)" }, log);
    }

    [Fact]
    public void Disabled_behaviours_still_hear_contacts_and_an_exception_in_one_is_logged_not_fatal()
    {
        var rig = new TestRig();
        // With this off, an exception in a callback goes to the runtime's log and does not end the
        // step.
        rig.Rt.ThrowOnCallbackError = false;
        var log = new List<string>();
        var zone = rig.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // Added ahead of the listener, so the test also shows that one component's exception does
        // not keep the call from another on the same object.
        zone.AddComponent<Thrower>();
        var listener = zone.Listen(log);
        listener.Enabled = false;
        rig.Sphere("ball", Vector3.Zero, 0.2f);
        rig.Step(1);
        Assert.Equal(new[] { "zone:Enter(ball)" }, log);
        Assert.Contains(rig.Rt.Log.Lines, l => l.Text.Contains("InvalidOperationException") && l.Text.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        private void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_receiver_may_remove_objects_during_the_calls()
    {
        var rig = new TestRig();
        var log = new List<string>();
        var zone = rig.Box("zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        zone.AddComponent<Remover>();
        zone.Listen(log);
        rig.Sphere("a", new Vector3(-1, 0, 0), 0.2f);
        rig.Sphere("b", new Vector3(1, 0, 0), 0.2f);
        // The first step reports both enters, since removal waits for the end of the frame. The
        // second reports the exits, still with the removed objects' names, and the third adds
        // nothing.
        rig.Step(3);
        Assert.Equal(new[] { "zone:Enter(a)", "zone:Enter(b)", "zone:Exit(a)", "zone:Exit(b)" }, log);
    }

    private sealed class Remover : Behaviour
    {
        private void OnTriggerEnter(Collider other) => other.SceneObject.Destroy();
    }

    [Fact]
    public void A_spawned_copy_of_a_volume_reports_on_its_own()
    {
        var rig = new TestRig();
        var log = new List<string>();
        var zone = rig.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.Listen(log);
        var ball = rig.Sphere("ball", new Vector3(10, 0, 0), 0.2f);
        rig.Step(1);
        // The copy lands on the ball at 10 while the source zone stays at 0, so only the copy has
        // something to report.
        var copy = SceneObject.Instantiate(zone, new Vector3(10, 0, 0), Quaternion.Identity);
        var copyLog = copy.GetComponent<ContactLog>()!;
        // The copied component has a list of its own, so it must be pointed at the shared log
        // before the next step or its line would not show there.
        Assert.NotSame(log, copyLog.Lines);
        copyLog.Lines = log;
        copyLog.Label = "copy";
        rig.Step(1);
        Assert.Equal(new[] { "copy:Enter(ball)" }, log);
        // Source and copy are each registered with the world once.
        Assert.Equal(2, PhysicsWorld.Of(rig.Rt).Colliders.Count(c => c.isTrigger));
        _ = ball;
    }
}

public class PhysicsSceneLoadTests
{
    /// <summary>
    /// Each scene holds one zone at the origin named after its index, so a log line tells which
    /// scene the contact belongs to.
    /// </summary>
    private sealed class TwoZones : ISceneSource
    {
        public int SceneCount => 2;
        public void Build(int buildIndex, Scene scene)
        {
            var zone = new SceneObject("zone" + buildIndex);
            zone.AddComponent(new BoxCollider { size = new Vector3(4, 4, 4), isTrigger = true });
            scene.AddRootObject(zone);
        }
    }

    [Fact]
    public void Loading_a_scene_ends_old_contacts_quietly_and_survivors_meet_the_new_scene()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        rt.Scenes.Source = new TwoZones();
        Assert.True(rt.Scenes.LoadNow(0));
        var log = new List<string>();
        var runner = new SceneObject("runner");
        runner.AddComponent(new SphereCollider { radius = 0.5f });
        rt.Scenes.ActiveScene.AddRootObject(runner);
        // Without this the runner would belong to the first scene and go with it when the next one
        // loads.
        runner.SurviveSceneLoads();
        runner.Listen(log);
        rt.Run(2);
        Assert.Equal(new[] { "runner:Enter(zone0)", "runner:Stay(zone0)" }, log);
        log.Clear();
        rt.Scenes.LoadScene(1);
        // LoadScene does not switch at once: this frame still runs against the old zone, unlike
        // LoadNow above.
        rt.Run(1);
        Assert.Equal(new[] { "runner:Stay(zone0)" }, log);
        log.Clear();
        // The new zone is entered and then stayed in, and no exit from zone0 is reported for the
        // scene that went away.
        rt.Run(2);
        Assert.Equal(new[] { "runner:Enter(zone1)", "runner:Stay(zone1)" }, log);
    }
}
