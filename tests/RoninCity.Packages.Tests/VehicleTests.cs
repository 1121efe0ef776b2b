/*
 * Drives the car on open ground and checks its handling against numeric limits: rest, top speed,
 * braking, reversing, sliding, steering lock, collision and reset, then the on/off switch and the
 * engine sound. Each test builds its own VehicleRig, sets the pedals and wheel with Drive, and
 * advances time with Step or Seconds before reading the car's state. Inputs stay in force between
 * steps until another Drive call or the switch changes them, so the order of Drive and Seconds
 * defines each manoeuvre.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Packages.Tests;

public sealed class VehicleTests
{
    [Fact]
    public void A_parked_car_rests_level_on_its_springs()
    {
        var v = new VehicleRig();
        v.Seconds(1f);
        Assert.All(v.Car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.InRange(v.Car.Transform.Position.Y, -0.12f, 0.08f);
        Assert.True(v.Body.velocity.Length() < 0.05f, $"still moving at {v.Body.velocity}");
        Assert.True(Vector3.Dot(v.Car.Transform.Up, Vector3.UnitY) > 0.999f);
        // The four loads carry the car's weight.
        float load = 0f;
        // For 1200 kg the sum should be near 11772 N; the 5 % band accepts about 11183 to 12361 N,
        // allowing for springs that still move slightly.
        foreach (var w in v.Car.Wheels) load += w.Load;
        Assert.InRange(load, 1200f * 9.81f * 0.95f, 1200f * 9.81f * 1.05f);
    }

    [Fact]
    public void At_full_throttle_on_flat_ground_the_car_reaches_a_steady_top_speed()
    {
        // Starts far back on the Z axis to leave running room for 33 seconds of full throttle.
        var v = new VehicleRig(new Vector3(0, 0.05f, -580f));
        v.Drive(throttle: 1f);
        v.Seconds(4f);
        Assert.True(v.Car.ForwardSpeed > 60f / 3.6f, $"60 km/h in 4 s; got {v.Car.ForwardSpeed * 3.6f:0} km/h");
        v.Seconds(25f);
        float a = v.Car.ForwardSpeed;
        v.Seconds(4f);
        float b = v.Car.ForwardSpeed;
        Assert.InRange(b, 25f, 50f);
        // A change under 0.3 m/s across 4 s means an average acceleration below 0.075 m/s², which
        // counts as steady.
        Assert.True(MathF.Abs(b - a) < 0.3f, $"still changing: {a:0.00} -> {b:0.00} m/s");
        // It went straight and stayed on its wheels.
        Assert.True(MathF.Abs(v.Car.Transform.Position.X) < 1f, $"drifted to x = {v.Car.Transform.Position.X}");
        Assert.True(Vector3.Dot(v.Car.Transform.Up, Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void The_brake_stops_the_car_and_holds_it_without_driving_it_backwards()
    {
        var v = new VehicleRig();
        v.Drive(throttle: 1f);
        v.Seconds(4f);
        float speed = v.Car.ForwardSpeed;
        // Makes sure there is real speed to lose (over 72 km/h), otherwise the stop below would
        // prove nothing.
        Assert.True(speed > 20f);
        v.Drive(brake: 1f);
        v.Seconds(4f);
        // The absolute value matters: a brake that pushed the car into reverse would give a
        // negative speed and slip past a plain upper bound.
        Assert.True(MathF.Abs(v.Car.ForwardSpeed) < 0.05f, $"still at {v.Car.ForwardSpeed} m/s");
        float z = v.Car.Transform.Position.Z;
        v.Seconds(1f);
        Assert.True(MathF.Abs(v.Car.Transform.Position.Z - z) < 0.02f);
    }

    [Fact]
    public void Negative_throttle_drives_backwards_in_reverse_gear()
    {
        var v = new VehicleRig();
        v.Drive(throttle: -1f);
        v.Seconds(2f);
        Assert.True(v.Car.ForwardSpeed < -3f, $"speed {v.Car.ForwardSpeed}");
        Assert.Equal(-1, v.Car.Gear);
    }

    [Theory]
    // seconds the back pedal is held from a standstill
    [InlineData(0.4f)]
    [InlineData(1.2f)]
    [InlineData(3f)]
    public void Backing_out_stays_at_a_manoeuvring_pace_and_the_car_stops_soon_after_the_pedal_is_let_go(float held)
    {
        // A player braking into a bay holds the pedal a moment too long: the car backs, he lets go, and it must not
        // roll on back down the road with him still in it.
        var v = new VehicleRig();
        float fastest = 0f;
        v.Drive(throttle: -1f);
        // Rounds before the cast so that a quotient just under a whole number does not lose a
        // step; 0.4 s gives 20 steps, 1.2 s gives 60 and 3 s gives 150.
        for (int i = 0; i < (int)MathF.Round(held / 0.02f); i++)
        {
            v.Step();
            fastest = MathF.Max(fastest, -v.Car.ForwardSpeed);
        }
        // The lower bound proves the car did back up, even after the shortest hold; the upper one
        // follows the car's own limit with 0.3 m/s to spare.
        Assert.InRange(fastest, 0.5f, v.Car.maxReverseSpeed + 0.3f);
        float letGo = v.Car.Transform.Position.Z;
        v.Drive();
        v.Seconds(4f);
        Assert.True(MathF.Abs(v.Car.ForwardSpeed) < 0.05f, $"still rolling at {v.Car.ForwardSpeed:0.00} m/s");
        // Backing lowers Z, so this is positive when the car rolled on backwards, and a car that
        // ended ahead of the release point fails the range.
        float rolled = letGo - v.Car.Transform.Position.Z;
        Assert.InRange(rolled, 0f, 5f);
    }

    [Fact]
    public void The_handbrake_makes_the_car_slide()
    {
        // Both runs have the same 3 s run-up and one second of full lock, so the handbrake is the
        // only difference. The largest angle is kept because the slide may be over before the last
        // step.
        float Slip(bool handbrake)
        {
            var v = new VehicleRig();
            v.Drive(throttle: 1f);
            v.Seconds(3f);
            float max = 0f;
            for (int i = 0; i < 50; i++)
            {
                v.Drive(steer: 1f, handbrake: handbrake ? 1f : 0f);
                v.Step();
                max = MathF.Max(max, v.SlipAngle());
            }
            return max;
        }
        float plain = Slip(false), sliding = Slip(true);
        // Needs both an absolute and a relative margin: 16 degrees against 7 passes, 16 against 9
        // does not.
        Assert.True(sliding > 15f && sliding > plain * 2f, $"slip with handbrake {sliding:0.0} deg, without {plain:0.0} deg");
    }

    [Fact]
    public void The_steering_lock_narrows_with_speed()
    {
        var v = new VehicleRig();
        v.Drive(steer: 1f);
        v.Seconds(0.5f);
        // Read at a standstill, before the run-up, as the reference for the lock at speed.
        float standing = v.Car.SteerAngle;
        v.Drive(throttle: 1f);
        v.Seconds(5f);
        v.Drive(steer: 1f, throttle: 1f);
        v.Seconds(0.5f);
        Assert.Equal(v.Car.maxSteerAngle, standing, 1);
        Assert.True(v.Car.SteerAngle < standing * 0.5f, $"lock at speed {v.Car.SteerAngle:0.0} deg");
    }

    [Fact]
    public void At_top_speed_the_car_never_passes_through_a_building()
    {
        var v = new VehicleRig(new Vector3(0, 0.05f, -580f));
        var wall = v.Rig.Make("Building");
        wall.Layer = Layers.NameToLayer("Building");
        wall.Transform.Position = new Vector3(0, 4, 500);
        wall.AddComponent(new BoxCollider { size = new Vector3(30, 8, 1f) });
        v.Drive(throttle: 1f);
        float top = 0f;
        // Allows up to 60 s of 0.02 s steps. The z < 520 condition ends the run early if the car
        // gets beyond the wall, and the final position check then fails.
        for (int i = 0; i < 60 * 50 && v.Car.Transform.Position.Z < 520f; i++)
        {
            v.Step();
            top = MathF.Max(top, v.Car.ForwardSpeed);
        }
        // At 30 m/s the car covers 0.6 m per step, a large part of the wall's 1 m thickness, so
        // the collision is tested at a speed where stepping through is a real risk.
        Assert.True(top > 30f, $"top speed {top}");
        // The front bumper ends at the wall's near face.
        Assert.True(v.Car.Transform.Position.Z < 499.5f - 2.1f + 0.3f, $"car at z = {v.Car.Transform.Position.Z}");
    }

    [Fact]
    public void Reset_puts_an_upturned_car_back_on_its_wheels_facing_the_same_way()
    {
        var v = new VehicleRig(yaw: 40f);
        v.Car.Transform.Rotation = MathX.Euler(0, 40, 170);
        // Lifted so that the rolled body drops onto the ground instead of starting inside it.
        v.Car.Transform.Position += new Vector3(0, 1.5f, 0);
        v.Step(100);
        Assert.True(Vector3.Dot(v.Car.Transform.Up, Vector3.UnitY) < 0f, "lies on its roof");
        var before = v.Car.Transform.Forward;
        // Measured after the car has come to rest, not assumed to be 40, since landing on the roof
        // may turn it. Atan2(X, Z) gives the angle from +Z.
        float heading = MathF.Atan2(before.X, before.Z) * MathX.Rad2Deg;
        v.Car.ResetVehicle();
        v.Seconds(2f);
        Assert.True(Vector3.Dot(v.Car.Transform.Up, Vector3.UnitY) > 0.999f);
        var f = v.Car.Transform.Forward;
        Assert.Equal(heading, MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, 0);
        Assert.All(v.Car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void Switched_off_the_car_drives_nothing_and_forgets_its_inputs()
    {
        var v = new VehicleRig();
        v.Drive(throttle: 1f);
        VehicleSwitch.SetEnabled(v.Car.SceneObject, false);
        Assert.False(v.Car.Enabled);
        // Only the driving component goes off; the body stays active in the physics.
        Assert.True(v.Body.IsActiveAndEnabled);
        // Read without a step in between, so the switch itself must clear the held throttle.
        Assert.Equal(0f, v.Car.throttleInput);
        v.Seconds(1f);
        Assert.True(MathF.Abs(v.Car.ForwardSpeed) < 0.05f);
        VehicleSwitch.SetEnabled(v.Car.SceneObject, true);
        // The throttle has to be given again, because switching off wiped the earlier one.
        v.Drive(throttle: 1f);
        v.Seconds(1f);
        Assert.True(v.Car.ForwardSpeed > 3f);
    }

    [Fact]
    public void The_engine_hum_loops_and_rises_with_the_revs()
    {
        var v = new VehicleRig();
        var car = v.Car.SceneObject;
        var source = (AudioSource)car.AddComponent(new AudioSource());
        var hum = (VehicleEngineSound)car.AddComponent(new VehicleEngineSound { engineClip = v.Rig.Rt.Audio.Clip("car_engine") });
        v.Step(5);
        // The test neither starts the source nor sets loop, so both must come from the sound
        // component within these five steps.
        Assert.True(source.isPlaying && source.loop);
        Assert.Equal(hum.idlePitch, hum.Pitch, 2);
        v.Drive(throttle: 1f);
        v.Seconds(2f);
        float revving = hum.Pitch;
        Assert.True(revving > hum.idlePitch + 0.5f, $"pitch {revving}");
        VehicleSwitch.SetEnabled(car, false);
        // No step follows the switch, so the sound must stop during the call.
        Assert.False(source.isPlaying);
    }
}
