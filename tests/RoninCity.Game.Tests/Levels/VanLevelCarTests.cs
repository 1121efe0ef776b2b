using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Vehicles;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// Level 8's car as a player at the keys meets it: braking into the first bay, beside the van waiting at the barrier,
/// with the back pedal held a moment too long, letting go, and getting out with the exit key; and driven flat out at
/// every end and corner of the ring road, where it must stay on the streets.
/// </summary>
public sealed class VanLevelCarTests : IDisposable
{
    private readonly RealLevel _level = new(8);

    public void Dispose() => _level.Dispose();

    private SceneObject Car => _level.Rt.Scenes.Find("Car")!;

    private void GetIn()
    {
        _level.Begin();
        var car = Car;
        _level.Place(car.Transform.Position + new Vector3(-2.2f, 0, 0.5f));
        _level.Frames(2);
        car.Transform.Find("doorCollider")!.SceneObject.GetComponent<EnterCar>()!.EnterExitCar(true);
        _level.Seconds(1.6f);
        Assert.False(_level.Fighter.ActiveSelf);
    }

    private void Pedal(float vertical, float seconds)
    {
        _level.Rt.Input.SetDeviceAxis("Vertical", vertical);
        for (int i = 0; i < (int)MathF.Ceiling(seconds * 60f); i++)
        {
            _level.Frames(1);
            _level.ReadDialog();
        }
    }

    [Theory]
    // seconds the back pedal is held with the car standing in the bay
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    [InlineData(2f)]
    public void Backing_in_the_bay_and_letting_go_leaves_the_car_there_and_the_exit_key_gets_the_fighter_out_beside_it(float held)
    {
        GetIn();
        var car = Car;
        var body = car.GetComponent<Rigidbody>()!;
        // In the first bay, level with the van at the barrier, standing.
        car.Transform.SetPositionAndRotation(new Vector3(3f, 0.05f, -20f), Quaternion.Identity);
        body.velocity = Vector3.Zero;
        car.GetComponent<VehicleController>()!.ForgetTrail();
        Pedal(0f, 1f);

        _level.Rt.Input.SetDeviceAxis("Vertical", -1f);
        for (int i = 0; i < (int)MathF.Ceiling(held * 60f); i++) { _level.Frames(1); _level.ReadDialog(); }
        float letGo = car.Transform.Position.Z;
        Pedal(0f, 3f);
        var stopped = car.Transform.Position;
        // It backed a little and stopped: not 30 m down the road to where it was parked.
        Assert.True(letGo - stopped.Z < 5f, $"rolled {letGo - stopped.Z:0.0} m back after the pedal was let go, to {stopped}");
        Assert.True(new Vector2(body.velocity.X, body.velocity.Z).Length() < 0.1f, $"still rolling at {body.velocity}");

        // Creep forward into the bay until the exit is offered, as a player would.
        for (int i = 0; i < 600 && !_level.Ui.ExitCarDoor_UI.ActiveInHierarchy; i++)
        {
            _level.Rt.Input.SetDeviceAxis("Vertical", body.velocity.Length() < 1.5f ? 0.4f : 0f);
            _level.Frames(1);
            _level.ReadDialog();
        }
        _level.Rt.Input.SetDeviceAxis("Vertical", 0f);
        Assert.True(_level.Ui.ExitCarDoor_UI.ActiveInHierarchy, $"no exit offered; the car is at {car.Transform.Position}");
        _level.Rt.Input.TapKey(Key.E);
        _level.Frames(1);
        var atPress = car.Transform.Position;
        _level.Seconds(2f);
        Assert.True(_level.Fighter.ActiveSelf, "the fighter is still in the car");
        Assert.True(body.isKinematic, "the car is still being driven");
        Assert.True(Vector3.Distance(atPress, car.Transform.Position) < 1f, $"the car moved from {atPress} to {car.Transform.Position} as he got out");
        var beside = _level.Fighter.Transform.Position - car.Transform.Position;
        Assert.InRange(new Vector2(beside.X, beside.Z).Length(), 0.8f, 4f);
    }

    [Theory]
    // where the car starts (x, z) and the way it faces (degrees), then the gas held down for four seconds
    [InlineData(7f, -52f, 180f)]    // the south end, along either pavement
    [InlineData(-7f, -52f, 180f)]
    [InlineData(60f, 23f, 90f)]     // either side of the police road block
    [InlineData(60f, 37f, 90f)]
    [InlineData(0f, 30f, -120f)]    // out of the corner west, north-west, north and north-east
    [InlineData(0f, 30f, -30f)]
    [InlineData(0f, 30f, 30f)]
    [InlineData(14f, 30f, -30f)]
    [InlineData(14f, 30f, 0f)]
    public void Driven_flat_out_at_any_end_or_corner_the_car_stays_on_the_streets(float x, float z, float yaw)
    {
        GetIn();
        var car = Car;
        var controller = car.GetComponent<VehicleController>()!;
        car.Transform.SetPositionAndRotation(new Vector3(x, 0.3f, z), MathX.Euler(0, yaw, 0));
        car.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        controller.ForgetTrail();
        Pedal(0f, 0.1f);
        Pedal(1f, 4f);
        var end = car.Transform.Position;
        Assert.Equal(0, controller.TimesPutBack);
        // The open ground round the city lies below the streets; the streets run from house front to house front.
        Assert.True(end.Y > -0.15f, $"off the streets at {end}");
        Assert.True(end.X is > -9.5f and < 70f && end.Z is > -60f and < 41f, $"out of the streets at {end}");
    }

    [Theory]
    // along which pavement the car comes at a closed gate: x or z of the pavement, and whether it is the second gate
    [InlineData(7f, false)]
    [InlineData(-7f, false)]
    [InlineData(23f, true)]
    [InlineData(37f, true)]
    public void A_closed_gate_stops_the_car_on_the_pavements_beside_it_as_well(float lane, bool second)
    {
        GetIn();
        var car = Car;
        var controller = car.GetComponent<VehicleController>()!;
        var at = second ? new Vector3(2f, 0.3f, lane) : new Vector3(lane, 0.3f, -24f);
        car.Transform.SetPositionAndRotation(at, MathX.Euler(0, second ? 90f : 0f, 0));
        car.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        controller.ForgetTrail();
        Pedal(0f, 0.1f);
        Pedal(1f, 4f);
        var end = car.Transform.Position;
        // Gate 1 stands across z = -13, gate 2 across x = 12; the car's middle stays a half-length short of either.
        Assert.True(second ? end.X < 12f : end.Z < -13f, $"past the closed gate to {end}");
    }
}
