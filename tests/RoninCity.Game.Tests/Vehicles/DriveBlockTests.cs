using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;
using RoninCity.Game.Tests.Levels;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Game.Tests.Vehicles;

/// <summary>
/// The driving test block (content/scenes/drivetest.json) through the game's own start-up: the fighter walks into the
/// car's door, presses the door button, drives a lap of the block with the keys in button mode at 60 km/h, runs down
/// both thugs, stops in the car stop's bay and gets out; the radar camera is over the car all the way.
/// </summary>
public sealed class DriveBlockTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly RealLevel _level;

    /// <summary>
    /// xUnit needs a public constructor it can call without arguments; the one that picks a level
    /// stays private to the class.
    /// </summary>
    public DriveBlockTests() : this(null) { }

    /// <summary>The driving block, or with <paramref name="level"/> that level's own scene.</summary>
    private DriveBlockTests(int? level)
    {
        _level = new RealLevel(level ?? 1, strict: true,
            options: o => level == null ? o with { SceneFile = Path.Combine(RealLevel.Content, "scenes/drivetest.json") } : o);
        Rt.Run(60, Dt);
        Rt.Input.TapKey(Key.Enter); // the title card
        Rt.Frame(Dt);
        Rt.Run(60, Dt);
        Rt.Input.TapKey(Key.Enter); // the tutorial
        Rt.Frame(Dt);
        Assert.Equal(1f, Rt.Time.TimeScale);
    }

    public void Dispose() => _level.Dispose();

    private Runtime Rt => _level.Rt;
    private GameManager Gm => Rt.Scenes.Find("GameManager")!.GetComponent<GameManager>()!;
    private SceneObject Car => Rt.Scenes.Find("Car")!;
    private VehicleController Controller => Car.GetComponent<VehicleController>()!;
    /// <summary>
    /// Looks the path up again at each call. It has to find switched-off objects too, since the
    /// tests assert that some of them are inactive.
    /// </summary>
    private SceneObject Hud(string path) => Rt.Scenes.Find("UIController")!.Transform.Find(path)!.SceneObject;

    [Fact]
    public void A_lap_of_the_block_from_the_door_to_the_car_stop()
    {
        // The lap runs both thugs down on its way round; the block's win on the last of them is the bot's test, so
        // here the block plays on to the bay.
        Gm.allKilledComplete = false;
        var door = Car.Transform.Find("doorCollider")!;
        Gm.player.Transform.Position = new Vector3(door.Position.X, 0f, door.Position.Z + 0.4f);
        Rt.Run(10, Dt);
        Assert.True(Hud("InGameUI/EnterCarDoor_UI").ActiveSelf);
        Rt.Input.TapKey(Key.E);
        Rt.Run(100, Dt);
        Assert.False(Gm.player.ActiveSelf);
        Assert.True(Hud("InGameUI/vehicleControls").ActiveSelf);
        Assert.False(Hud("InGameUI/controls").ActiveSelf);

        Rt.Input.TapKey(Key.Tab); // the left/right buttons: the keys steer
        Rt.Frame(Dt);
        Assert.False(UIController.isSteering);

        // The corners of the ring, through each thug standing in the road, and at last into the bay.
        var route = new[]
        {
            new Vector2(24, -24), new Vector2(24, -10), new Vector2(24, 24), new Vector2(0, 24), new Vector2(-24, 24),
            new Vector2(-24, -24), new Vector2(24, -24), new Vector2(25.5f, 6f),
        };
        int leg = 0;
        float top = 0f;
        var radarCam = Gm.minimapCam.Transform;
        for (int frame = 0; frame < 60 * 60 && leg < route.Length; frame++)
        {
            var p = Car.Transform.Position;
            var to = route[leg] - new Vector2(p.X, p.Z);
            bool last = leg == route.Length - 1;
            if (to.Length() < (last ? 1.2f : leg is 1 or 3 ? 1.5f : 5f)) { leg++; continue; }
            var f = Car.Transform.Forward;
            float error = MathF.Atan2(to.X, to.Y) - MathF.Atan2(f.X, f.Z);
            error = MathF.IEEERemainder(error, MathF.Tau);
            float speed = Controller.ForwardSpeed;
            // 60 km/h on the straights, slowing for the corners.
            float wanted = last ? MathF.Min(8f, to.Length() * 1.2f) : MathF.Abs(error) > 0.4f || (to.Length() < 18f && leg is not (1 or 3)) ? 8f : 17f;
            Rt.Input.SetDeviceAxis("Horizontal", Math.Clamp(error * 2.5f, -1f, 1f));
            Rt.Input.SetDeviceAxis("Vertical", speed < wanted - 0.5f ? 1f : speed > wanted + 1.5f ? -1f : 0f);
            Rt.Frame(Dt);
            top = MathF.Max(top, speed);

            if (Gm.player.ActiveSelf) Assert.Fail("the fighter got out on his own");
            var c = Car.Transform.Position;
            Assert.True(MathF.Abs(radarCam.Position.X - c.X) + MathF.Abs(radarCam.Position.Z - c.Z) < 0.05f, "the radar follows the car");
        }
        Assert.True(leg == route.Length, $"stuck on leg {leg} at {Car.Transform.Position}");
        Assert.True(top > 60f / 3.6f - 0.5f, $"top speed {top * 3.6f:0} km/h");

        // Stop in the bay: the exit button shows.
        Rt.Input.SetDeviceAxis("Horizontal", 0f);
        Rt.Input.SetDeviceAxis("Vertical", 0f);
        Rt.Input.SetDeviceAxis("Jump", 1f);
        for (int i = 0; i < 300 && MathF.Abs(Controller.ForwardSpeed) > 0.05f; i++)
        {
            Rt.Input.SetDeviceAxis("Vertical", Controller.ForwardSpeed > 0.3f ? -1f : 0f);
            Rt.Frame(Dt);
        }
        Rt.Input.SetDeviceAxis("Vertical", 0f);
        Rt.Input.SetDeviceAxis("Jump", 0f);
        Assert.True(Hud("InGameUI/ExitCarDoor_UI").ActiveSelf, $"the car stands at {Car.Transform.Position}");

        foreach (var name in new[] { "Thug1", "Thug2" })
        {
            var thug = Rt.Scenes.Find(name);
            Assert.True(thug == null || thug.GetComponent<EnemyAI>()!.isDead, $"{name} at {thug?.Transform.Position} was run down");
        }
        Assert.Equal(2, Gm.enemiesDefeated);

        Rt.Input.TapKey(Key.E);
        Rt.Run(100, Dt);
        Assert.True(Gm.player.ActiveSelf);
        Assert.True(Car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(Hud("InGameUI/ExitCarDoor_UI").ActiveSelf);
        Assert.True(Hud("InGameUI/controls").ActiveSelf);
        var fighter = Gm.player.Transform.Position;
        Assert.True(Vector3.Distance(fighter, door.Position) < 2f, "the fighter stands at the door");
    }

    [Fact]
    public void Level_three_s_car_takes_the_fighter_in_and_lets_him_out_at_a_stop()
    {
        // Boots level three beside the block that this instance has already loaded. The using
        // disposes of it at the end of the test, while xUnit disposes of the outer one.
        using var level = new DriveBlockTests(3);
        level.InAndOutAtTheFirstStop();
    }

    // Walks up to the car's door and presses E; the radar tip by the car may open its dialog, which holds game
    // time, so it is paged through.
    private void GetInAtTheDoor()
    {
        var door = Car.Transform.Find("doorCollider")!;
        Gm.player.Transform.Position = new Vector3(door.Position.X - 0.3f, Gm.player.Transform.Position.Y, door.Position.Z);
        Rt.Run(10, Dt);
        Assert.True(Hud("InGameUI/EnterCarDoor_UI").ActiveSelf);
        Rt.Input.TapKey(Key.E);
        Rt.Run(30, Dt);
        for (int i = 0; i < 6 && Rt.Time.TimeScale == 0f; i++) { Rt.Input.TapKey(Key.Enter); Rt.Run(40, Dt); }
        Rt.Run(100, Dt);
    }

    private void InAndOutAtTheFirstStop()
    {
        GetInAtTheDoor();
        Assert.True(Hud("InGameUI/vehicleControls").ActiveSelf, $"time scale {Rt.Time.TimeScale}");
        Assert.False(Gm.player.ActiveSelf);
        // Straight up the east lane into the first stop's bay, braking once in it: the exit shows at a walking pace.
        var stop = Rt.Scenes.Find("StopSouth")!.Transform.Position;
        for (int i = 0; i < 600 && !Hud("InGameUI/ExitCarDoor_UI").ActiveSelf; i++)
        {
            bool inBay = Car.Transform.Position.Z > stop.Z - 2f;
            Rt.Input.SetDeviceAxis("Vertical", !inBay && Controller.ForwardSpeed < 6f ? 1f : 0f);
            Rt.Input.SetDeviceAxis("Jump", inBay ? 1f : 0f);
            Rt.Frame(Dt);
        }
        Rt.Input.SetDeviceAxis("Vertical", 0f);
        Assert.True(MathF.Abs(Controller.ForwardSpeed) <= 2f, $"offered at {Controller.ForwardSpeed} m/s");
        Assert.True(Hud("InGameUI/ExitCarDoor_UI").ActiveSelf, $"the car at {Car.Transform.Position}, the stop at {stop}");
        Rt.Input.SetDeviceAxis("Jump", 1f);
        Rt.Run(120, Dt);
        Rt.Input.SetDeviceAxis("Jump", 0f);
        Rt.Input.TapKey(Key.E);
        Rt.Run(100, Dt);
        Assert.True(Gm.player.ActiveSelf);
        Assert.True(Hud("InGameUI/controls").ActiveSelf);
    }

    [Fact]
    public void A_keyboard_drive_up_level_three_s_boulevard_and_back_with_turns_at_the_crossing_never_wedges()
    {
        using var level = new DriveBlockTests(3);
        level.DriveTheBoulevardAndBack();
    }

    private void DriveTheBoulevardAndBack()
    {
        GetInAtTheDoor();
        Assert.False(Gm.player.ActiveSelf);

        // Up the boulevard, into the crossing's mouth on each side and back, on to the car park, round, and home.
        var route = new[]
        {
            new Vector2(2, -40), new Vector2(1, -12), new Vector2(5, -7), new Vector2(0, -3), new Vector2(-5, -6),
            new Vector2(-1, 8), new Vector2(0, 80), new Vector2(6, 96), new Vector2(-5, 102), new Vector2(-3, 84),
            new Vector2(-1, 12), new Vector2(-5, -5), new Vector2(1, -24), new Vector2(2, -80),
        };
        int leg = 0, backOuts = 0;
        float still = 0f, reversing = 0f, lastError = 0f;
        for (int frame = 0; frame < 60 * 240 && leg < route.Length; frame++)
        {
            // A tip the drive passes holds the world until it is read, as it does for a player.
            if (Rt.Time.TimeScale == 0f) { Rt.Input.TapKey(Key.Enter); Rt.Frame(Dt); continue; }
            // Nosed into a dead end, a player backs out with the wheel the other way, then drives on.
            if (reversing > 0f)
            {
                Rt.Input.SetDeviceAxis("Horizontal", lastError > 0f ? -1f : 1f);
                Rt.Input.SetDeviceAxis("Vertical", -1f);
                Rt.Frame(Dt);
                reversing -= Dt;
                continue;
            }
            var p = Car.Transform.Position;
            var to = route[leg] - new Vector2(p.X, p.Z);
            if (to.Length() < 3f) { leg++; continue; }
            var f = Car.Transform.Forward;
            float error = MathF.IEEERemainder(MathF.Atan2(to.X, to.Y) - MathF.Atan2(f.X, f.Z), MathF.Tau);
            float speed = Controller.ForwardSpeed;
            float wanted = MathF.Abs(error) > 0.5f ? 5f : to.Length() < 15f ? 7f : 14f;
            bool throttle = speed < wanted - 0.5f;
            // The keys as a player holds them: full lock or none, gas or brake.
            Rt.Input.SetDeviceAxis("Horizontal", error > 0.08f ? 1f : error < -0.08f ? -1f : 0f);
            Rt.Input.SetDeviceAxis("Vertical", throttle ? 1f : speed > wanted + 2f ? -1f : 0f);
            Rt.Frame(Dt);
            lastError = error;
            still = throttle && MathF.Abs(Controller.ForwardSpeed) < 0.3f ? still + Dt : 0f;
            if (still >= 1f) { backOuts++; still = 0f; reversing = 1.5f; }
            if (Gm.player.ActiveSelf) Assert.Fail("the fighter got out on his own");
        }
        // Never wedged: the whole way round on the keys alone, no Return, and backing out was the rare
        // dead-end turn it is for a driver, not the way out of every kerb.
        Assert.True(leg == route.Length, $"stopped on leg {leg} of {route.Length} at {Car.Transform.Position} after {backOuts} back-outs");
        Assert.True(backOuts <= 2, $"{backOuts} back-outs");
    }
}
