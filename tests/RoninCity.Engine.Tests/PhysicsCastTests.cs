/*
 * Tests rays, sphere casts and overlap queries against a PhysicsWorld, and the pointer taps that
 * reach objects through it. Most expected distances follow from the set-up: the target's centre
 * minus its half size, and for a sphere cast also minus the sphere's radius. PhysicsWorld.Of gives
 * the world of a runtime, and several tests query it without any step, so new, moved or
 * deactivated colliders must be seen by the next query.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public class PhysicsCastTests
{
    [Fact]
    public void A_ray_stops_at_the_wall_in_front_of_the_target()
    {
        var rig = new TestRig();
        rig.Capsule("enemy", new Vector3(0, 0, 10), 0.4f, 1.8f);
        var world = PhysicsWorld.Of(rig.Rt);
        Assert.True(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("enemy", hit.collider.Name);
        // The capsule's centre is 10 away and its radius is 0.4; the normal faces back along the
        // ray.
        Assert.Equal(9.6f, hit.distance, 0.01f);
        Assert.Equal(-1f, hit.normal.Z, 0.01f);

        // Added after the first cast and without a step in between, so the second cast must pick
        // it up. Its near face is at 5 - 0.15 = 4.85.
        rig.Box("wall", new Vector3(0, 1, 5), new Vector3(4, 3, 0.3f));
        Assert.True(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit));
        Assert.Equal("wall", hit.collider.Name);
        Assert.Equal(4.85f, hit.distance, 0.01f);
        Assert.Equal(new Vector3(0, 1, 4.85f), hit.point);
        Assert.False(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 4f), "a shorter ray ends before the wall");
        Assert.True(world.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 10), out hit) && hit.collider.Name == "wall");
    }

    [Fact]
    public void A_sphere_cast_grazes_a_target_that_a_ray_misses()
    {
        var rig = new TestRig();
        rig.Sphere("target", new Vector3(0.45f, 1, 20), 0.3f);
        var world = PhysicsWorld.Of(rig.Rt);
        // The target's centre is 0.45 off the line and its radius is 0.3, so the ray passes 0.15
        // beside it.
        Assert.False(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100f));
        // With the cast sphere's 0.2 the radii add up to 0.5, just more than the offset of 0.45.
        Assert.True(world.SphereCast(new Vector3(0, 1, 0), 0.2f, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("target", hit.collider.Name);
        // The hit point lies on the target's surface, between the two centres' lines.
        Assert.Equal(0.3f, Vector3.Distance(hit.point, new Vector3(0.45f, 1, 20)), 0.01f);
        // Touching happens where the centres are 0.5 apart: 20 - sqrt(0.25 - 0.2025), about 19.78.
        Assert.True(hit.distance < 20f && hit.distance > 19.5f);
    }

    [Theory]
    [InlineData(ShapeKindCase.Box)]
    [InlineData(ShapeKindCase.Sphere)]
    [InlineData(ShapeKindCase.Capsule)]
    public void Sphere_casts_meet_every_shape_at_the_touching_distance(ShapeKindCase kind)
    {
        var rig = new TestRig();
        var o = rig.Make("thing");
        o.Transform.Position = new Vector3(0, 1, 10);
        // Each shape has its nearest point at z = 9. The capsule must lie across the cast:
        // pointing along it, half its height of 4 would bring the contact forward to 7.5.
        o.AddComponent(kind switch
        {
            ShapeKindCase.Box => new BoxCollider { size = new Vector3(2, 2, 2) },
            ShapeKindCase.Sphere => new SphereCollider { radius = 1f },
            _ => new CapsuleCollider { radius = 1f, height = 4f, direction = 0 },
        });
        Assert.True(PhysicsWorld.Of(rig.Rt).SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.UnitZ, out var hit, 50f));
        // The distance is how far the sphere's centre travels, 10 - 1 - 0.5, whereas the hit point
        // lies on the target's surface.
        Assert.Equal(8.5f, hit.distance, 0.01f);
        Assert.Equal(9f, hit.point.Z, 0.01f);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum ShapeKindCase { Box, Sphere, Capsule }

    /// <summary>
    /// The test compares these strings to choose its set-up, so both places must be spelled alike.
    /// A name that matches nothing leaves an ordinary solid box in the way and the test fails.
    /// </summary>
    public static TheoryData<string> Ignored => new() { "trigger", "ignore raycast layer", "starts inside", "outside mask" };

    [Theory]
    [MemberData(nameof(Ignored))]
    public void Casts_pass_through_what_they_must_ignore(string what)
    {
        var rig = new TestRig();
        var near = rig.Box("near", new Vector3(0, 1, 3), new Vector3(2, 2, 2), trigger: what == "trigger");
        if (what == "ignore raycast layer") near.Layer = Layers.IgnoreRaycast;
        if (what == "outside mask") near.Layer = Layers.NameToLayer("Vision");
        rig.Box("far", new Vector3(0, 1, 10), new Vector3(2, 2, 2));
        // The near box spans z from 2 to 4, so this origin is in its middle.
        var origin = what == "starts inside" ? new Vector3(0, 1, 3) : new Vector3(0, 1, 0);
        // The narrow mask is used just for the mask case; the others rely on the default one,
        // which must leave out the ignore-raycast layer.
        int mask = what == "outside mask" ? Layers.Mask("Default") : PhysicsWorld.DefaultRaycastLayers;
        var world = PhysicsWorld.Of(rig.Rt);
        Assert.True(world.Raycast(origin, Vector3.UnitZ, out var hit, 100f, mask));
        Assert.Equal("far", hit.collider.Name);
        Assert.True(world.SphereCast(origin, 0.1f, Vector3.UnitZ, out hit, 100f, mask));
        Assert.Equal("far", hit.collider.Name);
    }

    [Fact]
    public void An_unbounded_ray_finds_far_colliders_and_ends_when_nothing_is_left()
    {
        var rig = new TestRig();
        rig.Box("tower", new Vector3(300, 5, 400), new Vector3(4, 10, 4));
        var world = PhysicsWorld.Of(rig.Rt);
        // Aims from the ray's origin at the tower's centre, 300 across and 400 ahead, so about 500
        // units away.
        var dir = Vector3.Normalize(new Vector3(300, 4, 400) - new Vector3(0, 1, 0));
        Assert.True(world.Raycast(new Vector3(0, 1, 0), dir, out var hit));
        Assert.Equal("tower", hit.collider.Name);
        // With no length limit and nothing to hit, these casts must still come to an end and
        // return false.
        Assert.False(world.Raycast(new Vector3(0, 1, 0), -dir));
        Assert.False(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitY));
    }

    [Fact]
    public void Casts_see_colliders_where_their_transforms_are_now()
    {
        var rig = new TestRig();
        var door = rig.Box("door", new Vector3(0, 1, 5), new Vector3(2, 2, 0.2f));
        var world = PhysicsWorld.Of(rig.Rt);
        rig.Step(1);
        door.Transform.Position = new Vector3(0, 1, 8);
        rig.Step(1);
        Assert.True(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        // The door's new centre 8 minus half its thickness, 0.1.
        Assert.Equal(7.9f, hit.distance, 0.01f);
        door.SetActive(false);
        // No step runs after SetActive, so an inactive collider has to drop out of queries at
        // once.
        Assert.False(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ));
    }

    [Fact]
    public void Overlap_sphere_lists_solids_and_optionally_volumes()
    {
        var rig = new TestRig();
        rig.Box("crate", new Vector3(1, 0, 0), Vector3.One);
        rig.Sphere("zone", new Vector3(-1, 0, 0), 0.5f, trigger: true);
        rig.Box("far", new Vector3(10, 0, 0), Vector3.One);
        var world = PhysicsWorld.Of(rig.Rt);
        var found = new List<Collider>();
        // The crate's near face is 0.5 from the centre and so is the zone's, but volumes are
        // counted only on request. The far box stays out of reach either way.
        Assert.Equal(1, world.OverlapSphere(Vector3.Zero, 1f, found));
        Assert.Equal("crate", found[0].Name);
        found.Clear();
        Assert.Equal(2, world.OverlapSphere(Vector3.Zero, 1f, found, includeTriggers: true));
        // The crate's top is at 0.5, which is 0.4 below this centre and within the radius of 0.5.
        Assert.True(world.CheckSphere(new Vector3(1, 0.9f, 0), 0.5f));
        // The sphere sits in the middle of the zone, but the check counts solids only.
        Assert.False(world.CheckSphere(new Vector3(-1, 0, 0), 0.4f));
    }

    [Fact]
    public void The_static_facade_uses_the_running_runtime()
    {
        var rig = new TestRig();
        rig.Box("wall", new Vector3(0, 0, 5), new Vector3(2, 2, 1));
        // The static Physics calls take no world, so the runtime must be made current before they
        // are used.
        rig.Rt.MakeCurrent();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("wall", hit.collider.Name);
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 6)));
    }

    [Fact]
    public void A_tap_on_the_world_reaches_the_behaviours_of_the_first_collider_under_the_pointer()
    {
        var rig = new TestRig();
        var log = new List<string>();
        var camObj = rig.Make("cam");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(0, 1, -10);
        camObj.AddComponent(new Camera());
        // The result is dropped: the call is there so that the runtime has its physics world
        // before the pointer is pressed.
        PhysicsWorld.Of(rig.Rt);
        var enemy = rig.Capsule("enemy", new Vector3(0, 0, 0), 0.5f, 2f);
        var listener = enemy.Listen(log);
        // It listens as well and stands behind the enemy, so a tap that went through would make
        // this box the last one tapped.
        rig.Box("behind", new Vector3(0, 1, 5), new Vector3(5, 5, 1)).Listen(log);
        // A step without a press comes first, so the next one sees the pointer go down.
        rig.Step(1);
        rig.Rt.Input.SetPointer(new Vector2(512, 288), held: true);
        rig.Step(1);
        Assert.Equal(1, listener.Taps);
        Assert.Equal("enemy", PhysicsWorld.Of(rig.Rt).LastTapped!.Name);
    }
}
