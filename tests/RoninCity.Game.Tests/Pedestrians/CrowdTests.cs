using System.Numerics;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Pedestrians;
using Xunit.Abstractions;

namespace RoninCity.Game.Tests.Pedestrians;

/// <summary>
/// A crowd on a grid of city blocks: civilians of the game's prefabs walking loops round single blocks in both
/// directions and thugs patrolling loops round pairs of blocks, so they meet head-on on every street and share corners.
/// Nobody may stand without reaching a waypoint for long, and nothing may log an error. The suite runs a minute of
/// 60 civilians and 20 thugs; set RONIN_LONG_CROWD=1 for the ten-minute run.
/// </summary>
public sealed class CrowdTests(ITestOutputHelper output)
{
    private const float Block = 14f, Street = 8f, Pitch = Block + Street;
    private const int BlocksX = 4, BlocksZ = 3;

    [Fact]
    public void Sixty_civilians_and_twenty_patrols_walk_a_minute_without_a_jam() => Run(60f);

    [LongCrowdFact]
    public void Ten_minutes_of_the_crowd_when_asked() => Run(600f);

    private void Run(float seconds)
    {
        var f = new PedestrianFixture();
        var rt = f.Rt;
        rt.MakeCurrent();
        var content = new ContentLoader(GameRig.RepositoryContent(), GameBootstrap.CreateRegistry(), rt.Audio);
        for (int bx = 0; bx < BlocksX; bx++)
            for (int bz = 0; bz < BlocksZ; bz++)
            {
                var b = f.Scene.CreateObject($"Block{bx}{bz}");
                b.Transform.Position = new Vector3(Corner(bx) + Block * 0.5f, 3f, Corner(bz) + Block * 0.5f);
                b.AddComponent(new BoxCollider { size = new Vector3(Block, 6f, Block) });
            }
        NavigationSystem.Of(rt).Bake();

        var random = new Random(17);
        var walks = new List<RunCirclesNavMesh>();
        string[] looks = ["Pedestrian", "Pedestrian2", "Pedestrian3", "Pedestrian4", "Pedestrian5", "Pedestrian6"];
        for (int i = 0; i < 60; i++)
        {
            int bx = i % BlocksX, bz = i / BlocksX % BlocksZ;
            var route = Loop(f, random, bx, bz, 1, 1, clockwise: i % 2 == 0, $"C{i}");
            var o = SceneObject.Instantiate(content.GetPrefab("pedestrians/" + looks[i % looks.Length]), route[i % 4].Transform.Position, Quaternion.Identity);
            o.Name = $"Civilian{i}";
            o.GetComponent<NPCScript>()!.gameManager = f.Gm;
            walks.Add((RunCirclesNavMesh)o.AddComponent(new RunCirclesNavMesh { speed = 0.33f + 0.04f * (float)random.NextDouble(), waypoint = Rotate(route, i % 4) }));
        }
        for (int i = 0; i < 20; i++)
        {
            int bx = i % (BlocksX - 1), bz = i / (BlocksX - 1) % (BlocksZ - 1);
            var route = Loop(f, random, bx, bz, 2, 2, clockwise: i % 2 == 1, $"T{i}");
            var o = SceneObject.Instantiate(content.GetPrefab("enemies/FistThug"), route[i % 4].Transform.Position, Quaternion.Identity);
            o.Name = $"Thug{i}";
            o.GetComponent<EnemyAI>()!.gameManager = f.Gm;
            walks.Add((RunCirclesNavMesh)o.AddComponent(new RunCirclesNavMesh { speed = 1.3f, waypoint = Rotate(route, i % 4) }));
        }

        // Time a walker may take for a leg: twice its longest leg at its own speed, and a little for the 2-second locks.
        var allowed = new float[walks.Count];
        for (int i = 0; i < walks.Count; i++)
        {
            var wp = walks[i].waypoint;
            float longest = 0f;
            for (int k = 0; k < wp.Count; k++)
                longest = MathF.Max(longest, Vector3.Distance(wp[k].Transform.Position, wp[(k + 1) % wp.Count].Transform.Position));
            allowed[i] = 2f * longest / walks[i].GetComponent<NavMeshAgent>()!.MoveSpeed + 10f;
        }
        var lastArrival = new float[walks.Count];
        var lastIndex = new int[walks.Count];
        float worst = 0f, now = 0f;
        int worstWalker = -1, laps = 0;
        for (int frame = 0; now < seconds; frame++)
        {
            f.Step();
            now += 0.02f;
            for (int i = 0; i < walks.Count; i++)
            {
                if (walks[i].currentWaypoint != lastIndex[i])
                {
                    lastIndex[i] = walks[i].currentWaypoint;
                    lastArrival[i] = now;
                    laps++;
                }
                float waited = (now - lastArrival[i]) / allowed[i];
                if (waited > worst) { worst = waited; worstWalker = i; }
            }
        }
        var slowest = walks[Math.Max(worstWalker, 0)];
        output.WriteLine($"{seconds} s: {laps} arrivals, longest wait {worst * allowed[Math.Max(worstWalker, 0)]:F1} s, {worst:P0} of what is allowed ({slowest.Name})");
        Assert.True(worst < 1f, $"{slowest.Name} is stuck: it waited longer than twice its longest leg for a waypoint");
        Assert.True(laps > walks.Count * 3, $"only {laps} arrivals");
        Assert.DoesNotContain(rt.Log.Lines, l => l.Level is LogLevel.Warning or LogLevel.Error);
        foreach (var w in walks) Assert.True(w.Enabled);
    }

    private static float Corner(int block) => block * Pitch;

    // A loop round w x h blocks through the middles of the streets round them, each corner a marker of its own a
    // little off the street's middle, so walkers spread over the street instead of queueing for one point.
    private static List<SceneObject> Loop(PedestrianFixture f, Random random, int bx, int bz, int w, int h, bool clockwise, string name)
    {
        float x0 = Corner(bx) - Street * 0.5f, z0 = Corner(bz) - Street * 0.5f;
        float x1 = Corner(bx + w) - Street * 0.5f, z1 = Corner(bz + h) - Street * 0.5f;
        var corners = new List<Vector3> { new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0) };
        if (!clockwise) corners.Reverse();
        var route = new List<SceneObject>();
        for (int k = 0; k < 4; k++)
        {
            var jitter = new Vector3((float)random.NextDouble() * 3f - 1.5f, 0, (float)random.NextDouble() * 3f - 1.5f);
            route.Add(f.Marker($"{name}_{k}", corners[k] + jitter));
        }
        return route;
    }

    private static List<SceneObject> Rotate(List<SceneObject> route, int start)
    {
        var r = new List<SceneObject>(route.Count);
        for (int k = 0; k < route.Count; k++) r.Add(route[(start + k) % route.Count]);
        return r;
    }
}

/// <summary>A test that runs only with RONIN_LONG_CROWD=1 (it takes about forty seconds); otherwise reported skipped.</summary>
public sealed class LongCrowdFactAttribute : FactAttribute
{
    public LongCrowdFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("RONIN_LONG_CROWD") != "1") Skip = "the ten-minute crowd runs with RONIN_LONG_CROWD=1";
    }
}
