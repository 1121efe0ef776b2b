/*
 * Checks PhysicsWorld.MoveAndSlide by walking a capsule among boxes and reading where it ends up.
 * Walker builds a fresh rig whose ground has its top at height 0, and Walk repeats one motion with
 * a small downward pull, so no state passes between tests. Expected positions follow from the
 * obstacle faces and the capsule radius of 0.4. Only the last test runs the physics step as well;
 * elsewhere the capsule moves through the calls alone.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public class MoveAndSlideTests
{
    private static (TestRig rig, CapsuleCollider capsule) Walker(Vector3 feet)
    {
        var rig = new TestRig();
        rig.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var o = rig.Capsule("walker", feet, 0.4f, 1.8f);
        // The walker's own volumes never stop it.
        rig.Sphere("sight", new Vector3(0, 1, 1), 1f, trigger: true, parent: o.Transform);
        rig.Box("sword", feet + new Vector3(0.5f, 1, 0), new Vector3(0.1f, 0.1f, 1f), parent: o.Transform);
        return (rig, o.GetComponent<CapsuleCollider>()!);
    }

    /// <summary>
    /// Returns the grounded flag of the last step only, so a walker that leaves the ground midway
    /// and lands again still counts as grounded; zero steps give false.
    /// </summary>
    private static bool Walk(CapsuleCollider c, Vector3 perStep, int steps, float stepHeight = 0.35f)
    {
        bool grounded = false;
        // Each step also asks for 0.1 down, so ten steps on the spot ask for a 1 m sink that the
        // ground has to hold up.
        for (int i = 0; i < steps; i++)
            PhysicsWorld.MoveAndSlide(c, perStep + new Vector3(0, -0.1f, 0), stepHeight, out grounded);
        return grounded;
    }

    [Fact]
    public void Standing_on_ground_is_grounded_and_gravity_does_not_sink_the_capsule()
    {
        var (_, c) = Walker(new Vector3(0, 0.2f, 0));
        Assert.True(Walk(c, Vector3.Zero, 10));
        Assert.Equal(0f, c.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it()
    {
        var (rig, c) = Walker(new Vector3(0, 0, 0));
        rig.Box("wall", new Vector3(0, 1.5f, 2f), new Vector3(20, 3, 0.5f));
        Assert.True(Walk(c, new Vector3(0.1f, 0, 0.1f), 60));
        var p = c.Transform.Position;
        // The wall is 0.5 deep around z = 2, so its near face is at 1.75 and the capsule's centre
        // stops one radius short of it, at 1.35.
        Assert.Equal(2f - 0.25f - 0.4f, p.Z, 0.03f);
        // Unhindered, 60 steps of 0.1 give x = 6, so the wall may cost hardly any of the sideways
        // motion.
        Assert.True(p.X > 5.5f, $"slid to {p}");
    }

    [Theory]
    // what stands 2 m ahead, its offset across the way, whether the walker gets past it, and to which side (-1 left)
    [InlineData("lamp post", 0f, true, 1)]       // dead centre: always round the same side
    [InlineData("lamp post", 0.15f, true, -1)]   // a little to the right: round its left, away from its middle
    [InlineData("lamp post", -0.15f, true, 1)]
    [InlineData("tree", 0.1f, true, -1)]
    [InlineData("wall", 0f, false, 0)]           // a wall head-on still stops him
    [InlineData("corner", 3.8f, true, 1)]        // a building's corner 0.2 m into his way: round it
    public void A_walker_brushes_past_posts_and_trunks_but_a_wall_stops_him(string obstacle, float offset, bool passes, int side)
    {
        var (rig, c) = Walker(Vector3.Zero);
        switch (obstacle)
        {
            case "lamp post": rig.Box("post", new Vector3(offset, 2.5f, 2f), new Vector3(0.2f, 5, 0.2f)); break;
            case "tree": rig.Capsule("trunk", new Vector3(offset, 0, 2f), 0.3f, 4f); break;
            case "wall": rig.Box("wall", new Vector3(offset, 1.5f, 2f), new Vector3(8, 3, 0.3f)); break;
            // The offset is negated here: 3.8 makes the box span x from -7.8 to 0.2, so only 0.2 m
            // of it is in the way and the short way round is towards +X.
            case "corner": rig.Box("building", new Vector3(-offset, 5f, 4f), new Vector3(8, 10, 4)); break;
        }
        Walk(c, new Vector3(0, 0, 0.1f), 60);
        var p = c.Transform.Position;
        if (passes)
        {
            Assert.True(p.Z > 4f, $"stuck at {p}");
            Assert.True(MathF.Abs(p.X) < 1.2f, $"went far round: {p}");
            Assert.Equal(side, Math.Sign(p.X));
        }
        else
        {
            Assert.Equal(2f - 0.15f - 0.4f, p.Z, 0.03f);
            Assert.Equal(0f, p.X, 0.01f);
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.8f, false)]
    public void A_ledge_up_to_the_step_height_is_climbed_a_higher_one_blocks(float ledge, bool climbs)
    {
        var (rig, c) = Walker(Vector3.Zero);
        // The kerb begins at z = 3 with its top at the ledge height. Walk's default step height of
        // 0.35 lies between the two cases, 0.2 and 0.8.
        rig.Box("kerb", new Vector3(0, ledge / 2, 5f), new Vector3(20, ledge, 4));
        bool grounded = Walk(c, new Vector3(0, 0, 0.1f), 60);
        var p = c.Transform.Position;
        Assert.True(grounded);
        if (climbs)
        {
            Assert.True(p.Z > 4f, $"stopped at {p}");
            Assert.Equal(ledge, p.Y, 0.03f);
        }
        else
        {
            Assert.Equal(3f - 0.4f, p.Z, 0.05f);
            Assert.Equal(0f, p.Y, 0.03f);
        }
    }

    [Fact]
    public void Walking_down_a_low_step_snaps_to_the_ground_and_off_a_high_ledge_falls()
    {
        var (rig, c) = Walker(new Vector3(0, 0.3f, 0));
        rig.Box("platform", new Vector3(0, 0.15f, 0), new Vector3(4, 0.3f, 4));
        Walk(c, Vector3.Zero, 2);
        Assert.Equal(0.3f, c.Transform.Position.Y, 0.02f);
        // The platform ends at z = 2 and this walk covers 3 m, so it finishes on the ground 0.3
        // lower, a drop within the step height.
        bool grounded = Walk(c, new Vector3(0, 0, 0.1f), 30);
        Assert.True(grounded);
        Assert.Equal(0f, c.Transform.Position.Y, 0.02f);

        var (rig2, c2) = Walker(new Vector3(0, 3f, 0));
        rig2.Box("roof", new Vector3(0, 1.5f, 0), new Vector3(4, 3f, 4));
        Walk(c2, Vector3.Zero, 2);
        // One 3 m move carries the capsule past the roof's edge at z = 2. The ground is then 3 m
        // below, far more than the step height, so the next 0.1 down must leave it in the air.
        PhysicsWorld.MoveAndSlide(c2, new Vector3(0, 0, 3f), 0.35f, out _);
        PhysicsWorld.MoveAndSlide(c2, new Vector3(0, -0.1f, 0), 0.35f, out bool g2);
        Assert.False(g2);
        Assert.True(c2.Transform.Position.Y > 2.5f, "a fall goes only as far as the motion asks");
    }

    [Fact]
    public void A_body_moved_by_move_and_slide_does_not_fall_through_the_step()
    {
        var (rig, c) = Walker(Vector3.Zero);
        c.SceneObject.AddComponent(new Rigidbody { freezeRotation = true });
        for (int i = 0; i < 50; i++)
        {
            // The move and the physics step take turns on the same body. The 50 moves must still
            // add up to 2.5 along X, with neither the 0.2 down nor the step pushing it into the
            // ground.
            PhysicsWorld.MoveAndSlide(c, new Vector3(0.05f, -0.2f, 0), 0.35f, out _);
            rig.Step(1);
        }
        Assert.Equal(0f, c.Transform.Position.Y, 0.05f);
        Assert.Equal(2.5f, c.Transform.Position.X, 0.05f);
    }
}
