/*
 * Checks the follow camera against a simulated car, first on open ground and then with a wall
 * close behind. Follow builds the rig, attaches and targets the camera and steps one frame, so the
 * opening assertions see its starting placement. Both tests advance time through the rig and
 * compare positions along Z, the direction the car faces.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Packages.Tests;

public sealed class VehicleCameraTests
{
    private static (VehicleRig v, VehicleCamera cam) Follow()
    {
        var v = new VehicleRig();
        var o = v.Rig.Make("CarCamera");
        var cam = (VehicleCamera)o.AddComponent(new VehicleCamera());
        cam.SetTarget(v.Car.Transform);
        v.Step();
        return (v, cam);
    }

    [Fact]
    public void It_starts_behind_the_car_trails_it_smoothly_and_looks_ahead_at_speed()
    {
        var (v, cam) = Follow();
        var t = cam.Transform;
        var car = v.Car.Transform;
        Assert.Equal(car.Position.Z - cam.distance, t.Position.Z, 1);
        Assert.Equal(car.Position.Y + cam.height, t.Position.Y, 1);

        v.Drive(throttle: 1f);
        v.Seconds(4f);
        float gap = car.Position.Z - t.Position.Z;
        Assert.True(gap > cam.distance + 0.5f, $"lags behind at speed: {gap}");
        Assert.True(gap < cam.distance + 8f, $"but keeps up: {gap}");
        // Looking at a point ahead of the car: the view passes above the car's roof towards the road in front.
        var ahead = Vector3.Dot(Vector3.Normalize(car.Position - t.Position), t.Forward);
        Assert.True(t.Forward.Z > 0.9f && ahead > 0.95f);
        v.Drive(brake: 1f);
        v.Seconds(5f);
        // Precision 0 rounds both sides to whole metres, so the camera only has to close most of
        // its lag.
        Assert.Equal(cam.distance, car.Position.Z - t.Position.Z, 0);
    }

    [Fact]
    public void A_wall_behind_the_car_pulls_the_camera_in_front_of_it()
    {
        var (v, cam) = Follow();
        var wall = v.Rig.Make("Building");
        wall.Layer = Layers.NameToLayer("Building");
        wall.Transform.Position = new Vector3(0, 4, -4f);
        wall.AddComponent(new BoxCollider { size = new Vector3(20, 8, 1) });
        v.Seconds(1f);
        // The wall is 1 m thick and centred at Z -4, so its face towards the car lies at -3.5.
        Assert.True(cam.Transform.Position.Z > -3.5f, $"camera at {cam.Transform.Position}");
    }
}
