/*
 * Checks where the follow camera ends up relative to the car: at rest, at speed, and with solid
 * boxes standing close by. Each test takes a car and a camera already aimed at it from Follow,
 * places obstacles directly or through Solid, then advances the rig and reads the camera's
 * transform. AssertSeesTheCar gathers the visibility conditions, so the crowded scenes share one
 * definition of a usable view.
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
        // The first test reads the camera straight after this single step, so the starting place
        // must be reached at once and not eased into.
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
        // The car drives towards +Z, so a positive gap means the camera is behind it.
        float gap = car.Position.Z - t.Position.Z;
        Assert.True(gap > cam.distance + 0.5f, $"lags behind at speed: {gap}");
        Assert.True(gap < cam.distance + 8f, $"but keeps up: {gap}");
        // Looking at a point ahead of the car: the view passes above the car's roof towards the road in front.
        var ahead = Vector3.Dot(Vector3.Normalize(car.Position - t.Position), t.Forward);
        Assert.True(t.Forward.Z > 0.9f && ahead > 0.95f);
        v.Drive(brake: 1f);
        v.Seconds(5f);
        // Precision 0 compares whole metres after rounding, which leaves room for a small
        // remaining lag once the car has braked.
        Assert.Equal(cam.distance, car.Position.Z - t.Position.Z, 0);
    }

    [Fact]
    public void A_wall_behind_the_car_pulls_the_camera_in_front_of_it()
    {
        var (v, cam) = Follow();
        var wall = v.Rig.Make("Building");
        wall.Layer = Layers.NameToLayer("Building");
        // The box is 1 m thick, so its face towards the car is at z = -4 + 0.5 = -3.5, the bound
        // asserted below.
        wall.Transform.Position = new Vector3(0, 4, -4f);
        wall.AddComponent(new BoxCollider { size = new Vector3(20, 8, 1) });
        v.Seconds(1f);
        Assert.True(cam.Transform.Position.Z > -3.5f, $"camera at {cam.Transform.Position}");
    }

    private static SceneObject Solid(VehicleRig v, string name, Vector3 at, Vector3 size, string layer = "Building")
    {
        var o = v.Rig.Make(name);
        o.Layer = Layers.NameToLayer(layer);
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { size = size });
        return o;
    }

    // The view must show the car, from outside everything, whatever stands round it.
    private static void AssertSeesTheCar(VehicleRig v, VehicleCamera cam, string when)
    {
        var eye = cam.Transform.Position;
        Assert.False(Physics.CheckSphere(eye, 0.05f, Physics.DefaultRaycastLayers), $"{when}: the camera is inside something at {eye}");
        var middle = v.Car.Transform.Position + new Vector3(0, 0.8f, 0);
        // A clear line passes, and so does a first hit on the car itself; only another object in
        // between fails.
        if (Physics.Linecast(eye, middle, out var hit))
            Assert.True(hit.collider.SceneObject == v.Car.SceneObject, $"{when}: {hit.collider.SceneObject.Name} hides the car");
        // Inside a 16:9 picture at the camera's 65 degrees.
        var t = cam.Transform;
        var d = middle - eye;
        // At depth z the picture reaches z * tan(32.5), about 0.64 z, up or down and 16/9 of that,
        // about 1.13 z, sideways. A car 6 m away may therefore sit 3.8 m above or below the centre
        // and 6.8 m to either side.
        float z = Vector3.Dot(d, t.Forward), tanHalf = MathF.Tan(32.5f * MathX.Deg2Rad);
        Assert.True(z > 0.3f && MathF.Abs(Vector3.Dot(d, t.Right)) < z * tanHalf * 16f / 9f && MathF.Abs(Vector3.Dot(d, t.Up)) < z * tanHalf,
            $"{when}: the car is out of the picture: eye {eye} car {middle} forward {t.Forward}");
    }

    [Fact]
    public void Boxed_in_by_a_wall_at_the_bumper_it_looks_down_from_over_the_roof_never_from_inside_the_car()
    {
        var (v, cam) = Follow();
        Solid(v, "Wall", new Vector3(0, 4, -3.4f), new Vector3(20, 8, 1));
        v.Seconds(1f);
        AssertSeesTheCar(v, cam, "a wall 1.2 m behind");
        Assert.True(cam.Transform.Position.Y > v.Car.Transform.Position.Y + 2.5f, $"over the roof: {cam.Transform.Position}");
    }

    [Fact]
    public void Driving_along_a_row_of_trunks_and_round_a_building_corner_the_camera_never_enters_one()
    {
        var (v, cam) = Follow();
        // Trunks along the kerb, right beside the car's line, and a building whose corner the road turns round.
        for (int i = 0; i < 12; i++) Solid(v, "Trunk" + i, new Vector3(-2.3f, 2f, 6f + i * 6f), new Vector3(0.5f, 4f, 0.5f), "Default");
        // Spans x -15 to -3 and z 80 to 92, just past the last trunk at z = 72.
        Solid(v, "Block", new Vector3(-9f, 6f, 86f), new Vector3(12f, 12f, 12f));
        v.Drive(throttle: 0.6f);
        for (int i = 0; i < 400; i++)
        {
            if (i == 200) v.Drive(steer: -0.6f, throttle: 0.5f);
            v.Step();
            // Checked after every step, because a camera that clips a trunk for one frame would
            // look fine at the end.
            AssertSeesTheCar(v, cam, $"frame {i}");
        }
    }
}
