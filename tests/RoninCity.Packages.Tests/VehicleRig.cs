/*
 * Gives the vehicle tests one drivable scene. The constructor makes the runtime current, builds
 * the ground and the car, adds the controller after the wheels and steps 50 frames, so callers
 * receive a settled car. Drive only writes inputs; nothing moves until Step or Seconds advances
 * the simulation.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Packages.Tests;

/// <summary>A car built in code on a large flat ground: a 1200 kg body on four ray-cast wheels, front steered, all driven, rear handbrake.</summary>
internal sealed class VehicleRig
{
    public readonly PackageRig Rig = new();
    public readonly VehicleController Car;
    public readonly Rigidbody Body;

    public VehicleRig(Vector3? at = null, float yaw = 0f)
    {
        Rig.Rt.MakeCurrent();
        var g = Rig.Make("Ground");
        g.Layer = Layers.NameToLayer("Ground");
        // Half the 1 m thickness below zero puts the surface at Y = 0; it reaches 600 m each way
        // from the origin.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent(new BoxCollider { size = new Vector3(1200, 1, 1200) });

        var car = Rig.Make("Car");
        car.Tag = "PlayerCar";
        car.Layer = Layers.NameToLayer("Vehicle");
        car.Transform.Position = at ?? new Vector3(0, 0.05f, 0);
        car.Transform.Rotation = MathX.Euler(0, yaw, 0);
        Body = (Rigidbody)car.AddComponent(new Rigidbody { mass = 1200f, angularDrag = 0.5f, continuousCollision = true });
        car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.1f, 4.2f), center = new Vector3(0, 0.85f, 0) });
        foreach (var (name, x, z) in new[] { ("FL", -0.86f, 1.35f), ("FR", 0.86f, 1.35f), ("RL", -0.86f, -1.35f), ("RR", 0.86f, -1.35f) })
        {
            var w = Rig.Make("Wheel" + name, car.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.34f, z);
            w.AddComponent(new VehicleWheel { steered = z > 0, handbrake = z < 0 });
        }
        Car = (VehicleController)car.AddComponent(new VehicleController());
        Rig.Step(50); // settle on the springs
    }

    public void Step(int frames = 1) => Rig.Step(frames);

    /// <summary>
    /// Rounding matters because a float quotient can land just under a whole number, and a bare
    /// cast would drop a frame.
    /// </summary>
    public void Seconds(float s) => Rig.Step((int)MathF.Round(s / 0.02f));

    /// <summary>
    /// An omitted argument writes zero, so Drive(brake: 1f) also releases the throttle and centres
    /// the steering.
    /// </summary>
    public void Drive(float steer = 0f, float throttle = 0f, float brake = 0f, float handbrake = 0f)
    {
        Car.steerInput = steer;
        Car.throttleInput = throttle;
        Car.brakeInput = brake;
        Car.handbrakeInput = handbrake;
    }

    /// <summary>Angle in degrees between where the car points and where it moves, over the ground.</summary>
    public float SlipAngle()
    {
        var v = Body.velocity;
        var flat = new Vector3(v.X, 0, v.Z);
        // Near standstill the direction of travel means little, and normalizing a zero vector
        // would give NaN.
        if (flat.Length() < 1f) return 0f;
        var f = Car.Transform.Forward;
        var ff = Vector3.Normalize(new Vector3(f.X, 0, f.Z));
        // Rounding can push the dot product past 1, where Acos returns NaN. The angle is unsigned:
        // straight reversing gives 180.
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(flat), ff), -1f, 1f)) * MathX.Rad2Deg;
    }
}
