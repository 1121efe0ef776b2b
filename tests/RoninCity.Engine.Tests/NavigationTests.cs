using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public class NavigationTests
{
    /// <summary>A 40 x 40 walkable street with a 6 x 6 building in the middle.</summary>
    private static TestRig Street(bool building = true)
    {
        var rig = new TestRig();
        var ground = rig.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        ground.AddComponent<NavWalkable>();
        if (building) rig.Box("Building", new Vector3(0, 5, 0), new Vector3(6, 10, 6));
        return rig;
    }

    private static NavMeshAgent Walker(TestRig rig, Vector3 at, float stopping = 0f)
    {
        var o = rig.Make("Walker");
        o.Transform.Position = at;
        var agent = new NavMeshAgent { speed = 4f, acceleration = 20f, angularSpeed = 720f, stoppingDistance = stopping };
        o.AddComponent(agent);
        return agent;
    }

    [Fact]
    public void Path_goes_around_a_building_and_never_enters_it()
    {
        var rig = Street();
        var mesh = NavigationSystem.Of(rig.Rt).Bake()!;
        var corners = new List<Vector3>();
        var status = mesh.FindPath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), corners);
        Assert.Equal(NavMeshPathStatus.PathComplete, status);
        Assert.True(corners.Count >= 3, "a straight line would cross the building");
        for (int i = 0; i + 1 < corners.Count; i++)
            for (float t = 0; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(corners[i], corners[i + 1], t);
                Assert.False(MathF.Abs(p.X) < 3.2f && MathF.Abs(p.Z) < 3.2f, $"path point {p} is inside the building");
            }
        Assert.Equal(10f, corners[^1].X, 0.3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_walks_to_its_destination_and_stops_within_stopping_distance(float stopping)
    {
        var rig = Street();
        var agent = Walker(rig, new Vector3(-10, 0, 0), stopping);
        var goal = new Vector3(10, 0, 2);
        agent.SetDestination(goal);
        Assert.True(agent.hasPath);
        Assert.True(agent.remainingDistance > 20f);
        rig.Step(400);
        float left = Vector3.Distance(NavMeshAgent.Flat(agent.Transform.Position), NavMeshAgent.Flat(goal));
        Assert.True(left <= stopping + 0.1f, $"stopped {left} from the goal");
        Assert.True(agent.remainingDistance <= stopping + 0.1f);
        Assert.True(agent.velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Agents_crowding_one_goal_come_to_rest_inside_their_stopping_distance(float stopping)
    {
        // Whoever tests "arrived" as remainingDistance <= stoppingDistance must see it come true, also for the agent
        // that the first one's elbow room keeps pushing back.
        var rig = Street();
        var goal = new Vector3(10, 0, 2);
        var first = Walker(rig, new Vector3(-10, 0, 0), stopping);
        var second = Walker(rig, new Vector3(-12, 0, 1), stopping);
        foreach (var a in new[] { first, second }) { a.radius = 0.35f; a.SetDestination(goal); }
        rig.Step(500);
        foreach (var a in new[] { first, second })
        {
            Assert.True(a.remainingDistance <= stopping, $"{a.remainingDistance} left of {stopping}");
            Assert.True(a.velocity.Length() < 0.1f);
        }
    }

    [Fact]
    public void Unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var rig = Street(building: false);
        // A closed yard: four walls around (10, 10).
        rig.Box("WallN", new Vector3(10, 1, 13), new Vector3(7, 2, 1));
        rig.Box("WallS", new Vector3(10, 1, 7), new Vector3(7, 2, 1));
        rig.Box("WallE", new Vector3(13, 1, 10), new Vector3(1, 2, 7));
        rig.Box("WallW", new Vector3(7, 1, 10), new Vector3(1, 2, 7));
        var agent = Walker(rig, new Vector3(-10, 0, -10));
        agent.SetDestination(new Vector3(10, 0, 10));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        var end = agent.pathCorners[^1];
        Assert.True(MathF.Abs(end.X - 10) > 3f || MathF.Abs(end.Z - 10) > 3f, "the end lies outside the yard");
        Assert.True(Vector3.Distance(end, new Vector3(10, 0, 10)) < 5f, $"the end {end} is the nearest point outside");
        rig.Step(600);
        Assert.True(Vector3.Distance(agent.Transform.Position, end) < 0.2f);
        Assert.True(agent.remainingDistance < 0.2f);
    }
}
