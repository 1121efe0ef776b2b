/*
 * Plays the street test scene frame by frame and checks how civilians, a patrolling pair and a
 * guard react to a gunman's aim and to a blow. The constructor must first get the level past two
 * screens with Enter, so that game time runs before a test body starts. The tests then step the
 * shared runtime in frames of 1/60 s and poll the components' state until something happens or a
 * limit is reached. xUnit builds a new instance for each test, so each has its own level, which
 * Dispose releases.
 */
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Pedestrians;
using AIControl = RoninCity.Packages.Character.AIControl;
using RoninCity.Game.Tests.Levels;

namespace RoninCity.Game.Tests.Pedestrians;

/// <summary>The street test scene from its file, through the game's start-up, with the fighter standing where he starts.</summary>
public sealed class StreetSceneTests : IDisposable
{
    private readonly RealLevel _level = new(1, options: o => o with { SceneFile = Path.Combine(RealLevel.Content, "scenes/streettest.json") }, strict: true);

    public StreetSceneTests()
    {
        Rt.Run(60, 1f / 60f);
        Rt.Input.TapKey(Key.Enter);                   // the title card
        Rt.Frame(1f / 60f);
        Rt.Run(60, 1f / 60f);
        Rt.Input.TapKey(Key.Enter);                   // the tutorial
        Rt.Frame(1f / 60f);
        // A time scale of 1 shows that no screen still holds the game; otherwise the frame counts
        // below would not stand for game seconds.
        Assert.Equal(1f, Rt.Time.TimeScale);
    }

    public void Dispose()
    {
        _level.Dispose();
    }

    private Runtime Rt => _level.Rt;

    private T Get<T>(string name) where T : Component => Rt.Scenes.Find(name)!.GetComponent<T>()!;

    private List<NPCScript> Civilians()
    {
        var list = new List<NPCScript>();
        Rt.Scenes.FindAll(list);
        return list;
    }

    [Fact]
    public void The_gunmans_aim_scatters_civilians_and_the_patrol_pair_walks_until_it_sees_the_fighter()
    {
        var civilians = Civilians();
        Assert.True(civilians.Count >= 15);
        var walking = civilians.FindAll(c => c.GetComponent<RunCirclesNavMesh>() is { Enabled: true });
        Assert.True(walking.Count >= 12);
        var patrolA = Get<RunCirclesNavMesh>("PatrolA");
        int legs = 0, last = patrolA.currentWaypoint;
        var frightened = new HashSet<NPCScript>();
        // Runs at most 1200 frames, 20 seconds, and stops once PatrolA detects the fighter, so the
        // legs counted are those walked before that.
        for (int i = 0; i < 20 * 60 && !Get<EnemyAI>("PatrolA").playerDetected; i++)
        {
            Rt.Frame(1f / 60f);
            if (patrolA.currentWaypoint != last) { legs++; last = patrolA.currentWaypoint; }
            // Sampled every frame because the flags may change back; the set keeps a civilian
            // once, however long it stays frightened.
            foreach (var c in civilians) if (c.isTargeted || !c.canBeTargeted) frightened.Add(c);
        }
        Assert.True(frightened.Count >= 1, $"nobody came under the gunman's aim by {Rt.Time.Time}; B {Get<EnemyAI>("PatrolB").playerDetected} gun {Get<EnemyAI>("Gunman").playerDetected} {Get<EnemyAI>("Gunman").Transform.Position} fighter {Rt.Scenes.FindWithTag("Player")!.Transform.Position}");
        // The flag is read here, after the loop, so being aimed at earlier is not enough to pass.
        Assert.Contains(frightened, c => !c.canBeTargeted);   // at least one of them ran for it
        Assert.True(legs >= 1, "the patrol walked its loop");
    }

    [Fact]
    public void A_crosser_hit_in_the_street_runs_to_the_guard_who_turns_on_the_fighter()
    {
        var crosser = Get<NPCScript>("Crosser2");
        var guard = Get<EnemyAI>("Guard");
        Assert.False(guard.playerDetected);
        crosser.GetHit(10, true);
        // 310 frames, a little over five seconds, pass before the crosser is expected to be on its
        // way to the guard.
        Rt.Run(5 * 60 + 10, 1f / 60f);
        Assert.True(crosser.isRunToSafe);
        Assert.Same(guard.SceneObject, crosser.GetComponent<AIControl>()!.target);
        for (int i = 0; i < 20 * 60 && !guard.playerDetected; i++) Rt.Frame(1f / 60f);
        Assert.True(guard.playerDetected, "the guard was told");
        Assert.Same(Rt.Scenes.FindWithTag("Player"), guard.GetComponent<AIControl>()!.target);
        Assert.Null(crosser.GetComponent<AIControl>()!.target);
        // Its partners, the other crossers, stand in panic where they are.
        Assert.Equal(NPCScript.State.Panic, Get<NPCScript>("Crosser1").CurrentState);
    }
}
