/*
 * Gives a body a collider that is extremely long, thin, tiny or of no size, and checks that 60
 * steps leave its position finite. A normal crate falls in the same world, which shows that the
 * odd shape does not spoil the simulation around it. Kinematic cases are moved by the test before
 * each step, while the others are left to gravity.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>A moving body whose collider is out of all proportion still steps, and the rest of the world with it.</summary>
public class PhysicsShapeTests
{
    /// <summary>
    /// Each case holds a factory, so the collider is created when the test runs and not when the
    /// data is listed.
    /// </summary>
    public static TheoryData<string, Func<Collider>, bool> Shapes => new()
    {
        // what; the collider; whether its body is kinematic (moved by code, as a walker's is)
        { "capsule a million metres tall", () => new CapsuleCollider { radius = 0.3f, height = 1e6f, center = new Vector3(0, 0.9f, 0) }, false },
        { "capsule a million metres tall, moved by code", () => new CapsuleCollider { radius = 0.3f, height = 1e6f, center = new Vector3(0, 0.9f, 0) }, true },
        { "capsule of a micrometre", () => new CapsuleCollider { radius = 1e-6f, height = 3e-6f }, false },
        { "box a million metres long and a centimetre thin", () => new BoxCollider { size = new Vector3(0.01f, 0.01f, 1e6f) }, false },
        { "box a million metres long, moved by code", () => new BoxCollider { size = new Vector3(0.01f, 0.01f, 1e6f) }, true },
        { "box of no size", () => new BoxCollider { size = Vector3.Zero }, false },
        { "sphere of radius 0", () => new SphereCollider { radius = 0f }, false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_body_with_an_absurd_shape_leaves_the_step_running(string what, Func<Collider> shape, bool kinematic)
    {
        var rig = new TestRig();
        rig.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = rig.Box("crate", new Vector3(3, 2, 0), Vector3.One);
        crate.AddComponent(new Rigidbody());
        var odd = rig.Make("odd");
        // The ground spans -10 to 10 in X, so at -30 this body has nothing under it and is well
        // away from the crate.
        odd.Transform.Position = new Vector3(-30, 2, 0);
        odd.AddComponent(new Rigidbody { mass = 70f, isKinematic = kinematic, useGravity = !kinematic });
        odd.AddComponent(shape());
        for (int i = 0; i < 60; i++)
        {
            // Adds up to 3 m over the 60 steps, so a kinematic body has a movement to process in
            // each one.
            if (kinematic) odd.Transform.Position += new Vector3(0, 0, 0.05f);
            rig.Step(1);
        }

        // At rest the crate's centre is half its size above the ground's top, at 0.5.
        Assert.InRange(crate.Transform.Position.Y, 0.3f, 0.7f);
        var p = odd.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{what}: {p}");
    }
}
