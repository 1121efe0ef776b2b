/*
 * Tests how rigid bodies move, collide and own colliders. Each test builds objects in a TestRig,
 * adds a Rigidbody, steps the simulation and then reads transforms, velocities or the event log
 * that Listen fills. A step lasts 0.02 s, so a speed of 20 means 0.4 units per step. Kinematic
 * bodies are moved by code, either through the transform or with MovePosition, while dynamic ones
 * are moved by the simulation.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public class PhysicsBodyTests
{
    /// <summary>
    /// The slab's top is at y = 0, so a unit crate at rest has its centre at 0.5.
    /// </summary>
    private static SceneObject Ground(TestRig rig) => rig.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));

    [Fact]
    public void A_fast_kinematic_box_hits_a_capsule_once_with_the_contact_point_on_the_capsule()
    {
        var rig = new TestRig();
        var log = new List<string>();
        var car = rig.Box("car", new Vector3(-20, 1, 0), new Vector3(2, 1, 1));
        var body = new Rigidbody { isKinematic = true };
        car.AddComponent(body);
        car.Listen(log);
        var walker = rig.Capsule("walker", Vector3.Zero, 0.4f, 1.8f);
        var hit = walker.Listen(log);
        // One step at rest comes first, so the car's start position is known before it begins to
        // move.
        rig.Step(1);
        // 40 units per second: 0.8 per step, more than the capsule is wide.
        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.8 take the car from x = -20 to 28, right through the walker and out
            // again.
            car.Transform.Position += new Vector3(0.8f, 0, 0);
            rig.Step(1);
        }
        // The shapes overlap for several steps, yet each side hears of the contact once, the car
        // first.
        Assert.Equal(new[] { "car:Collision(walker)", "walker:Collision(car)" }, log);
        // This is the walker's view of the collision, so its collider is the other party, the
        // car's box.
        var c = hit.LastCollision!;
        Assert.Same(car.GetComponent<BoxCollider>(), c.collider);
        Assert.True(MathF.Abs(c.point.X) < 1.0f && MathF.Abs(c.point.Z) < 0.5f, $"contact {c.point}");
        Assert.True(c.normal.X > 0.5f, "the normal points from the car towards the walker");
        // The car is moved by its transform alone, so this speed has to come from its change of
        // position: 0.8 / 0.02 = 40.
        Assert.True(c.relativeVelocity.X > 30f, $"relative velocity {c.relativeVelocity}");
    }

    [Fact]
    public void A_dynamic_body_falls_onto_the_ground_rests_there_and_reports_one_collision()
    {
        var rig = new TestRig();
        var log = new List<string>();
        Ground(rig).Listen(log);
        var crate = rig.Box("crate", new Vector3(0, 3, 0), new Vector3(1, 1, 1));
        var body = new Rigidbody { mass = 2f };
        crate.AddComponent(body);
        rig.Step(2);
        Assert.True(crate.Transform.Position.Y < 3f);
        rig.Step(150);
        // Three seconds are enough to fall and settle; the height shows that the crate neither
        // sinks in nor hovers.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
        Assert.True(body.velocity.Length() < 0.1f);
        Assert.Equal(new[] { "ground:Collision(crate)" }, log);
    }

    [Fact]
    public void Switching_the_kinematic_flag_takes_effect_on_the_next_step()
    {
        var rig = new TestRig();
        var crate = rig.Box("crate", new Vector3(0, 10, 0), Vector3.One);
        var body = new Rigidbody { isKinematic = true };
        crate.AddComponent(body);
        rig.Step(10);
        Assert.Equal(10f, crate.Transform.Position.Y, 1e-4f);
        // Setting the flag is all that is done: no body is replaced and no other call is made.
        body.isKinematic = false;
        rig.Step(10);
        Assert.True(crate.Transform.Position.Y < 9.9f);
        body.isKinematic = true;
        // The crate is still falling when the flag goes back on. Its height is read before the
        // next step, so leftover fall speed would show as a change.
        float y = crate.Transform.Position.Y;
        rig.Step(10);
        Assert.Equal(y, crate.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void A_thrown_blade_flies_straight_without_gravity_and_its_volume_enters_what_it_meets()
    {
        var rig = new TestRig();
        var log = new List<string>();
        var blade = rig.Box("blade", new Vector3(0, 1, 0), new Vector3(0.1f, 0.05f, 0.3f), trigger: true);
        var body = new Rigidbody { useGravity = false };
        blade.AddComponent(body);
        blade.Listen(log);
        rig.Capsule("enemy", new Vector3(0, 0, 5), 0.4f, 1.8f);
        body.velocity = Vector3.UnitZ * 20f;
        rig.Step(10);
        // Ten steps of 0.4 give z = 4. The blade's tip is then at 4.15 and the enemy's front at
        // 4.6, so no event may have come yet.
        Assert.Equal(4f, blade.Transform.Position.Z, 0.05f);
        Assert.Equal(1f, blade.Transform.Position.Y, 1e-3f);
        Assert.Empty(log);
        // The tip passes 4.6 on the second of these steps; the third is slack.
        rig.Step(3);
        Assert.Equal("blade:Enter(enemy)", log[0]);
        // A trigger volume reports the meeting but is not slowed by it.
        Assert.Equal(20f, body.velocity.Z, 0.1f);
    }

    [Fact]
    public void The_body_follows_its_transform_when_code_moves_it()
    {
        var rig = new TestRig();
        Ground(rig);
        var crate = rig.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        crate.AddComponent(new Rigidbody());
        rig.Step(20);
        // The crate has come to rest on the ground by now. If the simulation wrote its own stored
        // position back, the crate would return to the origin.
        crate.Transform.Position = new Vector3(10, 0.5f, 10);
        rig.Step(5);
        Assert.Equal(10f, crate.Transform.Position.X, 0.05f);
        Assert.Equal(10f, crate.Transform.Position.Z, 0.05f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_kinematic_mover_pushes_a_dynamic_body()
    {
        var rig = new TestRig();
        Ground(rig);
        var pusher = rig.Box("pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 3));
        var kin = new Rigidbody { isKinematic = true };
        pusher.AddComponent(kin);
        var crate = rig.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        crate.AddComponent(new Rigidbody());
        rig.Step(10);
        for (int i = 0; i < 100; i++)
        {
            // The target is built from the transform after the last step, so 100 moves of 0.05 add
            // up to 5 units only if each one is finished within its step.
            kin.MovePosition(pusher.Transform.Position + new Vector3(0.05f, 0, 0));
            rig.Step(1);
        }
        Assert.Equal(2f, pusher.Transform.Position.X, 0.01f);
        // The pusher's front ends at 2.5, so a crate just touching it would be centred at 3. The
        // lower limit leaves room for some overlap.
        Assert.True(crate.Transform.Position.X > 2.4f, $"crate at {crate.Transform.Position}");
        // 0.05 units in 0.02 s.
        Assert.Equal(2.5f, kin.velocity.X, 0.01f);
    }

    [Fact]
    public void Forces_change_the_velocity_by_mode()
    {
        var rig = new TestRig();
        var ball = rig.Sphere("ball", Vector3.Zero, 0.2f);
        var body = new Rigidbody { mass = 2f, useGravity = false };
        ball.AddComponent(body);
        rig.Step(1);
        body.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        body.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        rig.Step(1);
        // An impulse is divided by the mass, 4 / 2 = 2, while a velocity change ignores it and
        // adds the full 3. Both are applied in the same step.
        Assert.Equal(2f, body.velocity.X, 0.01f);
        Assert.Equal(3f, body.velocity.Z, 0.01f);
    }
}

/// <summary>
/// Checks which body a collider answers to as bodies in the hierarchy above it come and go.
/// </summary>
public class PhysicsBodyMembershipTests
{
    [Fact]
    public void Colliders_belong_to_the_nearest_body_above_and_become_static_when_it_goes()
    {
        var rig = new TestRig();
        var car = rig.Make("car");
        var body = new Rigidbody { isKinematic = true };
        car.AddComponent(body);
        var door = rig.Box("door", Vector3.Zero, Vector3.One, trigger: true, parent: car.Transform);
        // The wheel has its own body below the car's, so the tyre must stop at that one and not
        // climb on to the car.
        var wheel = rig.Make("wheel", car.Transform);
        var wheelBody = new Rigidbody { isKinematic = true };
        wheel.AddComponent(wheelBody);
        var tyre = rig.Sphere("tyre", new Vector3(5, 0, 0), 0.3f, parent: wheel.Transform);
        var doorCol = door.GetComponent<BoxCollider>()!;
        Assert.Same(body, doorCol.attachedRigidbody);
        Assert.Same(wheelBody, tyre.GetComponent<SphereCollider>()!.attachedRigidbody);
        rig.Step(1);
        Component.Destroy(body);
        // The removal gets a step to take effect before the door is asked for its body again.
        rig.Step(1);
        Assert.Null(doorCol.attachedRigidbody);
        var log = new List<string>();
        door.Listen(log);
        // Now a static volume inside its own static parent: the car's other colliders do not count for it.
        rig.Box("bumper", new Vector3(0.2f, 0, 0), Vector3.One, parent: car.Transform);
        rig.Step(2);
        Assert.Empty(log);
    }
}
