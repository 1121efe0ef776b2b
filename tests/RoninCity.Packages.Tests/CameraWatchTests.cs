using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Packages.Tests;

/// <summary>Turns the camera after its orbit has placed it, as a camera that turned itself would.</summary>
internal sealed class SelfTurn : Behaviour
{
    public float degreesPerFrame;
    private float _turned;

    private void LateUpdate()
    {
        _turned += degreesPerFrame;
        Transform.Rotation = MathX.Euler(0, _turned, 0) * Transform.Rotation;
    }
}

/// <summary>Moves the camera somewhere after its orbit has placed it.</summary>
internal sealed class ForcePlace : Behaviour
{
    public Vector3 at;
    private void LateUpdate() => Transform.Position = at;
}

public class CameraWatchTests
{
    // The watch is what the goals are measured with: each figure must catch the fault it names.
    [Theory]
    // frames of self-turn started this many frames after the last key change; looking meanwhile; counted?
    [InlineData(10, false, true)]      // 0.2 s after the key: counted
    [InlineData(90, false, true)]      // 1.8 s after: still counted
    [InlineData(110, false, false)]    // 2.2 s after: the player let go long ago
    [InlineData(10, true, false)]      // the player turned it with the mouse
    public void A_turn_of_its_own_counts_only_within_two_seconds_of_the_player_s_input(int afterKey, bool looking, bool counted)
    {
        var c = new CameraRig();
        var turn = c.Cam.AddComponent<SelfTurn>();
        c.Rt.Input.SetDeviceAxis("Horizontal", 1f);
        c.Rig.Step(1);
        c.Rt.Input.SetDeviceAxis("Horizontal", 0f);   // the key let go: a change
        c.Rig.Step(afterKey);
        c.Watch.Reset();
        turn.degreesPerFrame = 0.5f;
        c.Rt.Input.LookDelta = looking ? new Vector2(1, 0) : Vector2.Zero;
        c.Rig.Step(5);
        Assert.Equal(counted ? 4 : 0, c.Watch.AutoTurnFrames);
    }

    [Fact]
    public void A_camera_in_a_wall_or_with_a_wall_between_is_counted()
    {
        var c = new CameraRig();
        c.Watch.Reset();
        c.Rig.Step(10);
        Assert.Equal((10, 10, 0), (c.Watch.Frames, c.Watch.VisibleFrames, c.Watch.InsideFrames));

        // A wall between that the orbit cannot see (the camera is forced behind it).
        var behind = c.Cam.Transform.Position;
        c.Cam.AddComponent<ForcePlace>().at = behind;
        c.Box("Wall", new Vector3(0, 1.5f, behind.Z + 1f), new Vector3(6, 3, 0.3f));
        c.Rig.Step(10);
        Assert.Equal((20, 10, 0), (c.Watch.Frames, c.Watch.VisibleFrames, c.Watch.InsideFrames));

        // Inside that wall.
        c.Cam.GetComponent<ForcePlace>()!.at = new Vector3(0, 1.5f, behind.Z + 1f);
        c.Rig.Step(10);
        Assert.Equal((30, 10, 10), (c.Watch.Frames, c.Watch.VisibleFrames, c.Watch.InsideFrames));

        // Paused: nothing counts.
        c.Rt.Time.TimeScale = 0f;
        c.Rig.Step(10);
        Assert.Equal(30, c.Watch.Frames);
    }

    [Fact]
    public void The_camera_and_its_watch_allocate_nothing_frame_to_frame_in_a_fight_by_a_wall()
    {
        var c = new CameraRig();
        c.Box("Wall", new Vector3(0, 2f, -1.5f), new Vector3(8, 4, 0.4f), "Building");
        for (int i = 0; i < 3; i++) c.Enemy(new Vector3(-1.5f + 1.5f * i, 0, 1.5f));
        void Frame(int f)
        {
            c.Rt.Input.SetDeviceAxis("Horizontal", f % 40 < 20 ? 1f : 0f);
            c.Rt.Input.LookDelta = f % 30 == 0 ? new Vector2(3, 1) : Vector2.Zero;
            c.Rig.Step(1);
        }
        for (int f = 0; f < 300; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 300; f < 600; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(c.Orbit.enemiesInRange == 3 && c.Watch.Frames > 590);
    }
}
