/*
 * Checks how forces and torques become velocities, how a ray can skip one body, and whether a
 * kinematic capsule blocks a sliding box. Each test builds its own rig, steps so that the physics
 * acts, and compares the result with figures worked out by hand from a 0.02 s step. Gravity is off
 * for the bodies under test, so their speeds come from what the test applies.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>Forces at points, point velocities, casts that skip a body, and kinematic bodies that let simulated ones through.</summary>
public class PhysicsForceTests
{
    /// <summary>
    /// No gravity and no angular drag, so velocities read later come from the applied force alone.
    /// The step taken here lets the world pick up the body before a test pushes it.
    /// </summary>
    private static (TestRig rig, Rigidbody body) FloatingBox()
    {
        var rig = new TestRig();
        var o = rig.Box("box", new Vector3(0, 10, 0), new Vector3(2, 2, 2));
        var body = (Rigidbody)o.AddComponent(new Rigidbody { mass = 10f, useGravity = false, angularDrag = 0f });
        rig.Step(1);
        return (rig, body);
    }

    [Fact]
    public void A_force_through_the_centre_pushes_and_one_off_centre_also_turns()
    {
        var (rig, body) = FloatingBox();
        body.AddForceAtPosition(new Vector3(0, 0, 100f), body.position);
        rig.Step(2);
        // Force times step over mass: 100 * 0.02 / 10 = 0.2 m/s. Two steps have run, so this also
        // shows that a force acts for one step and is then dropped.
        Assert.Equal(100f * 0.02f / 10f, body.velocity.Z, 3);
        Assert.True(body.angularVelocity.Length() < 1e-4f);

        var (rig2, body2) = FloatingBox();
        // Pushing +Z at a point to the right of the centre yaws the box to the left (negative about +Y).
        body2.AddForceAtPosition(new Vector3(0, 0, 100f), body2.position + new Vector3(1, 0, 0));
        rig2.Step(2);
        Assert.Equal(100f * 0.02f / 10f, body2.velocity.Z, 3);
        Assert.True(body2.angularVelocity.Y < -0.05f, $"angular velocity {body2.angularVelocity}");
        Assert.True(MathF.Abs(body2.angularVelocity.X) + MathF.Abs(body2.angularVelocity.Z) < 1e-3f);
        // The turning follows the box's inertia (m (h^2 + w^2) / 12 = 6.67 about Y): 100 N * 1 m * 0.02 s / 6.67.
        Assert.Equal(-0.3f, body2.angularVelocity.Y, 2);
        // A point's velocity is the body's plus spin cross offset. Here 0.2 m/s along Z gains 0.3
        // from the turning, so the point 1 m to the right moves at about 0.5 m/s.
        var p = body2.position + new Vector3(1, 0, 0);
        var expected = body2.velocity + Vector3.Cross(body2.angularVelocity, p - body2.position);
        Assert.True(Vector3.Distance(expected, body2.GetPointVelocity(p)) < 1e-5f);
    }

    // A 4 x 1 x 1 box of 12 kg: inertia m (b^2 + c^2) / 12 is 2 about its length (X) and 17 about Y and Z.
    [Theory]
    [InlineData(ForceMode.Force, 0, 100f * 0.02f / 2f)]
    [InlineData(ForceMode.Force, 1, 100f * 0.02f / 17f)]
    [InlineData(ForceMode.Force, 2, 100f * 0.02f / 17f)]
    [InlineData(ForceMode.Impulse, 0, 100f / 2f)]
    [InlineData(ForceMode.Impulse, 1, 100f / 17f)]
    [InlineData(ForceMode.Acceleration, 1, 100f * 0.02f)]    // no inertia: the same on every axis
    [InlineData(ForceMode.Acceleration, 0, 100f * 0.02f)]
    [InlineData(ForceMode.VelocityChange, 2, 100f)]
    public void A_torque_turns_a_body_through_its_inertia_about_that_axis(ForceMode mode, int axis, float expected)
    {
        var rig = new TestRig();
        var o = rig.Box("beam", new Vector3(0, 10, 0), new Vector3(4, 1, 1));
        var body = (Rigidbody)o.AddComponent(new Rigidbody { mass = 12f, useGravity = false, angularDrag = 0f });
        rig.Step(1);
        var unit = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        // Force is scaled by the step and divided by inertia, Impulse only divided, Acceleration
        // only scaled, and VelocityChange taken as it is. About X that gives 1, 50 and 2 rad/s for
        // the first three.
        body.AddTorque(unit * 100f, mode);
        rig.Step(1);
        var w = body.angularVelocity;
        // The tolerance grows with the expected value: about 0.1 for 100 rad/s, but only 0.0002
        // for 0.118.
        Assert.Equal(expected, Vector3.Dot(w, unit), expected * 1e-3f + 1e-4f);
        // Taking away the part along the axis leaves the spin about the other two, which must be
        // nil.
        Assert.True((w - unit * Vector3.Dot(w, unit)).Length() < 1e-3f, $"turned off its axis: {w}");
        Assert.True(body.velocity.Length() < 1e-5f, "a torque pushes nothing");
    }

    [Fact]
    public void A_ray_can_pass_through_one_body_and_meet_what_lies_beyond()
    {
        var (rig, body) = FloatingBox();
        rig.Box("floor", new Vector3(0, 0, 0), new Vector3(20, 1, 20));
        // The static Physics calls name no runtime, so this rig's is made the current one first.
        rig.Rt.MakeCurrent();
        Assert.True(Physics.Raycast(new Vector3(0, 12, 0), -Vector3.UnitY, out var first));
        Assert.Equal("box", first.gameObject.Name);
        // With the box skipped, the ray goes on from y = 12 to the floor's top at 0.5, a distance
        // of 11.5 m and inside the 50 m limit.
        Assert.True(Physics.Raycast(new Vector3(0, 12, 0), -Vector3.UnitY, out var past, 50f, Physics.DefaultRaycastLayers, body));
        Assert.Equal("floor", past.gameObject.Name);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_kinematic_walker_stops_a_sliding_box_unless_it_lets_bodies_through(bool letThrough, bool stopped)
    {
        var rig = new TestRig();
        var log = new List<string>();
        rig.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var walker = rig.Capsule("walker", new Vector3(0, 0, 0));
        walker.AddComponent(new Rigidbody { isKinematic = true, useGravity = false, letSimulatedBodiesThrough = letThrough });
        walker.Listen(log);
        // Its underside hangs 0.1 m above the ground, so only the walker can stop it.
        var box = rig.Box("box", new Vector3(-8, 0.6f, 0), new Vector3(1, 1, 1));
        var body = (Rigidbody)box.AddComponent(new Rigidbody { mass = 50f, useGravity = false });
        body.velocity = new Vector3(10, 0, 0);
        // 60 steps are 1.2 s, enough for 12 m at 10 m/s: unhindered, the box would go from -8 to
        // about 4, past the walker at 0.
        rig.Step(60);
        Assert.Equal(stopped, box.Transform.Position.X < 0f);
        // Expected in both rows: letting a body through must still report the contact.
        Assert.Contains("walker:Collision(box)", log);
    }
}
