/*
 * Gives colliders and rigidbodies huge, infinite or NaN poses and sizes, then checks that steps
 * and queries still end and that ordinary objects nearby behave as usual. The collider theory runs
 * its whole scenario on a pool thread raced against a 60 s delay, so an endless loop shows up as a
 * failed assertion. Both theories start from a sane pose, step, spoil it, step again, and finally
 * restore it to see the object take part once more.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>Whatever code puts into a transform, the physics grid ends its work and the sane part of the world still works.</summary>
public class PhysicsFarTests
{
    public static TheoryData<string, Vector3, Vector3> Placements => new()
    {
        // what breaks, where the stray collider goes, its box size
        { "position of 1e10", new Vector3(1e10f, 0, 0), Vector3.One },
        { "negative position of 1e10 on both axes", new Vector3(-1e10f, 0, -1e10f), Vector3.One },
        { "position at the float limit", new Vector3(float.MaxValue, 0, float.MaxValue), Vector3.One },
        { "position at infinity", new Vector3(float.PositiveInfinity, 0, 0), Vector3.One },
        { "position of NaN", new Vector3(float.NaN, float.NaN, float.NaN), Vector3.One },
        { "box spanning 1e30 metres", new Vector3(0, 1000, 0), new Vector3(1e30f, 1, 1e30f) },
        { "box spanning 1e8 metres (a 10 km box scaled by 10,000)", new Vector3(0, 1000, 0), new Vector3(1e8f, 1, 1e8f) },
        { "box spanning 50 km", new Vector3(0, 1000, 0), new Vector3(5e4f, 1, 1) },
        { "box of NaN size", Vector3.Zero, new Vector3(float.NaN, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public async Task A_collider_placed_absurdly_never_hangs_the_step_or_the_queries(string what, Vector3 position, Vector3 size)
    {
        var work = Task.Run(() =>
        {
            var rig = new TestRig();
            var log = new List<string>();
            rig.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).Listen(log);
            rig.Box("wall", new Vector3(0, 1, 10), new Vector3(4, 2, 1));
            var far = rig.Make("far");
            // A sane spot first, with one step run there, so the bad pose arrives as a change to a
            // collider the world already holds.
            far.Transform.Position = new Vector3(50, 500, 50);
            far.AddComponent(new BoxCollider { size = size });
            // An opposite outlier too, so the populated area is as wide as the floats allow.
            rig.Box("other side", new Vector3(-1e9f, 0, -1e9f), Vector3.One);
            rig.Step(1);
            far.Transform.Position = position;   // set by code at run time, past any content check
            // Centred 0.5 m from the middle with radius 0.25, the ball lies wholly inside the 2 m
            // trigger, which must report it.
            var ball = rig.Sphere("ball", new Vector3(0.5f, 0, 0), 0.25f);
            rig.Step(2);

            var world = PhysicsWorld.Of(rig.Rt);
            // The ray runs at the wall's mid height and meets its near face at z = 9.5, well
            // within 50 m.
            Assert.True(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 50f), what);
            Assert.Equal("wall", hit.collider.Name);
            Assert.True(world.SphereCast(new Vector3(0, 1, 0), 0.2f, Vector3.UnitZ, out hit, 50f));
            Assert.Equal("wall", hit.collider.Name);
            // The line x = 0, y = 1 misses the outliers placed diagonally at -1e9 and -1e10, so a
            // correct answer means crossing a vast empty range and finding nothing.
            Assert.False(world.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 1e12f), "nothing behind but the far objects' empty space");
            // The results of these two are ignored: it only matters that such huge queries return.
            world.SphereCast(new Vector3(0, 1, 0), 1e8f, Vector3.UnitX, out _, 1e12f);
            world.OverlapSphere(Vector3.Zero, 1e12f, new List<Collider>());
            Assert.Contains("zone:Enter(ball)", log);
            // Holds for the NaN-sized box too, although its centre sits inside the trigger.
            Assert.DoesNotContain(log, l => l.Contains("(far)"));

            // Both position and size are restored, since either may be the spoiled one in a given
            // row.
            far.Transform.Position = new Vector3(0.5f, 0, 0);   // back to sane: it takes part again
            far.GetComponent<BoxCollider>()!.size = Vector3.One;
            rig.Step(2);
            Assert.Contains("zone:Enter(far)", log);
        });
        // WhenAny does not throw when the work fails, so this only tells ending from hanging;
        // awaiting the work afterwards brings out its failed assertions.
        var first = await Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(60)));
        Assert.True(first == work, $"{what}: the physics step or a query did not end");
        await work;
    }
}

public class PhysicsFarBodyTests
{
    [Theory]
    [InlineData("dynamic body thrown to 1e10", false, 1e10f)]
    [InlineData("dynamic body set to NaN", false, float.NaN)]
    [InlineData("dynamic body set to infinity", false, float.PositiveInfinity)]
    [InlineData("kinematic body moved to NaN", true, float.NaN)]
    [InlineData("kinematic body moved to 1e30", true, 1e30f)]
    public void A_body_put_out_of_range_by_code_leaves_the_step_running(string what, bool kinematic, float where)
    {
        var rig = new TestRig();
        rig.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = rig.Box("crate", new Vector3(3, 2, 0), Vector3.One);
        crate.AddComponent(new Rigidbody());
        var stray = rig.Sphere("stray", new Vector3(-3, 2, 0), 0.5f);
        stray.AddComponent(new Rigidbody { isKinematic = kinematic });
        // Five steps in a sane place make the stray a live body before its position is spoiled.
        rig.Step(5);
        stray.Transform.Position = new Vector3(where, 2, where);
        rig.Step(60);

        // The rest of the world simulates on: the crate fell and rests on the ground.
        Assert.InRange(crate.Transform.Position.Y, 0.3f, 0.7f);
        Assert.True(float.IsFinite(crate.Transform.Position.X), what);
        // At 0.5 m the ball of radius 0.5 just touches the ground. Only a finite height is asked
        // for after five steps, which a leftover NaN in the body's state would spoil.
        stray.Transform.Position = new Vector3(-3, 0.5f, 0);
        rig.Step(5);
        Assert.True(float.IsFinite(stray.Transform.Position.Y), $"{what}: the body came back");
    }
}
