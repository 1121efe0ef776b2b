/*
 * Runs a RouteDriver on a kinematic van in a GameRig and checks when it starts, waits and stops.
 * xUnit builds a new instance for each test, so the constructor lays out the same van, two
 * waypoints and two chasers every time. A test then moves chasers or switches objects on and off,
 * lets time run and reads the van's position. A switched-off waypoint acts as a closed road.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.World;

namespace RoninCity.Game.Tests.World;

/// <summary>The chase van: it keeps ahead of its chasers, drives only as far as the open road, and stops at the end.</summary>
public sealed class RouteDriverTests
{
    private readonly GameRig _rig = new();
    private readonly SceneObject _van, _fighter, _car, _open, _closed;
    private readonly RouteDriver _driver;

    public RouteDriverTests()
    {
        _van = _rig.Make("Van");
        _van.AddComponent<Rigidbody>().isKinematic = true;
        _van.AddComponent<BoxCollider>();
        _open = _rig.Make("W1");
        _open.Transform.Position = new Vector3(0, 0, 20);
        _closed = _rig.Make("W2");
        _closed.Transform.Position = new Vector3(20, 0, 20);
        _closed.SetActive(false);
        _fighter = _rig.Make("Fighter");
        _fighter.Transform.Position = new Vector3(0, 0, -30);
        _car = _rig.Make("Car");
        _car.Transform.Position = new Vector3(0, 0, -60);
        _car.SetActive(false);
        // The driver goes on last, when the van already has its body and collider and the scene
        // objects it refers to exist.
        _driver = _van.AddComponent<RouteDriver>();
        _driver.waypoints = [_open, _closed];
        _driver.chasers = [_fighter, _car];
        _driver.speed = 10f;
        // With the van at the origin, a fighter 30 m away is inside waitDistance but outside
        // startDistance, so the van stays put. At 15 m it starts.
        _driver.startDistance = 20f;
        _driver.waitDistance = 35f;
    }

    [Fact]
    public void It_waits_for_the_chaser_then_drives_to_the_first_open_waypoint_and_holds_at_the_closed_one()
    {
        _rig.Seconds(2f);
        Assert.Equal(Vector3.Zero, _van.Transform.Position);           // nobody near yet
        _fighter.Transform.Position = new Vector3(0, 0, -15);
        // The first leg is 20 m, which takes 2 s at speed 10, so 3 s leaves time to spare.
        _rig.Seconds(3f);
        Assert.InRange(Vector3.Distance(_van.Transform.Position, _open.Transform.Position), 0f, 0.01f);
        Assert.Equal(1, _driver.NextWaypoint);
        // The fighter is now 10 m behind the van, well within both distances, so only the closed
        // waypoint can be holding it.
        _fighter.Transform.Position = new Vector3(0, 0, 10);
        _rig.Seconds(2f);
        Assert.InRange(Vector3.Distance(_van.Transform.Position, _open.Transform.Position), 0f, 0.01f);   // the road ahead is closed
        _closed.SetActive(true);
        _rig.Seconds(3f);
        Assert.True(_driver.Arrived);
        Assert.InRange(Vector3.Distance(_van.Transform.Position, _closed.Transform.Position), 0f, 0.01f);
        // It turned along the road: now heading east.
        Assert.True(Vector3.Dot(_van.Transform.Forward, Vector3.UnitX) > 0.9f);
    }

    [Fact]
    public void Once_started_it_waits_while_every_chaser_is_far_behind_and_a_car_driving_after_it_counts()
    {
        _fighter.Transform.Position = new Vector3(0, 0, -15);
        // One step with the fighter 15 m away is enough to start the van. The position it is held
        // to is read after that step.
        _rig.Step();
        _fighter.Transform.Position = new Vector3(0, 0, -80);          // left behind (the fighter got into the car)
        _fighter.SetActive(false);
        _car.SetActive(true);                                          // the car is still 60 m off: too far
        var held = _van.Transform.Position;
        _rig.Seconds(1f);
        Assert.InRange(Vector3.Distance(_van.Transform.Position, held), 0f, 0.5f);
        _car.Transform.Position = new Vector3(0, 0, -5);
        // A second at speed 10 covers about 10 m, so asking for more than 5 m leaves room for a
        // slow start.
        _rig.Seconds(1f);
        Assert.True(_van.Transform.Position.Z > held.Z + 5f);
    }
}
