using System.Numerics;
using BenchmarkDotNet.Attributes;
using RoninCity.Engine;

namespace RoninCity.Bench;

/// <summary>
/// A city of 1,500 static boxes on a walkable ground, 200 agents walking between random points (each with a capsule,
/// a kinematic body and a vision volume), and 100 static trigger zones: 300 trigger volumes in all.
/// Goals: a physics step under 1 ms and 0 bytes allocated per step in steady state.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private const float Dt = 0.02f;
    private const int Blocks = 39; // 39 x 39 = 1,521 cells, 1,500 of them buildings
    private const float Spacing = 8f;
    private Runtime _rt = null!;
    private IEngineSystem _physics = null!;
    private IEngineSystem _nav = null!;
    private PhysicsWorld _world = null!;
    private NavMesh _mesh = null!;
    private Vector3[] _rayFrom = null!, _rayDir = null!, _pathFrom = null!, _pathTo = null!;
    private readonly List<Vector3> _corners = new(64);

    /// <summary>Walks to one random street corner after another.</summary>
    private sealed class Wanderer : Behaviour
    {
        public NavMeshAgent Agent = null!;
        public int Seed;

        private void Update() => Retarget(Agent, ref Seed);
    }

    private static void Retarget(NavMeshAgent agent, ref int seed)
    {
        if (agent.pathPending || (agent.hasPath && agent.remainingDistance > 1f)) return;
        seed = seed * 1103515245 + 12345;
        int bx = (seed >> 8 & 0xffff) % Blocks, bz = (seed >> 4 & 0xffff) % Blocks;
        agent.SetDestination(Street(bx, bz));
    }

    private readonly List<Wanderer> _wanderers = new();
    private readonly List<Transform> _movers = new();
    private int _moverStep;

    private static float Half => Blocks * Spacing * 0.5f;

    /// <summary>The street crossing at the corner of block (x, z).</summary>
    private static Vector3 Street(int x, int z) => new(x * Spacing - Half, 0, z * Spacing - Half);

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var scene = _rt.Scenes.NewScene(1, "City");
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(Blocks * Spacing + 20, 1, Blocks * Spacing + 20) });
        ground.AddComponent<NavWalkable>();
        var rnd = new Random(7);
        int buildings = 0;
        for (int x = 0; x < Blocks && buildings < 1500; x++)
            for (int z = 0; z < Blocks && buildings < 1500; z++, buildings++)
            {
                var b = scene.CreateObject("Building");
                float h = 4f + (float)rnd.NextDouble() * 20f;
                b.Transform.Position = Street(x, z) + new Vector3(Spacing / 2, h / 2, Spacing / 2);
                b.AddComponent(new BoxCollider { size = new Vector3(5f, h, 5f) });
            }
        for (int i = 0; i < 100; i++)
        {
            var zone = scene.CreateObject("Zone");
            zone.Transform.Position = Street(rnd.Next(Blocks), rnd.Next(Blocks)) + new Vector3(0, 1, 0);
            zone.AddComponent(new BoxCollider { size = new Vector3(3, 2, 3), isTrigger = true });
        }
        for (int i = 0; i < 200; i++)
        {
            var a = scene.CreateObject("Agent");
            a.Transform.Position = Street(rnd.Next(Blocks), rnd.Next(Blocks));
            a.AddComponent(new CapsuleCollider { radius = 0.4f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
            a.AddComponent(new Rigidbody { isKinematic = true });
            var agent = new NavMeshAgent { speed = 3f, radius = 0.4f, stoppingDistance = 0.5f };
            a.AddComponent(agent);
            var w = new Wanderer { Agent = agent, Seed = i * 7919 + 1 };
            a.AddComponent(w);
            _wanderers.Add(w);
            _movers.Add(a.Transform);
            var vision = scene.CreateObject("Vision", a.Transform);
            vision.Transform.LocalPosition = new Vector3(0, 1, 2);
            vision.AddComponent(new BoxCollider { size = new Vector3(2, 2, 4), isTrigger = true });
        }
        _world = PhysicsWorld.Of(_rt);
        var navSystem = NavigationSystem.Of(_rt);
        _mesh = navSystem.Bake()!;
        _physics = _world;
        _nav = navSystem;

        _rayFrom = new Vector3[1000];
        _rayDir = new Vector3[1000];
        for (int i = 0; i < _rayFrom.Length; i++)
        {
            _rayFrom[i] = Street(rnd.Next(Blocks), rnd.Next(Blocks)) + new Vector3(0, 1.3f, 0);
            float ang = (float)(rnd.NextDouble() * Math.PI * 2);
            _rayDir[i] = new Vector3(MathF.Sin(ang), -0.05f, MathF.Cos(ang));
        }
        _pathFrom = new Vector3[100];
        _pathTo = new Vector3[100];
        for (int i = 0; i < _pathFrom.Length; i++)
        {
            _pathFrom[i] = Street(rnd.Next(Blocks), rnd.Next(Blocks));
            _pathTo[i] = Street(rnd.Next(Blocks), rnd.Next(Blocks));
        }
        // Warm up: agents pick paths and walk across the city, pairs, pools and lists reach their working sizes.
        for (int i = 0; i < 3000; i++) _rt.Frame(Dt);
    }

    /// <summary>
    /// A whole engine frame with one physics step: the agents' Update (new destinations), their navigation move, the
    /// physics step with its trigger and contact pass. What the city costs per physics step in the game loop.
    /// </summary>
    [Benchmark]
    public void FrameWithWalkingAgents() => _rt.Frame(Dt);

    /// <summary>The physics step alone while the 200 agents (400 colliders) move: each moved by code 6 cm along a street.</summary>
    [Benchmark]
    public void PhysicsStepWithMovers()
    {
        _moverStep++;
        var d = (_moverStep / 100 % 2 == 0 ? 0.06f : -0.06f) * Vector3.UnitX;
        for (int i = 0; i < _movers.Count; i++) _movers[i].Position += d;
        _physics.FixedStep(Dt);
    }

    /// <summary>The physics step when nothing moved (the city at rest).</summary>
    [Benchmark]
    public void PhysicsStepAtRest() => _physics.FixedStep(Dt);

    /// <summary>The navigation pass alone: 200 agents re-targeted when they arrive, steered, separated and moved.</summary>
    [Benchmark]
    public void AgentsWalking()
    {
        for (int i = 0; i < _wanderers.Count; i++) Retarget(_wanderers[i].Agent, ref _wanderers[i].Seed);
        _nav.AfterUpdate(Dt);
    }

    /// <summary>Ray casts along the streets, up to 60 units each.</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public int Raycasts()
    {
        int hits = 0;
        for (int i = 0; i < _rayFrom.Length; i++)
            if (_world.Raycast(_rayFrom[i], _rayDir[i], out _, 60f)) hits++;
        return hits;
    }

    /// <summary>Sphere casts (radius 0.1, as an aim ray) along the streets, up to 100 units each.</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public int SphereCasts()
    {
        int hits = 0;
        for (int i = 0; i < _rayFrom.Length; i++)
            if (_world.SphereCast(_rayFrom[i], 0.1f, _rayDir[i], out _, 100f)) hits++;
        return hits;
    }

    /// <summary>Path searches between random street corners across the city.</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public int PathSearches()
    {
        int n = 0;
        for (int i = 0; i < _pathFrom.Length; i++)
        {
            _mesh.FindPath(_pathFrom[i], _pathTo[i], _corners);
            n += _corners.Count;
        }
        return n;
    }
}
