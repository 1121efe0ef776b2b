using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Packages.Tests;

/// <summary>
/// The car on a fixture street built from the city's own prefabs (a pavement with its 15 cm kerb, a street tree, a
/// road barrier, a house wall, a ramp), driven the way a player at the keys drives into each.
/// </summary>
public sealed class VehicleStreetTests
{
    /// <summary>The street runs north (+Z) from the origin; the pavement's kerb is at x = 5, the barrier across the road at z = 40.</summary>
    private static VehicleRig Street(Vector3 at, float yaw)
    {
        var v = new VehicleRig(at, yaw);
        var rig = v.Rig;
        for (int i = 0; i < 4; i++) rig.Spawn("city/Pavement", new Vector3(7, 0, 10 + 20 * i));
        rig.Spawn("city/Tree", new Vector3(-3, 0, 30));
        rig.Spawn("city/StreetLight", new Vector3(7.4f, 0.15f, 43.5f));
        rig.Spawn("world/BlockedArea", new Vector3(0, 0, 60));
        rig.Wall(new Vector3(-8, 3, 40), new Vector3(1, 6, 80));
        v.Step(25);
        return v;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    public enum Situation { KerbAtAnAngle, KerbAtSpeedTurning, BarrierAtSpeed, BarrierAtWalkingPace, WallAtAnAngle, TreeOffCentre, TreeAtTheWing, TurningOntoATree, TurningAwayFromAWall, TurningIntoAWall, LampPostDeadAheadSteering }

    [Theory]
    [InlineData(Situation.KerbAtAnAngle)]
    [InlineData(Situation.KerbAtSpeedTurning)]
    [InlineData(Situation.BarrierAtSpeed)]
    [InlineData(Situation.BarrierAtWalkingPace)]
    [InlineData(Situation.WallAtAnAngle)]
    [InlineData(Situation.TreeOffCentre)]
    [InlineData(Situation.TreeAtTheWing)]
    [InlineData(Situation.TurningOntoATree)]
    [InlineData(Situation.TurningAwayFromAWall)]
    [InlineData(Situation.TurningIntoAWall)]
    [InlineData(Situation.LampPostDeadAheadSteering)]
    public void The_car_climbs_the_kerb_and_slides_off_what_it_hits_instead_of_wedging(Situation s)
    {
        // start, heading, speed as it arrives, steering held
        var (at, yaw, speed, steer) = s switch
        {
            Situation.KerbAtAnAngle => (new Vector3(1, 0.05f, 5), 35f, 6f, 0f),
            Situation.KerbAtSpeedTurning => (new Vector3(0, 0.05f, 5), 25f, 20f, 0.6f),
            Situation.BarrierAtSpeed => (new Vector3(-2, 0.05f, 35), 12f, 15f, 0f),
            Situation.BarrierAtWalkingPace => (new Vector3(-1, 0.05f, 54), 25f, 1.5f, 0f),
            Situation.WallAtAnAngle => (new Vector3(-3, 0.05f, 10), -30f, 12f, 0f),
            Situation.TreeOffCentre => (new Vector3(-2.15f, 0.05f, 18), 0f, 8f, 0f),
            // Half a metre of the bonnet onto the trunk at a crawl, the gas held.
            Situation.TreeAtTheWing => (new Vector3(-2.4f, 0.05f, 26), 0f, 2f, 0f),
            // Swinging left onto the kerb side at a crawl, the trunk caught by the left wing, the wheel held left.
            Situation.TurningOntoATree => (new Vector3(-1.2f, 0.05f, 26), -30f, 2.5f, -0.6f),
            // Alongside the house wall, the wheel full over: the tail swings into the wall, or the nose does.
            Situation.TurningAwayFromAWall => (new Vector3(-6.3f, 0.05f, 20), 0f, 4f, 1f),
            Situation.TurningIntoAWall => (new Vector3(-5.5f, 0.05f, 20), 0f, 4f, -1f),
            // Square onto a lamp post on the pavement at a crawl: the gas and the wheel take it off.
            _ => (new Vector3(7.4f, 0.2f, 40), 0f, 2f, -1f),
        };
        var v = Street(at, yaw);
        v.Body.velocity = v.Car.Transform.Forward * speed;
        var start = v.Car.Transform.Position;
        // The player keeps a foot on the gas, at about the pace he came in at.
        float travelled = 0f, stillFor = 0f, lowestUp = 1f;
        var last = start;
        for (int i = 0; i < 200; i++)
        {
            v.Drive(steer: steer, throttle: v.Car.ForwardSpeed < speed ? 1f : 0f);
            v.Step();
            var p = v.Car.Transform.Position;
            travelled += Flat(p - last);
            last = p;
            float flat = Flat(v.Body.velocity);
            stillFor = flat < 0.3f ? stillFor + 0.02f : 0f;
            // Nothing is driven through: the barrier stands across x -5..5, the wall at x = -8.
            Assert.False(MathF.Abs(p.X) < 5f && p.Z > 60.4f || p.X < -7.6f, $"{s}: through to {p}");
            Assert.True(stillFor < 1f, $"{s}: wedged at {p} after {travelled:0.0} m");
            lowestUp = MathF.Min(lowestUp, v.Car.Transform.Up.Y);
            // Never up on anything but a kerb (15 cm) with its springs.
            Assert.True(p.Y < 0.45f, $"{s}: up on something at {p}");
        }
        Assert.True(lowestUp > 0.8f, $"{s}: tipped (up.y {lowestUp:0.00})");
        Assert.True(travelled > 4f, $"{s}: only {travelled:0.0} m in 4 s");
        var end = v.Car.Transform.Position;
        Assert.InRange(end.Y, -0.2f, 0.4f);
        if (s is Situation.KerbAtAnAngle) Assert.True(end.X > 5.5f && v.Car.Wheels.All(w => w.IsGrounded), $"up on the pavement: {end}");
    }

    [Fact]
    public void Left_with_no_input_on_a_slope_it_holds_still()
    {
        var v = new VehicleRig();
        var ramp = v.Rig.Make("Ramp");
        ramp.Layer = Layers.NameToLayer("Ground");
        ramp.Transform.Position = new Vector3(0, 1f, 20);
        ramp.Transform.Rotation = MathX.Euler(-8f, 0, 0);
        ramp.AddComponent(new BoxCollider { size = new Vector3(12, 0.4f, 30) });
        v.Car.Transform.SetPositionAndRotation(new Vector3(0, 3.2f, 22), MathX.Euler(-8f, 0, 0));
        v.Seconds(1.5f);
        var settled = v.Car.Transform.Position;
        Assert.True(v.Car.Wheels.All(w => w.IsGrounded), "on the ramp");
        v.Seconds(5f);
        Assert.True(Vector3.Distance(settled, v.Car.Transform.Position) < 0.05f, $"crept from {settled} to {v.Car.Transform.Position}");

        // Let go at speed it rolls on like a car; only at a crawl does the brake take hold.
        v.Drive(throttle: 1f);
        v.Seconds(1f);
        v.Drive();
        v.Step(5);
        Assert.True(v.Car.ForwardSpeed > 2f, "coasting is not braking");
    }

    [Fact]
    public void Reset_rights_a_car_on_its_roof_where_it_lies_and_backs_an_upright_one_out()
    {
        var v = Street(new Vector3(-4, 0.05f, 20), 0f);
        v.Drive(throttle: 1f);
        v.Seconds(2f);
        var p = v.Car.Transform.Position;
        v.Drive();
        v.Car.Transform.SetPositionAndRotation(p + Vector3.UnitY, MathX.Euler(0, 10, 180));
        v.Seconds(1f);
        Assert.True(v.Car.Transform.Up.Y < -0.5f, "on its roof");
        v.Car.ResetVehicle();
        v.Seconds(1f);
        Assert.True(v.Car.Transform.Up.Y > 0.99f);
        Assert.True(Flat(v.Car.Transform.Position - p) < 1.5f, "righted where it lay");
        Assert.All(v.Car.Wheels, w => Assert.True(w.IsGrounded));

        // Nose into the barrier and held there: the reset backs it out, a few metres back, facing the way it drove.
        v.Drive(throttle: 1f);
        for (int i = 0; i < 400 && v.Car.Transform.Position.Z < 57f; i++) v.Step();
        v.Seconds(1f);
        var wedged = v.Car.Transform.Position;
        v.Drive();
        v.Car.ResetVehicle();
        v.Seconds(0.5f);
        var back = v.Car.Transform.Position;
        Assert.InRange(wedged.Z - back.Z, 2.5f, 12f);
        Assert.True(v.Car.Transform.Up.Y > 0.99f && Flat(v.Body.velocity) < 0.2f);
        Assert.True(v.Car.Transform.Forward.Z > 0.9f);
    }

    [Fact]
    public void A_car_flung_out_of_the_world_is_put_back_on_the_road_at_once()
    {
        var v = new VehicleRig();
        v.Drive(throttle: 1f);
        v.Seconds(2f);
        var onRoad = v.Car.Transform.Position;
        v.Body.velocity = new Vector3(0, 80f, 30f);
        v.Step(15);
        var p = v.Car.Transform.Position;
        Assert.True(p.Y < 1f, $"still in the air at {p}");
        Assert.True(Flat(p - onRoad) < 10f, $"put back far from the road it left: {p} from {onRoad}");
        Assert.Equal(1, v.Car.TimesPutBack);
    }
}
