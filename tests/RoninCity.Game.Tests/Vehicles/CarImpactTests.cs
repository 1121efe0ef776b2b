using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Packages.Character;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Game.Tests.Vehicles;

/// <summary>
/// The car hitting things on the fixture's flat ground: people run down at every pace and steering lock, and the
/// knock (a crash sound and a camera shake) as hard as the blow.
/// </summary>
public sealed class CarImpactTests
{
    [Theory]
    // speed (m/s), steering held (-1..1), whether the thug lets cars through (the walkers' way) or stands like a post
    [InlineData(4f, 0f, true)]
    [InlineData(4f, 1f, true)]
    [InlineData(10f, 0f, true)]
    [InlineData(10f, -0.6f, true)]
    [InlineData(10f, 1f, true)]
    [InlineData(18f, 0f, true)]
    [InlineData(18f, 0.5f, true)]
    [InlineData(18f, -1f, true)]
    [InlineData(10f, 0.7f, false)]
    [InlineData(18f, 1f, false)]
    public void Running_a_thug_down_at_any_pace_and_lock_keeps_the_car_on_the_road(float speed, float steer, bool letsThrough)
    {
        var f = new DriveFixture();
        f.GetIn();
        var rt = f.World.Rt;
        // Facing east along z = -6, already turning at the pace and lock of the case; then a thug steps out just
        // ahead of the bonnet, on the line the car is taking.
        f.Car.Transform.Position = new Vector3(-20, 0.02f, -6);
        f.World.Step();
        f.Body.velocity = f.Car.Transform.Forward * speed;
        for (int i = 0; i < 15; i++)
        {
            rt.Input.SetDeviceAxis("Horizontal", steer);
            rt.Input.SetDeviceAxis("Vertical", f.Controller.ForwardSpeed < speed ? 1f : 0f);
            f.World.Step();
        }
        var v = f.Body.velocity;
        var way = Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
        var at = f.Car.Transform.Position + way * (2.4f + speed * 0.06f);
        var thug = f.World.Enemy("Thug", new Vector3(at.X, 0f, at.Z));
        thug.GetComponent<Rigidbody>()!.letSimulatedBodiesThrough = letsThrough;
        thug.SceneObject.AddComponent(new HitReaction());   // as every character prefab carries
        float highest = float.MinValue, lowest = float.MaxValue, leastUp = 1f;
        for (int i = 0; i < 150; i++)
        {
            rt.Input.SetDeviceAxis("Horizontal", steer);
            rt.Input.SetDeviceAxis("Vertical", f.Controller.ForwardSpeed < speed ? 1f : 0f);
            f.World.Step();
            var p = f.Car.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            lowest = MathF.Min(lowest, p.Y);
            leastUp = MathF.Min(leastUp, f.Car.Transform.Up.Y);
        }
        rt.Input.SetDeviceAxis("Horizontal", 0f);
        rt.Input.SetDeviceAxis("Vertical", 0f);
        Assert.True(thug.isDead, "the thug was run down");
        Assert.Equal("car_crash", thug.GetComponent<AudioSource>()!.LastPlayedClip);
        Assert.Equal(0, f.Controller.TimesPutBack);
        Assert.True(highest < 0.6f && lowest > -0.45f, $"off the ground: y from {lowest:0.00} to {highest:0.00}");
        Assert.True(leastUp > 0.8f, $"tipped: up.y {leastUp:0.00}");
    }

    [Theory]
    // what the car hits and how fast (m/s): a knock at a walking pace is no crash
    [InlineData(1f, false)]
    [InlineData(6f, true)]
    [InlineData(16f, true)]
    public void A_knock_is_heard_and_shakes_the_car_camera_as_hard_as_it_was(float speed, bool heard)
    {
        var f = new DriveFixture();
        var shake = (CameraShake)f.World.Gm.car_Cam.AddComponent(new CameraShake());
        f.GetIn();
        f.Car.Transform.Position = new Vector3(-10, 0.02f, -6);
        var wall = f.World.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(-1, 1.5f, -6);
        wall.AddComponent(new BoxCollider { size = new Vector3(1, 3, 12) });
        f.World.Step();
        f.Body.velocity = f.Car.Transform.Forward * speed;
        float most = 0f;
        for (int i = 0; i < 80; i++)
        {
            f.Body.velocity = f.Car.Transform.Position.X < -4f ? f.Car.Transform.Forward * speed : f.Body.velocity;
            f.World.Step();
            most = MathF.Max(most, shake.trauma);
        }
        var knocks = f.Car.GetComponent<VehicleImpactSound>()!;
        Assert.Equal(heard ? 1 : 0, knocks.Knocks);
        Assert.Equal(heard, f.World.Rt.Log.Lines.Any(l => l.Text.Contains("Sound \"car_crash\"")));
        if (!heard) { Assert.Equal(0f, most); return; }
        Assert.InRange(most, speed * 0.03f * 0.7f, 0.6f);
    }
}
