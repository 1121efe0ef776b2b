/*
 * Exercises navigation from end to end: boxes in a rig are baked into a NavMesh, FindPath or an
 * agent's SetDestination searches it, and rig.Step moves the agents along their corners. Each test
 * builds its own rig, so the baked mesh and its search count belong to that test alone. Many tests
 * never call Bake, because SetDestination has a path ready without it. Later classes cover when an
 * agent searches again, how searches are shared out over frames, and what the debug drawing
 * collects from the same scene.
 */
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
        // The marker makes the ground walkable; the building gets none and so acts as an obstacle,
        // standing from -3 to 3 on both axes.
        ground.AddComponent<NavWalkable>();
        if (building) rig.Box("Building", new Vector3(0, 5, 0), new Vector3(6, 10, 6));
        return rig;
    }

    private static NavMeshAgent Walker(TestRig rig, Vector3 at, float stopping = 0f)
    {
        var o = rig.Make("Walker");
        // The object is put in place before the agent is added, so the agent is attached at its
        // start and not at the origin.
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
        // Corners alone could all lie outside while a leg cuts through, so each leg is sampled at
        // steps of a twentieth of its length.
        for (int i = 0; i + 1 < corners.Count; i++)
            for (float t = 0; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(corners[i], corners[i + 1], t);
                // The building's half size is 3; the extra 0.2 demands that the path keeps clear
                // of the walls and does not just graze them.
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
        // The path is there straight after SetDestination, before any step has run.
        Assert.True(agent.hasPath);
        // The straight line to the goal is already about 20.1 long, and the way round the building
        // adds to it.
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
            // There is no tolerance here, unlike in the single agent test: game code that compares
            // the two values directly would otherwise wait forever for an agent resting a hair
            // outside.
            Assert.True(a.remainingDistance <= stopping, $"{a.remainingDistance} left of {stopping}");
            Assert.True(a.velocity.Length() < 0.1f);
        }
    }

    [Theory]
    [InlineData(0f)]     // they want to stand on his spot
    [InlineData(0.6f)]   // closer than their bodies allow
    public void Agents_closing_in_on_a_fighter_stand_round_him_and_never_inside_him(float stopping)
    {
        var rig = Street(building: false);
        var fighter = rig.Make("Fighter");
        fighter.Transform.Position = new Vector3(5, 0, 5);
        var space = fighter.AddComponent<PersonalSpace>();
        var agents = new List<NavMeshAgent>();
        // One agent comes from each side, 10 m away, so they close in on him from all round and he
        // has no free side to give way to.
        foreach (var from in new[] { new Vector3(-5, 0, 5), new Vector3(15, 0, 5), new Vector3(5, 0, -5), new Vector3(5, 0, 15) })
        {
            var a = Walker(rig, from, stopping);
            a.radius = 0.4f;
            // The destination is set once and stays at (5, 0, 5) while he sways up to 1 m either
            // side of it, so keeping clear of him has to come from his PersonalSpace and not from
            // a new path.
            a.SetDestination(fighter.Transform.Position);
            agents.Add(a);
        }
        float closest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            rig.Step(1);
            // He steps about in the middle of them.
            fighter.Transform.Position = new Vector3(5 + MathF.Sin(i * 0.05f), 0, 5);
            // The distance is taken after he has moved and before the agents can answer. He moves
            // at most 0.05 per step, which the 0.1 of slack in the check below takes in.
            foreach (var a in agents) closest = MathF.Min(closest, NavMeshAgent.Flat(a.Transform.Position - fighter.Transform.Position).Length());
        }
        Assert.True(closest >= 0.4f + space.radius - 0.1f, $"an agent came within {closest:F2} m of him");
        // The upper bound keeps the test from passing with agents that simply stay away.
        foreach (var a in agents) Assert.True(NavMeshAgent.Flat(a.Transform.Position - fighter.Transform.Position).Length() < 1.6f, "they still reach him");
    }

    [Fact]
    public void Six_agents_pressing_in_on_a_fighter_never_walk_into_each_other()
    {
        var rig = Street(building: false);
        var goal = new Vector3(4, 0, 4);
        // The fighter stands just beside the spot they all want (a melee round him).
        var fighter = rig.Make("Fighter");
        fighter.Transform.Position = goal + new Vector3(1.6f, 0, 0);
        fighter.AddComponent<PersonalSpace>();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.PI / 3f;
            // The start points are 60 degrees apart on a circle of 8 m, which puts neighbours 8 m
            // from each other, so any closeness measured later arises on the way in.
            var a = Walker(rig, goal + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 8f);
            a.radius = 0.45f;
            a.SetDestination(goal);
            agents.Add(a);
        }
        float closest = float.MaxValue;
        for (int f = 0; f < 300; f++)
        {
            rig.Step(1);
            // Starting j at i + 1 visits each of the 15 pairs once. It is done after every step,
            // since two agents could pass through each other and be well apart again at the end.
            for (int i = 0; i < agents.Count; i++)
                for (int j = i + 1; j < agents.Count; j++)
                    closest = MathF.Min(closest, NavMeshAgent.Flat(agents[i].Transform.Position - agents[j].Transform.Position).Length());
        }
        // Their radii are 0.45 m each: the bodies (about 0.3 m) must not meet.
        Assert.True(closest >= 0.52f, $"two came within {closest:F2} m");
        // Keeping apart must not be won by staying away: all six still have to end within 2.4 m of
        // the shared goal.
        foreach (var a in agents) Assert.True(NavMeshAgent.Flat(a.Transform.Position - goal).Length() < 2.4f, "they still gather round it");
    }

    [Fact]
    public void Unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var rig = Street(building: false);
        // A closed yard: four walls around (10, 10).
        rig.Box("WallN", new Vector3(10, 1, 13), new Vector3(7, 2, 1));
        // The walls are 7 long and stand 3 from the centre, so they overlap at the corners and
        // leave no gap to slip through.
        rig.Box("WallS", new Vector3(10, 1, 7), new Vector3(7, 2, 1));
        rig.Box("WallE", new Vector3(13, 1, 10), new Vector3(1, 2, 7));
        rig.Box("WallW", new Vector3(7, 1, 10), new Vector3(1, 2, 7));
        var agent = Walker(rig, new Vector3(-10, 0, -10));
        agent.SetDestination(new Vector3(10, 0, 10));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        var end = agent.pathCorners[^1];
        // The walls' outer faces are 3.5 from the centre, so an end more than 3 away on either
        // axis cannot be in the yard's open inside, which reaches only to 2.5.
        Assert.True(MathF.Abs(end.X - 10) > 3f || MathF.Abs(end.Z - 10) > 3f, "the end lies outside the yard");
        Assert.True(Vector3.Distance(end, new Vector3(10, 0, 10)) < 5f, $"the end {end} is the nearest point outside");
        rig.Step(600);
        Assert.True(Vector3.Distance(agent.Transform.Position, end) < 0.2f);
        // On a partial path the remaining distance counts to the path's end, not to the requested
        // goal: it drops below 0.2 here although the goal is still more than 3 away.
        Assert.True(agent.remainingDistance < 0.2f);
    }
}

public class NavigationAgentTests
{
    private static TestRig Street()
    {
        var rig = new TestRig();
        rig.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60)).AddComponent<NavWalkable>();
        return rig;
    }

    private static NavMeshAgent Agent(TestRig rig, string name, Vector3 at, float speed = 3f)
    {
        var o = rig.Make(name);
        o.Transform.Position = at;
        var a = new NavMeshAgent { speed = speed, acceleration = 12f, angularSpeed = 360f, radius = 0.4f };
        o.AddComponent(a);
        return a;
    }

    [Fact]
    public void A_destination_that_moves_a_little_keeps_the_path_and_a_real_move_searches_again()
    {
        var rig = Street();
        rig.Box("Building", new Vector3(0, 5, 0), new Vector3(8, 10, 8));
        var agent = Agent(rig, "a", new Vector3(-15, 0, 0));
        var nav = NavigationSystem.Of(rig.Rt);
        agent.SetDestination(new Vector3(15, 0, 0));
        var mesh = nav.Mesh!;
        // The count is read after the first SetDestination, so that the search it made is not
        // counted below.
        int searches = mesh.SearchCount;
        // A target walking slowly: the agent is told every frame, but searches only after it moved half a unit.
        for (int i = 0; i < 10; i++)
        {
            agent.SetDestination(new Vector3(15, 0, i * 0.03f));
            rig.Step(1);
        }
        Assert.Equal(searches, mesh.SearchCount);
        // The last call had i = 9, so the goal was at z = 0.27. The path's end follows a small
        // move even though no search was made.
        Assert.Equal(0.27f, agent.pathCorners[^1].Z, 0.01f);
        // This jump of more than 4 units is over the half unit limit and searches at once, within
        // the call and without a step.
        agent.SetDestination(new Vector3(15, 0, 5));
        Assert.Equal(searches + 1, mesh.SearchCount);
    }

    [Fact]
    public void Baking_again_makes_agents_search_again_around_what_changed()
    {
        var rig = Street();
        var agent = Agent(rig, "a", new Vector3(-15, 0, 0));
        agent.SetDestination(new Vector3(15, 0, 0));
        // Two corners, start and goal, mean a straight line, which shows that nothing was in the
        // way before the barrier.
        Assert.Equal(2, agent.pathCorners.Count);
        rig.Box("Barrier", new Vector3(0, 1, 0), new Vector3(2, 2, 20));
        NavigationSystem.Of(rig.Rt).Bake();
        // SetDestination is not called again; the agent has to notice the new mesh by itself
        // during the step.
        rig.Step(1);
        Assert.True(agent.pathCorners.Count > 2, "the new path bends around the barrier");
        // Going round the barrier's end at z = 10 makes the way at least 36 m long instead of 30,
        // hence the many steps.
        rig.Step(700);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(15, 0, 0)) < 0.2f);
    }

    [Fact]
    public void Agents_sent_to_one_point_keep_a_little_distance_from_each_other()
    {
        var rig = Street();
        var agents = new List<NavMeshAgent>();
        var goal = new Vector3(10, 0, 0);
        for (int i = 0; i < 4; i++)
        {
            var a = Agent(rig, "a" + i, new Vector3(-10 + i * 0.2f, 0, -3 + i * 2f));
            a.stoppingDistance = 1.5f;
            a.SetDestination(goal);
            agents.Add(a);
        }
        rig.Step(600);
        for (int i = 0; i < agents.Count; i++)
        {
            Assert.True(agents[i].remainingDistance <= 1.5f, $"a{i} is {agents[i].remainingDistance} from the goal");
            Assert.True(agents[i].velocity.Length() < 0.1f, $"a{i} still moves");
            for (int j = i + 1; j < agents.Count; j++)
            {
                float d = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                // Two radii of 0.4 add up to 0.8, so resting agents must not overlap, yet all four
                // have to fit within 1.5 of the goal.
                Assert.True(d > 0.8f, $"a{i} and a{j} stand {d} apart");
            }
        }
    }

    [Fact]
    public void Agents_move_in_scaled_time_turn_towards_their_way_and_stop_when_disabled()
    {
        var rig = Street();
        var agent = Agent(rig, "a", Vector3.Zero);
        agent.SetDestination(new Vector3(0, 0, -20));
        rig.Rt.Time.TimeScale = 0f;
        rig.Step(30);
        // The agent already has a path, so only the time scale of 0 holds it; the comparison is
        // exact because not even a small drift is allowed.
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        rig.Rt.Time.TimeScale = 1f;
        rig.Step(50);
        Assert.True(agent.Transform.Position.Z < -2f);
        // Yaw 0 faces +Z, so walking towards -Z means a half turn.
        Assert.Equal(180f, agent.Transform.EulerAngles.Y, 2f);
        var desired = agent.desiredVelocity;
        // Well under way and far from the goal, the agent wants its full speed of 3 along -Z.
        Assert.Equal(-3f, desired.Z, 0.1f);
        agent.Enabled = false;
        var at = agent.Transform.Position;
        rig.Step(20);
        // Disabling has to stop it on the spot, with no coasting from the speed it had.
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void Without_update_position_the_agent_only_simulates_and_leaves_the_transform_alone()
    {
        var rig = Street();
        var agent = Agent(rig, "a", Vector3.Zero);
        agent.updatePosition = false;
        agent.SetDestination(new Vector3(10, 0, 0));
        rig.Step(50);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        // The simulated position runs ahead in nextPosition while the transform stays put, so a
        // caller can read it and move the object by other means.
        Assert.True(agent.nextPosition.X > 2f);
        Assert.True(agent.velocity.X > 2f);
    }

    [Fact]
    public void Many_requests_in_one_frame_wait_their_turn_as_pending()
    {
        var rig = Street();
        var nav = NavigationSystem.Of(rig.Rt);
        nav.SearchesPerFrame = 4;
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 10; i++) agents.Add(Agent(rig, "a" + i, new Vector3(-20, 0, i * 2f)));
        nav.Bake();
        foreach (var a in agents) a.SetDestination(new Vector3(20, 0, 0));
        // The budget of 4 is spent inside the SetDestination calls themselves, so 4 of the 10
        // agents have their path at once and 6 wait. The next step serves 4 more and leaves 2, and
        // the one after that serves the rest.
        Assert.Equal(6, agents.Count(a => a.pathPending));
        // Agent 9 starts at z = 18, so its straight line is about 43.9 long. Reporting 0 while
        // pending would look like having arrived.
        Assert.True(agents[9].remainingDistance > 39f, "a pending agent reports the straight-line distance");
        rig.Step(1);
        Assert.Equal(2, agents.Count(a => a.pathPending));
        rig.Step(1);
        Assert.All(agents, a => Assert.True(a.hasPath));
    }

    [Fact]
    public void Warp_places_the_agent_on_the_mesh_and_drops_its_path()
    {
        var rig = Street();
        var agent = Agent(rig, "a", Vector3.Zero);
        agent.SetDestination(new Vector3(10, 0, 0));
        Assert.True(agent.Warp(new Vector3(5, 3, 5)));
        // The requested height of 3 is dropped to the ground's surface at 0, while X and Z are
        // kept exactly.
        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
        Assert.False(agent.hasPath);
        // The point is far outside the 60 x 60 ground, so there is no mesh to place the agent on
        // and Warp reports failure.
        Assert.False(agent.Warp(new Vector3(500, 0, 500)));
    }

    [Fact]
    public void A_scene_without_markers_walks_on_flat_static_slabs()
    {
        var rig = new TestRig();
        // No box here carries NavWalkable. The slab's top lies at height 0 and is taken as
        // walkable by its shape.
        rig.Box("Road", new Vector3(0, -0.25f, 0), new Vector3(30, 0.5f, 30));
        rig.Box("Kiosk", new Vector3(0, 1, 0), new Vector3(3, 2, 3));
        var mesh = NavigationSystem.Of(rig.Rt).Bake()!;
        Assert.True(mesh.IsWalkable(new Vector3(10, 0, 10)));
        Assert.False(mesh.IsWalkable(new Vector3(0, 0, 0)));
        // The kiosk ends at x = 1.5, so 1.8 is free of the box itself but too near for an agent's
        // body; 2.5 is clear again.
        Assert.False(mesh.IsWalkable(new Vector3(1.8f, 0, 0)), "the kiosk's footprint grows by the agent radius");
        Assert.True(mesh.IsWalkable(new Vector3(2.5f, 0, 0)));
    }
}

public class NavigationChaseTests
{
    [Fact]
    public void An_agent_chasing_a_creeping_target_searches_again_once_the_target_has_gone_far_enough()
    {
        var rig = new TestRig();
        rig.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60)).AddComponent<NavWalkable>();
        rig.Box("Wall", new Vector3(0, 1, 5), new Vector3(20, 2, 1));
        var o = rig.Make("enemy");
        // At this speed the agent hardly leaves its start, so the searches counted below come from
        // the target's movement.
        var agent = new NavMeshAgent { speed = 0.1f };
        o.AddComponent(agent);
        agent.SetDestination(new Vector3(0, 0, 2));
        var mesh = NavigationSystem.Of(rig.Rt).Mesh!;
        int searches = mesh.SearchCount;
        // The target walks behind the wall, 0.1 per frame: the agent is told every frame.
        for (int i = 1; i <= 60; i++)
        {
            // Each call moves the goal by only 0.1, under the half unit that triggers a search.
            // The shift has to be summed since the last search; compared with the previous call it
            // would never be enough.
            agent.SetDestination(new Vector3(0, 0, 2 + i * 0.1f));
            rig.Step(1);
        }
        // The goal travels 6 units in all, which makes about 12 searches at one per half unit,
        // against 60 calls.
        Assert.InRange(mesh.SearchCount - searches, 4, 15);
        Assert.True(agent.pathCorners.Count > 2, "the path bends around the wall");
        // The target ends at z = 8; the tolerance allows the path's end to trail it by about the
        // half unit that needs no new search.
        Assert.Equal(8f, agent.pathCorners[^1].Z, 0.6f);
    }
}

public class DebugDrawTests
{
    [Fact]
    public void The_debug_list_holds_colliders_by_role_agent_paths_and_the_mesh_outline()
    {
        var rig = new TestRig();
        rig.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).AddComponent<NavWalkable>();
        rig.Box("Block", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        rig.Sphere("Zone", new Vector3(5, 1, 5), 1f, trigger: true);
        var o = rig.Make("walker");
        o.Transform.Position = new Vector3(-5, 0, 0);
        var agent = new NavMeshAgent();
        o.AddComponent(agent);
        agent.SetDestination(new Vector3(5, 0, 0));
        rig.Step(2);
        var list = new DebugDrawList { IncludeNavMesh = true };
        list.Collect(rig.Rt);
        // The ground and the block are the two static solids; the trigger sphere must not be
        // counted among them.
        Assert.Equal(2, list.Shapes.Count(s => s.Role == DebugRole.StaticSolid));
        var zone = Assert.Single(list.Shapes, s => s.Role == DebugRole.Trigger);
        Assert.Equal(DebugShapeKind.Sphere, zone.Kind);
        Assert.Equal(1f, zone.Radius);
        Assert.Contains(list.Lines, l => l.Kind == DebugLineKind.AgentPath && Vector3.Distance(l.To, new Vector3(5, 0, 0)) < 0.01f);
        // Outline runs lie on the ground's border or around the block's grown footprint, and both are there.
        var edges = list.Lines.Where(l => l.Kind == DebugLineKind.NavMeshEdge).ToList();
        bool OnBorder(Vector3 p) => MathF.Abs(MathF.Abs(p.X) - 10f) < 0.01f || MathF.Abs(MathF.Abs(p.Z) - 10f) < 0.01f;
        // The block reaches 1 from the centre, so 1.6 allows its footprint to grow by up to 0.6
        // for the agent's radius.
        bool NearBlock(Vector3 p) => MathF.Abs(p.X) <= 1.6f && MathF.Abs(p.Z) <= 1.6f;
        // Both ends of a run must belong to the same outline, so a line from the border to the
        // block fails.
        Assert.All(edges, l => Assert.True(OnBorder(l.From) && OnBorder(l.To) || NearBlock(l.From) && NearBlock(l.To), $"{l.From} - {l.To}"));
        // Exactly four means one unbroken run per side of the ground, not a piece for every part
        // of the mesh along it.
        Assert.Equal(4, edges.Count(l => OnBorder(l.From) && OnBorder(l.To)));
        Assert.True(edges.Count(l => NearBlock(l.From)) >= 4);
    }
}
