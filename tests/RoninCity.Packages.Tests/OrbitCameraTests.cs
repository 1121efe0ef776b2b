/*
 * Checks where the follow camera ends up as its target moves, the mouse turns it, walls come
 * between and an enemy stands near. The tests set a target, switch off follow smoothing, change
 * the scene or the look input, step frames and compare the camera's position and direction with a
 * pivot above the fighter's feet. Look input stays set between frames, so a test that wants a
 * single turn must clear it after one step. The first class walks through one long sequence, while
 * the second starts each case from a fresh rig.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Packages.Tests;

public class OrbitCameraTests
{
    [Fact]
    public void Follows_orbits_with_the_mouse_pulls_in_at_walls_and_carries_the_listener()
    {
        var rig = new PackageRig();
        rig.Ground();
        var fighter = rig.Spawn("characters/Fighter");
        var cam = rig.Spawn("characters/FollowCamera");
        var orbit = cam.GetComponent<OrbitCamera>()!;
        orbit.target = fighter.Transform;
        // With zero sharpness the camera reaches its place within a frame, so the tests can
        // compare exact distances after one step.
        orbit.followSharpness = 0f;
        Assert.NotNull(cam.GetComponent<AudioListener>());
        rig.Step(2);
        var pivot = fighter.Transform.Position + new Vector3(0, orbit.pivotHeight, 0);
        Assert.Equal(orbit.distance, Vector3.Distance(cam.Transform.Position, pivot), 2);
        Assert.True(cam.Transform.Position.Z < -3f, "behind the fighter");

        rig.Rt.Input.LookDelta = new Vector2(450, 0); // 90 degrees at 0.2 degrees per pixel
        rig.Step(1);
        rig.Rt.Input.LookDelta = Vector2.Zero;
        rig.Step(1);
        // A yaw of 90 degrees looks along +X, which puts the camera on the -X side.
        Assert.True(cam.Transform.Position.X < -3f, $"orbited to the fighter's left: {cam.Transform.Position}");
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(pivot - cam.Transform.Position)) > 0.99f, "looks at the fighter");

        // The pivot computed above is now out of date, so the next check works it out again from
        // the new position.
        fighter.Transform.Position = new Vector3(5, 0, 5);
        rig.Step(1);
        Assert.Equal(orbit.distance, Vector3.Distance(cam.Transform.Position, fighter.Transform.Position + new Vector3(0, orbit.pivotHeight, 0)), 2);

        // The wall is 0.5 thick and centered at x = 3.5, so its face toward the fighter is at
        // 3.75, only 1.25 from him. The camera sits on his -X side and would otherwise end up
        // beyond it.
        rig.Wall(new Vector3(3.5f, 1.5f, 5), new Vector3(0.5f, 3, 6));
        rig.Step(1);
        Assert.True(orbit.currentDistance < 1.6f, $"pulled in before the wall: {orbit.currentDistance}");
        Assert.True(cam.Transform.Position.X > 3.75f, "stays on the fighter's side of the wall");
    }
}

public class OrbitCameraFramingTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the rig and camera are never shared between
    /// cases.
    /// </summary>
    private readonly PackageRig _rig = new();
    private readonly SceneObject _fighter;
    private readonly SceneObject _cam;
    private readonly OrbitCamera _orbit;

    public OrbitCameraFramingTests()
    {
        _rig.Ground();
        _fighter = _rig.Spawn("characters/Fighter");
        _cam = _rig.Spawn("characters/FollowCamera");
        _orbit = _cam.GetComponent<OrbitCamera>()!;
        _orbit.target = _fighter.Transform;
        _orbit.followSharpness = 0f;
        _rig.Step(2);
    }

    /// <summary>
    /// Worked out on each read, so it stays right after a test moves the fighter.
    /// </summary>
    private Vector3 Pivot => _fighter.Transform.Position + new Vector3(0, _orbit.pivotHeight, 0);

    /// <summary>
    /// Gives the object the Enemy tag and a body-sized collider whose lowest point is at the given
    /// position.
    /// </summary>
    private SceneObject Enemy(Vector3 at)
    {
        var e = _rig.Make("Thug");
        e.Tag = "Enemy";
        e.Transform.Position = at;
        e.AddComponent(new CapsuleCollider { height = 1.8f, radius = 0.3f, center = new Vector3(0, 0.9f, 0) });
        return e;
    }

    // Degrees between the camera's forward and the way to a point.
    private float OffAxis(Vector3 point) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(_cam.Transform.Forward, Vector3.Normalize(point - _cam.Transform.Position)), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void A_wall_or_a_lamp_post_behind_the_fighter_shortens_the_distance_and_open_street_gives_it_back()
    {
        Assert.Equal(_orbit.distance, _orbit.currentDistance, 2);
        var post = _rig.Wall(new Vector3(0, 2.5f, -2.5f), new Vector3(0.2f, 5f, 0.2f));     // a lamp post right behind him
        _rig.Step(1);
        // The post is 0.2 deep and centered at z = -2.5, so its near face is at -2.4; the camera
        // has to stop short of that.
        Assert.True(_orbit.currentDistance < 2.4f, $"in front of the post: {_orbit.currentDistance}");
        Assert.True(_cam.Transform.Position.Z > -2.3f);
        post.SetActive(false);
        _rig.Step(1);
        Assert.Equal(_orbit.distance, _orbit.currentDistance, 2);
    }

    [Fact]
    public void Orbiting_down_stops_above_the_horizontal_so_the_camera_never_looks_up_from_the_ground()
    {
        // Far more movement than the pitch range can hold, so the result has to be the limit
        // itself and can be compared exactly.
        _rig.Rt.Input.LookDelta = new Vector2(0, -2000);
        _rig.Step(1);
        _rig.Rt.Input.LookDelta = Vector2.Zero;
        _rig.Step(1);
        Assert.Equal(_orbit.minPitch, _orbit.pitch);
        Assert.True(_cam.Transform.Position.Y >= Pivot.Y, $"above the pivot: {_cam.Transform.Position}");
        Assert.True(_cam.Transform.Forward.Y <= 0f, "looks level or down");
    }

    [Fact]
    public void Left_alone_it_swings_round_behind_a_running_fighter_but_not_while_the_player_turns_it()
    {
        _fighter.Transform.Rotation = MathX.Euler(0, 90, 0);         // he runs along +X
        // Fifty frames of 0.02 s make one second, in which he covers 4 m with no look input.
        for (int i = 0; i < 50; i++)
        {
            _fighter.Transform.Position += new Vector3(4f * 0.02f, 0, 0);
            _rig.Step(1);
        }
        // The signed difference is used because yaw values a full turn apart mean the same
        // direction.
        Assert.InRange(OrbitCamera.DeltaAngle(_orbit.yaw, 90f), -20f, 20f);   // behind him after two seconds
        Assert.True(_cam.Transform.Position.X < _fighter.Transform.Position.X - 3f);

        // The player holds it to one side while running: it stays where he put it.
        _fighter.Transform.Rotation = MathX.Euler(0, 0, 0);
        float held = _orbit.yaw;
        for (int i = 0; i < 30; i++)
        {
            // The input must be nonzero in each frame to count as the player's hand on the camera,
            // yet small enough to leave the yaw within the 1 degree allowed below.
            _rig.Rt.Input.LookDelta = new Vector2(0.01f, 0);
            _fighter.Transform.Position += new Vector3(0, 0, 4f * 0.02f);
            _rig.Step(1);
        }
        Assert.InRange(OrbitCamera.DeltaAngle(_orbit.yaw, held), -1f, 1f);
    }

    [Fact]
    public void In_a_fight_it_frames_the_fighter_and_the_enemy_side_by_side_and_not_one_behind_a_wall()
    {
        // The enemy stands where the camera would see him straight behind the fighter.
        var enemy = Enemy(new Vector3(0, 0, 3.5f));
        // Two seconds give the camera time to pick the enemy and swing to the side.
        for (int i = 0; i < 100; i++) _rig.Step(1);
        Assert.Same(enemy, _orbit.fightTarget);
        float toFighter = OffAxis(Pivot), toEnemy = OffAxis(enemy.Transform.Position + new Vector3(0, 1.2f, 0));
        Assert.True(toFighter < 25f && toEnemy < 25f, $"both in view: fighter {toFighter:F1}, enemy {toEnemy:F1} degrees off");
        var seeFighter = Vector3.Normalize(Pivot - _cam.Transform.Position);
        var seeEnemy = Vector3.Normalize(enemy.Transform.Position + new Vector3(0, 1.2f, 0) - _cam.Transform.Position);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN, so it is clamped first.
        float apart = MathF.Acos(Math.Clamp(Vector3.Dot(seeFighter, seeEnemy), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(apart > 10f, $"the enemy shows beside the fighter, not behind him: {apart:F1} degrees apart");

        // Behind a wall he is not in sight, and too far off he is not the fight.
        _rig.Wall(new Vector3(0, 1.5f, 1.8f), new Vector3(4, 3, 0.3f));
        // The target may be held for a few frames after it is hidden; it must be gone within 0.3
        // s.
        for (int i = 0; i < 15; i++) _rig.Step(1);
        Assert.Null(_orbit.fightTarget);
    }
}
