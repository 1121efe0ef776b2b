/*
 * Puts one extreme value on the car, or on all of its wheels, and checks the state after every
 * step of five driving phases. The value is written after VehicleRig has built and settled the
 * car, so each run starts from normal rest. Fields are found by name through reflection, so
 * renaming one breaks its rows at run time, not at compile time.
 */
using System.Numerics;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Packages.Tests;

/// <summary>
/// The car at the edges of what content may give it (the bounds its content check allows), thrown about with full
/// throttle, lock, brakes and reverse: it must stay a finite car on the ground, never NaN or flung out of the world.
/// </summary>
public class VehicleLimitTests
{
    [Theory]
    [InlineData("car", "gearRatios", 0.01f)]
    [InlineData("car", "gearRatios", 100f)]
    [InlineData("car", "finalDrive", 100f)]
    [InlineData("car", "maxEngineTorque", 1e5f)]
    [InlineData("car", "brakeForce", 1e6f)]
    [InlineData("car", "handbrakeForce", 1e6f)]
    [InlineData("car", "tyreGrip", 10f)]
    [InlineData("car", "sideStiffness", 1f)]
    [InlineData("car", "sideStiffness", 0f)]
    [InlineData("car", "dragCoefficient", 0f)]
    [InlineData("car", "rollingResistance", 0f)]
    [InlineData("car", "maxSteerAngle", 80f)]
    [InlineData("car", "steerNarrowingSpeed", 0f)]
    [InlineData("car", "shiftTime", 10f)]
    [InlineData("car", "drivetrainEfficiency", 0f)]
    [InlineData("wheel", "radius", 0.05f)]
    [InlineData("wheel", "radius", 5f)]
    [InlineData("wheel", "spring", 0f)]
    [InlineData("wheel", "spring", 1e7f)]
    [InlineData("wheel", "damper", 0f)]
    [InlineData("wheel", "damper", 1e6f)]
    [InlineData("wheel", "suspensionDistance", 0f)]
    [InlineData("wheel", "mountHeight", 0f)]
    public void A_car_at_the_edge_of_its_allowed_values_stays_finite(string on, string field, float value)
    {
        var v = new VehicleRig();
        if (on == "car")
        {
            // This field holds a list, and setting a plain float through reflection would throw,
            // so the value fills both entries of a new list.
            if (field == "gearRatios") v.Car.gearRatios = new List<float> { value, value };
            else typeof(VehicleController).GetField(field)!.SetValue(v.Car, value);
        }
        else
            foreach (var w in v.Car.Wheels) typeof(VehicleWheel).GetField(field)!.SetValue(w, value);

        // Phases run without a rebuild, so each inherits the speed and spin of the one before: 9
        // seconds in all, with reverse requested straight after one second of braking.
        foreach (var (steer, throttle, brake, handbrake, seconds) in new[]
                 { (1f, 1f, 0f, 0f, 3f), (-1f, 1f, 0f, 1f, 1f), (0f, 0f, 1f, 0f, 1f), (1f, -1f, 0f, 0f, 2f), (0f, 1f, 0f, 0f, 2f) })
        {
            v.Drive(steer, throttle, brake, handbrake);
            for (float t = 0; t < seconds; t += 0.02f)
            {
                v.Step();
                var p = v.Body.Transform.Position;
                // Checking inside the loop catches a value that goes bad for a single frame and
                // reports where it happened.
                Assert.True(Finite(p) && Finite(v.Body.velocity) && Finite(v.Body.angularVelocity) && float.IsFinite(v.Car.EngineRpm) && float.IsFinite(v.Car.SteerAngle),
                    $"{field} = {value}: not a number at {p}, v {v.Body.velocity}");
                Assert.True(p.Length() < 2000f && p.Y > -50f, $"{field} = {value}: flung to {p}");
            }
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
