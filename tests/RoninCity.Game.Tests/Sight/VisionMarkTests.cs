using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Screens;
using VisionState = RoninCity.Game.Enemies.PlayerDetected.VisionState;

namespace RoninCity.Game.Tests.Sight;

/// <summary>
/// The ground a camera or a lookout watches, in the sight yard: it lies on the street under the volume, faint with
/// the fighter outside, bright with him inside behind a wall (the HUD names the watcher and beeps once), brightest
/// once it has caught him (the warning gives way to the caught message).
/// </summary>
public sealed class VisionMarkTests : IDisposable
{
    private readonly SightYard _y = new();

    public void Dispose() => _y.Dispose();

    [Theory]
    [InlineData("SecurityCamera/CameraMount/Head", "CameraVision", -9f, -12.5f, "! A CAMERA'S VIEW", "SEEN BY A CAMERA!")]
    [InlineData("Watcher", "WatcherVision", 9f, 12.5f, "! A LOOKOUT'S VIEW", "A LOOKOUT SAW YOU!")]
    public void The_mark_shows_what_the_watcher_covers_and_how_close_the_fighter_is_to_being_seen(
        string holder, string volume, float insideX, float wallX, string warning, string caught)
    {
        var vision = _y.Vision($"{holder}/{volume}");
        var mark = _y.Root(holder.Split('/')[0]).Transform.Find(holder.Contains('/') ? holder[(holder.IndexOf('/') + 1)..] + "/SightMark" : "SightMark")!
            .SceneObject.GetComponent<VisionMark>()!;
        var paint = mark.GetComponent<MeshRenderer>()!;
        var hud = _y.Root("UIController").GetComponentInChildren<WatchedWarning>()!;

        // Lies on the street (within a few centimetres), over the volume's footprint.
        var box = vision.GetComponent<BoxCollider>()!;
        Assert.InRange(mark.Transform.Position.Y, 0f, 0.2f);
        Assert.Equal(box.size.X, paint.size.X, 3);
        Assert.Equal(box.size.Z, paint.size.Z, 3);
        Assert.Equal(mark.idleAlpha, paint.color.A, 3);

        // Inside, with a wall between the watcher's eye and the fighter: watched but not seen.
        var wall = _y.Rt.Scenes.ActiveScene.CreateObject("TestWall");
        wall.Transform.Position = new Vector3(wallX, 2f, 0f);
        wall.AddComponent(new BoxCollider { size = new Vector3(0.4f, 4f, 8f) });
        _y.Put(new Vector3(insideX, 0f, 0f));
        _y.PhysicsSteps(3);
        _y.Rt.Frame(1f / 60f);
        Assert.Equal(VisionState.Watching, vision.State);
        Assert.Equal(mark.watchingAlpha, paint.color.A, 3);
        Assert.True(hud.mark.ActiveSelf);
        Assert.Equal(warning, hud.mark.GetComponent<Text>()!.text);
        Assert.Equal(1, Beeps());

        // Out again: faint, the warning gone; in again: one more beep.
        _y.Put(new Vector3(0f, 0f, 14f));
        _y.PhysicsSteps(3);
        _y.Rt.Frame(1f / 60f);
        Assert.Equal(mark.idleAlpha, paint.color.A, 3);
        Assert.False(hud.mark.ActiveSelf);
        _y.Put(new Vector3(insideX, 0f, 0f));
        _y.PhysicsSteps(3);
        _y.Rt.Frame(1f / 60f);
        Assert.Equal(2, Beeps());

        // The wall gone, he is seen: the mark at its brightest, the caught message in the warning's place.
        wall.SetActive(false);
        _y.PhysicsSteps(3);
        _y.Rt.Frame(1f / 60f);
        Assert.Equal(VisionState.Fired, vision.State);
        Assert.Equal(mark.caughtAlpha, paint.color.A, 3);
        Assert.False(hud.mark.ActiveSelf);
        Assert.True(_y.CaughtText.ActiveSelf);
        Assert.Equal(caught, _y.CaughtText.GetComponent<Text>()!.text);
    }

    private int Beeps()
    {
        int n = 0;
        foreach (var l in _y.Rt.Log.Lines) if (l.Text.StartsWith("Sound \"watched\"", StringComparison.Ordinal)) n++;
        return n;
    }
}
