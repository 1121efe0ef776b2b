/*
 * Drives a fighter spawned from its prefab through a headless runtime and checks what movement,
 * crouching, jumping, health and death do to its transform, collider and animator. Each test
 * builds its own Scene, sets the stick or the controller's fields, steps a number of 0.02 s frames
 * and then reads the results. Stick values and controller flags stay in force between steps, so a
 * test may set them once, run many frames and change one to see the effect. Positions are measured
 * from the world origin, where the fighter spawns.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Packages.Tests;

public class FighterControllerTests
{
    /// <summary>
    /// Inside this class the name Scene means this fixture, not the type of PackageRig.Scene.
    /// </summary>
    private sealed class Scene
    {
        public readonly PackageRig Rig = new();
        public readonly SceneObject Fighter;
        public readonly FighterMotor Controller;
        public readonly Animator Animator;
        public readonly SceneObject CameraObject;

        public Scene(float cameraYaw = 0f)
        {
            Rig.Ground();
            CameraObject = Rig.Make("Camera");
            CameraObject.Tag = "MainCamera";
            CameraObject.AddComponent<Camera>();
            // The camera is pitched by 20 degrees as well as turned, so movement that took the
            // pitch along with the yaw would leave the ground plane and fail the height check.
            CameraObject.Transform.Rotation = MathX.Euler(20, cameraYaw, 0);
            Fighter = Rig.Spawn("characters/Fighter");
            Controller = Fighter.GetComponent<FighterMotor>()!;
            Animator = Fighter.GetComponent<Animator>()!;
            // Two frames pass before a test reads or changes anything.
            Rig.Step(2);
        }

        /// <summary>
        /// The axes keep their values until the next call, so one call holds the stick for all the
        /// frames that follow.
        /// </summary>
        public void Stick(float h, float v)
        {
            Rig.Rt.Input.SetVirtualAxis("Horizontal", h);
            Rig.Rt.Input.SetVirtualAxis("Vertical", v);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]     // camera looks along +Z: up on the stick goes +Z
    [InlineData(90f, 0f, 1f, 1f, 0f)]    // camera turned to +X: up on the stick goes +X
    [InlineData(0f, 1f, 0f, 1f, 0f)]     // right on the stick goes to the camera's right
    public void Movement_follows_the_stick_relative_to_the_camera_and_the_fighter_turns_that_way(float cameraYaw, float h, float v, float dx, float dz)
    {
        var s = new Scene(cameraYaw);
        s.Stick(h, v);
        s.Rig.Step(100);
        var p = s.Fighter.Transform.Position;
        // Height is dropped so that only the heading counts. A fighter that never moved gives a
        // zero vector, whose normalization is NaN, and the comparison below then fails as it
        // should.
        var dir = Vector3.Normalize(new Vector3(p.X, 0, p.Z));
        // A dot product above 0.98 allows about 11 degrees of error.
        Assert.True(Vector3.Dot(dir, new Vector3(dx, 0, dz)) > 0.98f, $"moved to {p}");
        Assert.True(Vector3.Dot(s.Fighter.Transform.Forward, new Vector3(dx, 0, dz)) > 0.98f, "faces where it goes");
        Assert.Equal(0f, p.Y, 1);
    }

    [Theory]
    [InlineData(false, false, 1f, 4.6f)]  // full stick runs
    [InlineData(true, false, 1f, 1.6f)]   // walk-only flag
    [InlineData(false, true, 1f, 1.3f)]   // crouching
    [InlineData(false, false, 0.5f, 1.6f * 0.5f / 0.7f)]
    public void Speed_depends_on_stick_walk_only_and_crouch(bool walkOnly, bool crouch, float stick, float expected)
    {
        var s = new Scene();
        s.Controller.walkOnly = walkOnly;
        s.Controller.isCrouching = crouch;
        s.Stick(0, stick);
        // These 1.2 s let the speed settle, so the start-up is left out of the measurement.
        s.Rig.Step(60);
        float z0 = s.Fighter.Transform.Position.Z;
        s.Rig.Step(50);
        // Fifty frames of 0.02 s make one second, so the distance covered is the speed. Half stick
        // expects 1.6 * 0.5 / 0.7, about 1.14, compared after rounding to one decimal.
        Assert.Equal(expected, (s.Fighter.Transform.Position.Z - z0) / 1f, 1);
        Assert.Equal(crouch ? "Free Crouch" : "Free Movement", s.Controller.baseLayerState);
        Assert.Equal("Null", s.Controller.fullBodyLayerState);
    }

    [Fact]
    public void Crouching_lowers_the_body_and_the_crouch_button_flips_the_flag()
    {
        var s = new Scene();
        var hips = s.Fighter.Transform.FindDeep("mixamorig:Hips")!;
        float standing = hips.Position.Y;
        s.Controller.Crouch();
        Assert.True(s.Controller.isCrouching);
        s.Rig.Step(40);
        Assert.True(hips.Position.Y < standing - 0.3f);
        // The same call crouches and stands up; nothing is overhead here, so the second call
        // succeeds.
        s.Controller.Crouch();
        s.Rig.Step(40);
        Assert.Equal("Free Movement", s.Controller.baseLayerState);
    }

    [Fact]
    public void Crouched_the_capsule_is_lower_from_the_top_and_standing_up_needs_room_overhead()
    {
        var s = new Scene();
        var capsule = s.Fighter.GetComponent<CapsuleCollider>()!;
        s.Controller.Crouch();
        s.Rig.Step();
        Assert.Equal(s.Controller.crouchHeight, capsule.height);
        // Center minus half the height is the capsule's lowest point; shrinking the height without
        // lowering the center would lift it off the ground.
        Assert.Equal(0f, capsule.center.Y - capsule.height / 2f, 3);     // the foot stays on the ground

        // Under a beam at chest height he cannot stand; out from under it he can.
        s.Rig.Wall(new Vector3(0, 1.6f, 0), new Vector3(3, 0.4f, 3));
        s.Controller.Crouch();
        s.Rig.Step();
        Assert.True(s.Controller.isCrouching);
        Assert.Equal(s.Controller.crouchHeight, capsule.height);
        s.Fighter.Transform.Position = new Vector3(0, 0, 4);
        s.Rig.Step();
        s.Controller.Crouch();
        s.Rig.Step();
        Assert.False(s.Controller.isCrouching);
        Assert.Equal((1.8f, 0.9f), (capsule.height, capsule.center.Y));
    }

    [Fact]
    public void Walls_stop_the_fighter_and_it_slides_along_them()
    {
        var s = new Scene();
        // The wall is 1 deep and centered at z = 3, so its near face is at z = 2.5. The stick
        // pushes diagonally, which leaves a sideways part to slide with.
        s.Rig.Wall(new Vector3(0, 1.5f, 3f), new Vector3(20, 3, 1));
        s.Stick(0.5f, 1f);
        s.Rig.Step(150);
        var p = s.Fighter.Transform.Position;
        // The limit is 2.5 - 0.29 + 0.05 = 2.26, where 0.05 is the tolerance.
        Assert.True(p.Z < 2.5f - 0.29f + 0.05f, $"stays out of the wall: {p}");
        Assert.True(p.X > 2f, $"slides along it: {p}");
    }

    [Theory]
    [InlineData(false, false)]  // the stick is off: the combat code took it
    [InlineData(true, true)]    // movement lock
    public void Stick_flag_and_movement_lock_keep_the_fighter_in_place(bool stickOn, bool locked)
    {
        var s = new Scene();
        s.Controller.useLeftStickInput = stickOn;
        s.Controller.lockMovement = locked;
        s.Stick(0, 1);
        s.Rig.Step(50);
        // X and Z must be exactly unchanged; Y is masked out because only travel over the ground
        // matters here.
        Assert.Equal(Vector3.Zero, s.Fighter.Transform.Position with { Y = 0 });
        // The stick is still held, so clearing both blocks must be enough to start him moving.
        s.Controller.useLeftStickInput = true;
        s.Controller.lockMovement = false;
        s.Rig.Step(20);
        Assert.True(s.Fighter.Transform.Position.Z > 0.3f);
    }

    [Fact]
    public void Time_scale_zero_freezes_movement_and_animation_in_place()
    {
        var s = new Scene();
        s.Stick(0, 1);
        s.Rig.Step(30);
        s.Controller.timeScale = 0f;
        // One frame runs at time scale zero before the samples are taken, so they show the frozen
        // state and not the last moving frame.
        s.Rig.Step(1);
        var pos = s.Fighter.Transform.Position;
        var leg = s.Fighter.Transform.FindDeep("mixamorig:LeftUpLeg")!;
        var pose = leg.LocalRotation;
        float t = s.Animator.GetCurrentNormalizedTime();
        s.Rig.Step(50);
        Assert.Equal(pos, s.Fighter.Transform.Position);
        Assert.Equal(pose, leg.LocalRotation);
        Assert.Equal(t, s.Animator.GetCurrentNormalizedTime());
        s.Controller.timeScale = 1f;
        s.Rig.Step(5);
        Assert.NotEqual(pos, s.Fighter.Transform.Position);
    }

    [Fact]
    public void While_jumping_locomotion_does_not_take_over_the_animation()
    {
        var s = new Scene();
        s.Controller.isJumping = true;
        s.Stick(0, 1);
        s.Rig.Step(30);
        // The stick is fully forward, yet the animator parameter must keep its zero until the jump
        // flag is cleared.
        Assert.Equal(0f, s.Animator.GetFloat("InputMagnitude"));
        s.Controller.isJumping = false;
        s.Rig.Step(2);
        Assert.True(s.Animator.GetFloat("InputMagnitude") > 0.5f);
    }

    [Theory]
    [InlineData(3f, 4f, 2.5f, 0f)]     // still waiting out the delay
    [InlineData(3f, 4f, 4f, 4f)]       // one second of regeneration after a 3 s delay
    [InlineData(0f, 10f, 10f, 50f)]    // capped at the maximum
    public void Health_comes_back_after_the_recovery_delay(float delay, float perSecond, float seconds, float regained)
    {
        var s = new Scene();
        s.Controller.healthRecoveryDelay = delay;
        s.Controller.healthRecovery = perSecond;
        s.Controller.currentHealth = 50f;
        s.Controller.currentHealthRecoveryDelay = delay; // as a hit leaves it
        // Rounding keeps float error in the division from costing a frame when the cast truncates.
        // The rows run 125, 200 and 500 frames.
        s.Rig.Step((int)MathF.Round(seconds / 0.02f));
        // In the second row 4 s less the 3 s delay leaves 1 s at 4 per second. In the third, 10 s
        // at 10 per second would add 100, but only 50 fits under the maximum.
        Assert.Equal(50f + regained, s.Controller.currentHealth, 0);
    }

    [Fact]
    public void Running_out_of_health_plays_the_death_sets_the_flag_and_raises_the_event_once()
    {
        var s = new Scene();
        int deaths = 0;
        s.Controller.onDead.AddListener(() => deaths++);
        s.Controller.currentHealth = -5f; // as the game's damage leaves it: no lower bound
        // Health stays below zero for many of these frames, so a count of one shows that the event
        // is not raised again on each of them.
        s.Rig.Step(100);
        Assert.True(s.Controller.isDead);
        Assert.Equal(1, deaths);
        Assert.Equal("Death", s.Controller.baseLayerState);
        s.Stick(0, 1);
        var p = s.Fighter.Transform.Position;
        s.Rig.Step(20);
        // The stick is held forward, but a dead fighter must not move at all, hence the exact
        // comparison.
        Assert.Equal(p, s.Fighter.Transform.Position);
    }
}
