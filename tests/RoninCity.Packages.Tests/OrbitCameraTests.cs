/*
 * Drives the follow camera through staged scenes and judges the view by CameraWatch's frame
 * counters and by direct geometry. CameraRig builds the ground, the fighter and the camera, aims
 * OrbitCamera at the fighter and steps two frames before a test takes over. Tests then place
 * colliders, feed look and stick input or move the fighter by hand, one 0.02 s frame at a time.
 * The situation test resets the watch once its scene is placed, so its counters cover exactly the
 * frames it plays.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Packages.Tests;

/// <summary>A fighter, his follow camera and the watch that judges the view, on a 60 m ground.</summary>
internal sealed class CameraRig
{
    public readonly PackageRig Rig = new();
    public readonly SceneObject Fighter, Cam;
    public readonly OrbitCamera Orbit;
    public readonly CameraWatch Watch;

    public CameraRig(bool motorDrives = false)
    {
        Rig.Ground();
        Fighter = Rig.Spawn("characters/Fighter");
        // Most cases move the fighter by hand, so the keys they press only speak to the camera.
        if (!motorDrives) Fighter.GetComponent<FighterMotor>()!.useLeftStickInput = false;
        Cam = Rig.Spawn("characters/FollowCamera");
        Orbit = Cam.GetComponent<OrbitCamera>()!;
        Orbit.target = Fighter.Transform;
        Orbit.followSharpness = 0f;
        Watch = CameraWatch.Of(Rig.Rt);
        // The camera takes its place in these frames, so a yaw or height read by a test afterwards
        // is a usable starting value.
        Rig.Step(2);
    }

    public Runtime Rt => Rig.Rt;
    /// <summary>
    /// Uses the watch's own chest height, so the tests and the watch judge the same point.
    /// </summary>
    public Vector3 Chest => Fighter.Transform.Position + new Vector3(0, CameraWatch.ChestHeight, 0);

    /// <summary>
    /// The capsule is 1.8 high with its centre at 0.9, so it stands on the given point: pass the
    /// position of the feet, not of the middle.
    /// </summary>
    public SceneObject Enemy(Vector3 at)
    {
        var e = Rig.Make("Thug");
        e.Tag = "Enemy";
        e.Layer = Layers.NameToLayer("Enemy");
        e.Transform.Position = at;
        e.AddComponent(new CapsuleCollider { height = 1.8f, radius = 0.3f, center = new Vector3(0, 0.9f, 0) });
        return e;
    }

    /// <summary>
    /// The position is the centre of the box, so one that is 4 high needs y = 2 to stand on the
    /// ground.
    /// </summary>
    public SceneObject Box(string name, Vector3 at, Vector3 size, string layer = "Default")
    {
        var w = Rig.Wall(at, size);
        w.Name = name;
        w.Layer = Layers.NameToLayer(layer);
        return w;
    }

    /// <summary>Whether the point is inside the camera's picture (16:9).</summary>
    public bool InPicture(Vector3 point)
    {
        // Tests the view cone only, not whether something stands in the way. At depth z the
        // picture reaches z * tan(fov / 2) up and down and 16/9 of that sideways: with 60 degrees
        // and z = 3, about 1.73 and 3.08. The minimum depth rejects points behind the camera or
        // right at it.
        var cam = Cam.GetComponent<Camera>()!;
        var t = Cam.Transform;
        var d = point - t.Position;
        float z = Vector3.Dot(d, t.Forward);
        float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad);
        return z > 0.1f && MathF.Abs(Vector3.Dot(d, t.Right)) <= z * tanHalf * 16f / 9f && MathF.Abs(Vector3.Dot(d, t.Up)) <= z * tanHalf;
    }

    /// <summary>
    /// Read from where the camera really looks, not from OrbitCamera's own yaw, so a turn from
    /// another cause shows too. Looking along +Z gives 0 and along +X gives 90; the value wraps at
    /// 180, so compare two of them through DeltaAngle.
    /// </summary>
    public float ViewYaw
    {
        get
        {
            var f = Cam.Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        }
    }
}

public class OrbitCameraSituationTests
{
    /// <summary>
    /// These strings are also the keys of both switches below. A name that matches no case would
    /// play an empty scene and check the general counters only.
    /// </summary>
    public static TheoryData<string> Situations => new() { "wall behind", "post between", "crowd of four", "car beside", "running towards the camera", "enemy at the camera's feet" };

    // Each situation is played for two seconds; in every frame the watch must see the fighter's chest with nothing in
    // between and the camera outside every collider, and each one adds what the player must be shown there.
    [Theory]
    [MemberData(nameof(Situations))]
    public void The_camera_keeps_the_fighter_in_the_picture_and_stays_out_of_everything(string situation)
    {
        var c = new CameraRig();
        var enemies = new List<SceneObject>();
        switch (situation)
        {
            case "wall behind":
                // The wall is 0.4 thick around z = -1.2, so its near face is at z = -1.0, the
                // limit the camera is held to below.
                c.Box("Wall", new Vector3(0, 2f, -1.2f), new Vector3(8, 4, 0.4f), "Building");
                break;
            case "post between":
                // The post covers z from -2.5 to -2.3 and ends at y = 5; the check below accepts a
                // camera in front of it or more than 0.2 over its top.
                c.Box("LampPost", new Vector3(0, 2.5f, -2.4f), new Vector3(0.2f, 5, 0.2f));
                break;
            case "crowd of four":
                foreach (var at in new[] { new Vector3(1.4f, 0, 0.3f), new Vector3(-1.4f, 0, 0.3f), new Vector3(0.3f, 0, 1.5f), new Vector3(-0.4f, 0, -1.4f) })
                    enemies.Add(c.Enemy(at));
                break;
            case "enemy at the camera's feet":
                // Between the camera and the fighter, off to the side: below the picture where the camera stood.
                enemies.Add(c.Enemy(new Vector3(1.2f, 0, -3.3f)));
                break;
            case "car beside":
                // A parked car along his back, the camera's way: it must not end up in it or against his head.
                c.Box("Car", new Vector3(0, 0.75f, -2.2f), new Vector3(4.4f, 1.5f, 1.9f), "Vehicle");
                break;
        }
        // Drops the frames of the rig's setup, which ran before the obstacles were there.
        c.Watch.Reset();
        for (int i = 0; i < 100; i++)
        {
            if (situation == "running towards the camera")
            {
                // The fighter ignores the stick in this rig, so the axis speaks to the camera
                // alone and the line that moves him has to do the running: 4.6 m/s is 0.092 m a
                // frame, 9.2 m in all.
                c.Rt.Input.SetDeviceAxis("Vertical", -1f);
                c.Fighter.Transform.Rotation = MathX.Euler(0, 180, 0);
                c.Fighter.Transform.Position += new Vector3(0, 0, -4.6f * 0.02f);
            }
            c.Rig.Step(1);
        }
        // Without this check a watch that counted nothing would pass the next line with 0 equal to
        // 0.
        Assert.Equal(100, c.Watch.Frames);
        Assert.Equal(c.Watch.Frames, c.Watch.VisibleFrames);
        Assert.Equal(0, c.Watch.InsideFrames);
        Assert.Equal(0, c.Watch.AutoTurnFrames);
        var cam = c.Cam.Transform.Position;
        switch (situation)
        {
            case "wall behind":
                Assert.True(cam.Z > -1.0f, $"on the fighter's side of the wall: {cam}");
                Assert.True(cam.Y > 2.1f, $"over his head, not inside his shoulder: {cam}");
                break;
            case "post between":
                Assert.True(cam.Z > -2.3f || cam.Y > 5.2f, $"in front of the post or over it: {cam}");
                break;
            case "crowd of four":
                Assert.True(cam.Y > 3.2f, $"up over the crowd: {cam}");
                Assert.True(c.Orbit.currentDistance > c.Orbit.distance + 1f, $"pulled back: {c.Orbit.currentDistance}");
                // Aimed 1.3 m above the feet, so it is the upper body that must show, not just the
                // ground he stands on.
                foreach (var e in enemies) Assert.True(c.InPicture(e.Transform.Position + new Vector3(0, 1.3f, 0)), $"{e.Transform.Position} in the picture");
                break;
            case "car beside":
                Assert.True(c.Orbit.currentDistance > 2.5f, $"no close-up of his head: {c.Orbit.currentDistance}");
                // The car's roof is at 0.75 + 1.5 / 2 = 1.5, so this asks for at least 0.1 of
                // clearance.
                Assert.True(cam.Y > 1.6f, $"over the roof: {cam}");
                break;
            case "enemy at the camera's feet":
                Assert.True(c.InPicture(enemies[0].Transform.Position + new Vector3(0, 1.3f, 0)), $"the enemy shows: camera at {cam}");
                // The view started along +Z, yaw 0, so the enemy must come into the picture
                // without the camera turning towards him.
                Assert.InRange(OrbitCamera.DeltaAngle(c.ViewYaw, 0f), -0.1f, 0.1f);
                break;
            case "running towards the camera":
                Assert.True(Vector3.Distance(cam, c.Chest) > 3f, $"his face does not fill the picture: {Vector3.Distance(cam, c.Chest):F2} m");
                Assert.InRange(OrbitCamera.DeltaAngle(c.ViewYaw, 0f), -0.1f, 0.1f);
                break;
        }
    }
}

public class OrbitCameraInputTests
{
    /// <summary>
    /// The first case sets the scale: 450 pixels for 90 degrees is 0.2 degrees a pixel at 100 %.
    /// 200 % doubles that to 180, and 50 % halves it to 45. Inverting flips the pitch only; the yaw
    /// keeps its direction.
    /// </summary>
    [Theory]
    // sensitivity %, invert, pixels right, pixels down, degrees of yaw, pitch change sign
    [InlineData(100, 0, 450, 50, 90f, 1)]
    [InlineData(200, 0, 450, 50, 180f, 1)]
    [InlineData(50, 1, 450, 50, 45f, -1)]
    public void The_mouse_turns_the_view_by_the_chosen_sensitivity_and_invert(int sensitivity, int invert, float dx, float dy, float degrees, int pitchSign)
    {
        var c = new CameraRig();
        PlayerSettings.Write(c.Rt.Prefs, PlayerSettings.MouseSensitivity, sensitivity);
        PlayerSettings.Write(c.Rt.Prefs, PlayerSettings.InvertLook, invert);
        c.Orbit.pitch = 30f;
        float yaw = c.Orbit.yaw;
        c.Rt.Input.LookDelta = new Vector2(dx, dy);
        c.Rig.Step(1);
        // The movement is given for a single frame and followed by an empty one, so it counts
        // once.
        c.Rt.Input.LookDelta = Vector2.Zero;
        c.Rig.Step(1);
        Assert.Equal(degrees, OrbitCamera.DeltaAngle(yaw, c.Orbit.yaw), 2);
        Assert.Equal(pitchSign, Math.Sign(c.Orbit.pitch - 30f));
        Assert.Equal(0, c.Watch.AutoTurnFrames);
    }

    [Fact]
    public void Orbiting_down_stops_above_the_horizontal_and_the_field_of_view_follows_the_setting()
    {
        var c = new CameraRig();
        PlayerSettings.Write(c.Rt.Prefs, PlayerSettings.FieldOfView, 85);
        // Far more than the pitch range can take up, so the result must be exactly the lower
        // limit.
        c.Rt.Input.LookDelta = new Vector2(0, -4000);
        c.Rig.Step(1);
        c.Rt.Input.LookDelta = Vector2.Zero;
        c.Rig.Step(1);
        Assert.Equal(c.Orbit.minPitch, c.Orbit.pitch);
        Assert.True(c.Cam.Transform.Forward.Y <= 0f, "looks level or down");
        Assert.Equal(85f, c.Cam.GetComponent<Camera>()!.fieldOfView);
    }

    /// <summary>
    /// The descriptions steer the test, which looks for "off", "two seconds", "stick", "nudged" and
    /// a leading "D" in them. Rewording one can silently change what is played.
    /// </summary>
    public static TheoryData<string, bool> Runs => new()
    {
        { "W held, left alone", true },
        { "W held, recentring off", false },
        { "D held", false },
        { "W held, the stick moving a little", false },
        { "W held, the mouse nudged", false },
        { "W held for two seconds only", false },
    };

    // He runs along +X while the view looks along +Z (he slid off a wall, say). Only a plain, unchanged forward run
    // with no look input for three seconds brings the camera round behind him, and gently.
    [Theory]
    [MemberData(nameof(Runs))]
    public void It_recentres_only_after_seconds_of_straight_running_with_the_input_left_alone(string run, bool recentres)
    {
        var c = new CameraRig();
        if (run.Contains("off")) PlayerSettings.Write(c.Rt.Prefs, PlayerSettings.CameraRecentre, 0);
        c.Fighter.Transform.Rotation = MathX.Euler(0, 90, 0);
        // 100 frames are 2 s, short of the three seconds of quiet that are needed; 250 are 5 s,
        // which leaves about two for the turn itself.
        int frames = run.Contains("two seconds") ? 100 : 250;
        float yaw = c.Orbit.yaw, largestStep = 0f, last = c.ViewYaw;
        for (int i = 0; i < frames; i++)
        {
            // The moving stick alternates between 0.9 and 1.0, so it is always held forward but
            // never unchanged from one frame to the next.
            c.Rt.Input.SetDeviceAxis(run.StartsWith("D") ? "Horizontal" : "Vertical", run.Contains("stick") ? 0.9f + 0.1f * (i % 2) : 1f);
            // Nudges fall on frames 0, 25 and so on up to 225, ten in all and half a second apart,
            // so the quiet time never reaches three seconds.
            c.Rt.Input.LookDelta = run.Contains("nudged") && i % 25 == 0 ? new Vector2(0.5f, 0) : Vector2.Zero;
            c.Fighter.Transform.Position += new Vector3(4.6f * 0.02f, 0, 0);
            c.Rig.Step(1);
            largestStep = MathF.Max(largestStep, MathF.Abs(OrbitCamera.DeltaAngle(last, c.ViewYaw)));
            last = c.ViewYaw;
        }
        float turned = MathF.Abs(OrbitCamera.DeltaAngle(yaw, c.Orbit.yaw));
        if (recentres)
        {
            // He faces 90 degrees away from the view, so this asks for a third of the way; the
            // limit on the largest step rules out a snap.
            Assert.True(turned > 30f, $"swung round behind him: {turned:F1} degrees");
            Assert.True(largestStep < 1f, $"gently: {largestStep:F2} degrees in one frame");
        }
        else
        {
            // Ten nudges of half a pixel are the only turn the view may have made.
            float byTheMouse = run.Contains("nudged") ? 10 * 0.5f * c.Orbit.sensitivity : 0f;
            Assert.True(MathF.Abs(turned - byTheMouse) < 0.01f, $"left where the player put it: {turned:F2} degrees");
        }
        // Holds for the recentring run as well: that turn must not be counted by the watch as an
        // automatic one.
        Assert.Equal(0, c.Watch.AutoTurnFrames);
    }

    [Fact]
    public void An_enemy_close_by_never_turns_the_view_but_the_camera_stands_back_and_higher()
    {
        var c = new CameraRig();
        float yaw = c.ViewYaw, height = c.Cam.Transform.Position.Y;
        var enemy = c.Enemy(new Vector3(2.5f, 0, 2f));
        // He stands about 3.2 m away. Two seconds give the camera time to rise before its height
        // is compared.
        for (int i = 0; i < 100; i++) c.Rig.Step(1);
        Assert.Same(enemy, c.Orbit.fightTarget);
        Assert.InRange(OrbitCamera.DeltaAngle(yaw, c.ViewYaw), -0.01f, 0.01f);
        Assert.True(c.Cam.Transform.Position.Y > height + 0.5f, $"higher in the fight: {c.Cam.Transform.Position.Y:F2} against {height:F2}");
        Assert.True(c.InPicture(enemy.Transform.Position + new Vector3(0, 1.3f, 0)), "the enemy shows");

        // Behind a wall he is not the fight.
        c.Box("Wall", new Vector3(1.2f, 1.5f, 1.2f), new Vector3(0.3f, 3, 4));
        // The wall covers x from 1.05 to 1.35 and z from -0.8 to 3.2, and the line to the enemy
        // crosses x = 1.2 at z = 0.96, so he is hidden. The camera gets 0.3 s to drop him.
        for (int i = 0; i < 15; i++) c.Rig.Step(1);
        Assert.Null(c.Orbit.fightTarget);
    }
}
