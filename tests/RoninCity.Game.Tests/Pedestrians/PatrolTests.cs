/*
 * Checks the waypoint walk that RunCirclesNavMesh gives to enemies and civilians alike. Route lays
 * down the markers, Walk attaches the component to a character that already exists, and Visits
 * runs the simulation while noting each change of waypoint. The walk takes over the agent's speed
 * and stopping distance as soon as it is attached, so several tests follow what becomes of that
 * distance when the walk ends by arrival, death, flight or being switched off.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Pedestrians;
using AIControl = RoninCity.Packages.Character.AIControl;
using static RoninCity.Game.Tests.Pedestrians.PedestrianFixture;

namespace RoninCity.Game.Tests.Pedestrians;

/// <summary>Waypoint walks: loops, one-way walks and early stops, the 2-second arrival lock, the stopping distance, ends.</summary>
public sealed class PatrolTests
{
    private readonly PedestrianFixture _f = new();

    /// <summary>
    /// Markers are placed at ground height and in walking order; the position in the list is the
    /// index that currentWaypoint refers to.
    /// </summary>
    private List<SceneObject> Route(params (float x, float z)[] points)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < points.Length; i++) list.Add(_f.Marker("WP" + i, new Vector3(points[i].x, 0, points[i].z)));
        return list;
    }

    /// <summary>
    /// The fields are filled in before AddComponent because the walk reads them while being
    /// attached, without waiting for a frame.
    /// </summary>
    private static RunCirclesNavMesh Walk(Component owner, List<SceneObject> route, bool repeat = true, float speed = 3f,
        bool allowStop = false, int stopWaypoint = 0) =>
        (RunCirclesNavMesh)owner.SceneObject.AddComponent(new RunCirclesNavMesh
        {
            speed = speed, repeatWaypoints = repeat, waypoint = route, allowStop = allowStop, stopWaypoint = stopWaypoint,
        });

    /// <summary>Steps for <paramref name="seconds"/>, listing the waypoint walked to each time it changes (the first included).</summary>
    private List<int> Visits(RunCirclesNavMesh walk, float seconds)
    {
        // Starting with the current index makes a walk that never advances return one entry, not
        // an empty list. A step is 0.02 s, so 20 seconds make about 1000 samples.
        var seen = new List<int> { walk.currentWaypoint };
        for (int i = 0; i < (int)(seconds / 0.02f); i++)
        {
            _f.Step();
            if (walk.currentWaypoint != seen[^1]) seen.Add(walk.currentWaypoint);
        }
        return seen;
    }

    /// <summary>
    /// The agent's own 0.6 is saved in nmaStoppingDistance and replaced by 1 during the attaching
    /// itself. Seven or more entries mean 0, 1, 2, 0, 1, 2, 0: the route has wrapped round twice,
    /// and i % 3 checks that no waypoint was skipped.
    /// </summary>
    [Fact]
    public void A_loop_of_three_wraps_round_for_ever_with_the_agent_stopping_within_1()
    {
        var thug = _f.Enemy("Thug", new Vector3(-10, 0, 10));
        thug.GetComponent<NavMeshAgent>()!.stoppingDistance = 0.6f;
        var walk = Walk(thug, Route((-10, 10), (-2, 10), (-2, 18)));
        Assert.Equal(0.6f, walk.nmaStoppingDistance);
        Assert.Equal(1f, thug.GetComponent<NavMeshAgent>()!.stoppingDistance);
        Assert.Equal(3f, thug.GetComponent<NavMeshAgent>()!.speed);
        var seen = Visits(walk, 40f);
        Assert.True(seen.Count >= 7, string.Join(",", seen));
        for (int i = 0; i < seen.Count; i++) Assert.Equal(i % 3, seen[i]);
        Assert.True(walk.Enabled);
        Assert.False(thug.playerDetected);
    }

    [Fact]
    public void A_one_way_walk_stops_at_its_end_with_no_target_and_a_kinematic_body()
    {
        var npc = _f.Civilian("Walker", new Vector3(-10, 0, 10));
        var body = npc.GetComponent<Rigidbody>()!;
        // The fixture builds the body kinematic; it is switched off here so that finding it on at
        // the end proves the walk did it.
        body.isKinematic = false;
        var route = Route((-10, 10), (-4, 10), (-4, 16));
        var walk = Walk(npc, route, repeat: false);
        var seen = Visits(walk, 20f);
        Assert.Equal(new[] { 0, 1, 2 }, seen);
        Assert.True(walk.Finished);
        Assert.False(walk.Enabled);
        Assert.Null(Target(npc));
        Assert.True(body.isKinematic);
        var end = npc.Transform.Position;
        // The walk counts as arrived within 1 m of the last waypoint at (-4, 16); the extra 0.1 is
        // tolerance.
        Assert.True(new Vector2(end.X + 4, end.Z - 16).Length() < 1.1f);
        _f.Seconds(3f);
        Assert.False(walk.triggerHit);               // the lock runs out although the walk is off
        Assert.True(Vector3.Distance(end, npc.Transform.Position) < 0.05f);
    }

    // The first arrival ends the walk: the character goes straight to the stop waypoint, its waypoint index unchanged.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_one_way_walk_allowed_to_stop_ends_at_the_stop_waypoint(int stopWaypoint)
    {
        // He starts 2 m short of waypoint 0. With a stop waypoint of 2, that first arrival sends
        // him straight on to the third marker, passing over the second, while the index stays 0.
        // Finished stays false because it marks a route walked to its end, and the agent keeps the
        // walk's stopping distance of 1.
        var npc = _f.Civilian("Walker", new Vector3(-12, 0, 10));
        var route = Route((-10, 10), (-4, 10), (-4, 16), (4, 16));
        var walk = Walk(npc, route, repeat: false, allowStop: true, stopWaypoint: stopWaypoint);
        var seen = Visits(walk, 20f);
        Assert.Equal(new[] { 0 }, seen);
        Assert.False(walk.Enabled);
        Assert.False(walk.Finished);
        Assert.Same(route[stopWaypoint], Target(npc));
        Assert.Equal(1f, npc.GetComponent<NavMeshAgent>()!.stoppingDistance);
        var at = npc.Transform.Position;
        var stop = route[stopWaypoint].Transform.Position;
        Assert.True(new Vector2(at.X - stop.X, at.Z - stop.Z).Length() < 1.1f);
    }

    /// <summary>
    /// He reaches waypoint 0 at about z = 9, 1 m short of it, and comes within 1 m of the next one
    /// at z = 10. At 1.4 m/s that takes some 0.7 s, so without the lock the index would move on far
    /// too early; the measured gap must be 2 s instead.
    /// </summary>
    [Fact]
    public void Waypoints_1_apart_are_told_apart_only_after_the_2_second_lock()
    {
        var npc = _f.Civilian("Walker", new Vector3(-10, 0, 8));
        var walk = Walk(npc, Route((-10, 10), (-10, 11), (-10, 20)), speed: 1.4f);
        float arrivedAt = -1, nextAt = -1;
        // Negative times mean not yet seen; the cap of 1000 steps, 20 s, ends the loop if the
        // second arrival never comes.
        for (int i = 0; i < 1000 && nextAt < 0; i++)
        {
            _f.Step();
            if (arrivedAt < 0 && walk.currentWaypoint == 1) arrivedAt = (float)_f.Rt.Time.Time;
            if (walk.currentWaypoint == 2) nextAt = (float)_f.Rt.Time.Time;
        }
        Assert.True(arrivedAt > 0 && nextAt > 0);
        Assert.InRange(nextAt - arrivedAt, 1.99f, 2.1f);
    }

    /// <summary>
    /// Death switches the walk off inside GetHit but does not give the agent its earlier stopping
    /// distance back, unlike the flight in the next test.
    /// </summary>
    [Fact]
    public void Death_ends_the_walk_of_an_enemy_and_of_a_civilian_leaving_the_stopping_distance_at_1()
    {
        var thug = _f.Enemy("Thug", new Vector3(-10, 0, 10));
        var npc = _f.Civilian("Walker", new Vector3(10, 0, 10));
        var thugWalk = Walk(thug, Route((-10, 10), (-4, 10)));
        var npcWalk = Walk(npc, new() { _f.Marker("A", new Vector3(10, 0, 10)), _f.Marker("B", new Vector3(4, 0, 10)) });
        _f.Seconds(1f);
        thug.GetHit(1000, false);
        npc.GetHit(1000, false);
        Assert.False(thugWalk.Enabled);
        Assert.False(npcWalk.Enabled);
        Assert.Equal(1f, thug.GetComponent<NavMeshAgent>()!.stoppingDistance);
        Assert.Equal(1f, npc.GetComponent<NavMeshAgent>()!.stoppingDistance);
    }

    [Fact]
    public void A_walking_civilian_that_flees_leaves_its_walk_with_its_own_stopping_distance_back()
    {
        var door = _f.Marker("Door", new Vector3(10, 0, 30));
        var npc = _f.Civilian("Walker", new Vector3(-10, 0, 10), c => c.safePoints = new() { door });
        var walk = Walk(npc, Route((-10, 10), (-4, 10), (-4, 16)), speed: 1.4f);
        _f.Seconds(3f);
        npc.RunToSafePoint();
        Assert.False(walk.Enabled);
        // Back to the 0.4 the fixture set. With the walk's 1 still in force he could halt too far
        // out for the final check, which wants him less than 1 m from the door.
        Assert.Equal(0.4f, npc.GetComponent<NavMeshAgent>()!.stoppingDistance);
        _f.Seconds(30f);
        var at = npc.Transform.Position;
        Assert.True(new Vector2(at.X - 10, at.Z - 30).Length() < 1f, "it reached its safe point and stays there");
        Assert.Same(door, Target(npc));
    }

    /// <summary>
    /// Switching off leaves the agent's distance at 1, so switching on again saves that 1 as the
    /// value to restore. The sequence is 0.4 saved and 1 set, then 1 saved; the first 0.4 is no
    /// longer held.
    /// </summary>
    [Fact]
    public void Switching_a_walk_on_again_restarts_at_the_first_waypoint_and_saves_the_distance_it_set_itself()
    {
        var npc = _f.Civilian("Walker", new Vector3(-10, 0, 10));
        var route = Route((-10, 10), (-4, 10), (-4, 16));
        var walk = Walk(npc, route);
        _f.Seconds(3f);
        Assert.NotEqual(0, walk.currentWaypoint);
        walk.Enabled = false;
        walk.Enabled = true;
        Assert.Equal(0, walk.currentWaypoint);
        Assert.Same(route[0], Target(npc));
        Assert.Equal(1f, walk.nmaStoppingDistance);
    }

    /// <summary>
    /// Three civilians cower while nine walk, and their state is read on each frame too. The far
    /// marker is over 35 m away and they cover at most 6.4 m in these 8 seconds, so arrivals are
    /// not part of what is measured.
    /// </summary>
    [Fact]
    public void Walking_and_cowering_steps_allocate_nothing()
    {
        var far = _f.Marker("Far", new Vector3(-30, 0, 35));
        var walkers = new List<NPCScript>();
        for (int i = 0; i < 12; i++)
        {
            var npc = _f.Civilian("Walker" + i, new Vector3(-10 + i * 1.5f, 0, 6), c => c.safePoints = new() { far });
            Walk(npc, new() { far, _f.Marker("Back" + i, new Vector3(10, 0, 6)) }, speed: 0.8f);
            walkers.Add(npc);
        }
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                for (int i = 0; i < 3; i++) walkers[i].StartPanicAfraid();   // the gun's call on every step of its aim
                foreach (var w in walkers) _ = w.CurrentState;
                _f.Step();
            }
        }
        // A warm-up, so that one-time allocations such as growing buffers happen before the count
        // is taken.
        Frames(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: standing still would allocate nothing either.
        Assert.True(walkers[5].Transform.Position.Z > 8f, "they were walking");
    }

    /// <summary>
    /// With no waypoints the walk must neither index into the list nor treat itself as finished: it
    /// stays enabled and sets no target.
    /// </summary>
    [Fact]
    public void An_empty_route_does_nothing_and_breaks_nothing()
    {
        var npc = _f.Civilian("Walker", new Vector3(-10, 0, 10));
        var walk = Walk(npc, new());
        _f.Seconds(3f);
        Assert.True(walk.Enabled);
        Assert.Null(Target(npc));
    }
}
