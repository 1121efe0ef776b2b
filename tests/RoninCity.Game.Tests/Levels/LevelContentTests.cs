using System.Numerics;
using RoninCity.Desktop;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.World;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// Faults a level file can hide that loading does not catch: a tip or a pickup the fighter cannot walk to, an enemy
/// standing inside a wall, a kill objective that does not match the enemies there are to kill.
/// </summary>
[Collection(LevelStatics.Name)]
public sealed class LevelContentTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ronin-city-tests", Guid.NewGuid().ToString("N"));
    private GameBootstrap? _boot;

    public void Dispose()
    {
        _boot?.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private Runtime Open(int level)
    {
        _boot = new GameBootstrap(new LaunchOptions { Level = level, Headless = true, DataDir = _dataDir, ContentDir = GameRig.RepositoryContent() });
        Assert.True(_boot.LoadFirstScene());
        _boot.Runtime.Frame(1f / 60f);
        return _boot.Runtime;
    }

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_dialog_and_pickup_can_be_walked_to_from_the_start(int level)
    {
        var rt = Open(level);
        var mesh = NavigationSystem.Of(rt).Mesh;
        Assert.NotNull(mesh);
        var start = rt.Scenes.FindWithTag("Player")!.Transform.Position;
        var places = new List<(string what, Vector3 at)>();
        var dialogs = new List<TriggerActionScript>();
        rt.Scenes.FindAll(dialogs);
        foreach (var d in dialogs) places.Add(("dialog " + d.SceneObject.Path, d.Transform.Position));
        var pickups = new List<MoneyScript>();
        rt.Scenes.FindAll(pickups);
        foreach (var p in pickups) places.Add(("pickup " + p.SceneObject.Path, p.Transform.Position));
        Assert.NotEmpty(places);
        var props = new List<RoninCity.Game.Enemies.PropHealth>();
        rt.Scenes.FindAll(props);

        var corners = new List<Vector3>();
        foreach (var (what, at) in places)
        {
            var status = mesh!.FindPath(start, at, corners);
            float shortBy = Flat(corners.Count > 0 ? corners[^1] - at : start - at).Length();
            // A volume or pickup reaches about a metre round its centre: the walk must end inside that. Cash inside a
            // crate is reached by breaking the crate, from beside it.
            float reach = 1f;
            foreach (var prop in props)
                if (Flat(prop.Transform.Position - at).Length() < 0.3f) reach = 1.6f;
            Assert.True(status != NavMeshPathStatus.PathInvalid && shortBy < reach, $"level {level}: {what} at {at} is {shortBy:0.0} m off the walkable ground");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_enemy_stands_inside_a_wall_and_the_objective_counts_every_enemy_that_can_die(int level)
    {
        var rt = Open(level);
        var mesh = NavigationSystem.Of(rt).Mesh!;
        var enemies = new List<EnemyAI>();
        rt.Scenes.FindAll(enemies, includeInactive: true);
        int counted = 0;
        var touching = new List<Collider>();
        foreach (var e in enemies)
        {
            if (e.incrementEnemiesKilled) counted++;
            var at = e.Transform.Position;
            // Leaning on a wall is fine (the mesh keeps an agent's radius off walls), standing in one is not.
            Physics.OverlapSphere(at + new Vector3(0f, 0.9f, 0f), 0.15f, touching);
            foreach (var c in touching)
                Assert.True(c.Transform.IsChildOf(e.Transform) || c.SceneObject.CompareTag("Enemy") || c.SceneObject.CompareTag("Player"),
                    $"level {level}: {e.SceneObject.Path} at {at} stands inside {c.SceneObject.Path}");
            Assert.True(mesh.SamplePosition(at, out _, 1.5f), $"level {level}: {e.SceneObject.Path} at {at} is off the walkable ground");
        }
        Assert.Equal(rt.Scenes.Find("GameManager")!.GetComponent<GameManager>()!.levelEnemies, counted);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
