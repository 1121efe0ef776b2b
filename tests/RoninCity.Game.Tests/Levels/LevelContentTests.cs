using System.Numerics;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.World;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// Faults a level file can hide that loading does not catch: a tip or a pickup the fighter cannot walk to, an enemy
/// standing inside a wall, a kill objective that does not match the enemies there are to kill.
/// </summary>
public sealed class LevelContentTests : IDisposable
{
    private RealLevel? _level;

    public void Dispose()
    {
        _level?.Dispose();
    }

    private Runtime Open(int level)
    {
        _level = new RealLevel(level);
        _level.Rt.Frame(1f / 60f);
        return _level.Rt;
    }

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Low_graphics_turn_the_shadows_off_except_in_the_hand_lit_fourth_to_sixth_levels(int level)
    {
        var rt = Open(level);
        var own = rt.Scenes.Find("Directional Light")!.GetComponent<Light>()!.shadows;
        rt.Prefs.SetInt("Graphics", 0);
        rt.Scenes.LoadScene(level);
        rt.Frame(1f / 60f);
        var now = rt.Scenes.Find("Directional Light")!.GetComponent<Light>()!.shadows;
        if (level is 4 or 5 or 6)
        {
            Assert.NotEqual(LightShadows.None, own);
            Assert.Equal(own, now);
        }
        else Assert.Equal(LightShadows.None, now);
    }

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

    // The frame benchmark looks from the level's "BenchView" marker: it must be a bare place (nothing in play can
    // notice it), in the open over the street, and see the level's people rather than a wall.
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bench_view_is_a_bare_marker_in_the_open_that_sees_the_street_and_holds_the_camera(int level)
    {
        var rt = Open(level);
        var roots = rt.Scenes.ActiveScene.Roots;
        SceneObject? marker = null;
        foreach (var r in roots) if (r.Name == BenchView.MarkerName) { Assert.Null(marker); marker = r; }
        Assert.True(marker != null, $"level {level} has no '{BenchView.MarkerName}' marker");
        Assert.Empty(marker!.Components);
        Assert.Empty(marker.Transform.Children);
        var eye = marker.Transform.Position;
        var touching = new List<Collider>();
        Assert.True(Physics.OverlapSphere(eye, 0.5f, touching) == 0,
            $"level {level}: the bench view at {eye} is inside {(touching.Count > 0 ? touching[0].SceneObject.Path : "")}");
        Assert.True(Physics.Raycast(eye, -Vector3.UnitY, out var below, 20f) && below.point.Y < 0.6f,
            $"level {level}: the bench view at {eye} is not over the ground");
        // Looking along a street: nothing solid within 20 m straight ahead at eye height.
        var forward = marker.Transform.Forward;
        Assert.False(Physics.Raycast(eye, Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)), out var ahead, 20f),
            $"level {level}: the bench view looks into {ahead.collider?.SceneObject.Path} {ahead.distance:0.0} m ahead");

        // What the benchmark draws: the main camera as the bench view holds it, at the window's 16:9.
        var cam = Camera.Main(rt)!;
        var bench = new BenchView();
        Assert.True(bench.Apply(rt));
        Assert.Equal((eye, marker.Transform.Rotation), (cam.Transform.Position, cam.Transform.Rotation));
        var bodies = new List<SkinnedMeshRenderer>();
        rt.Scenes.FindAll(bodies);
        int seen = 0;
        foreach (var b in bodies)
        {
            if (!b.IsActiveAndEnabled) continue;
            var chest = b.Transform.Position + new Vector3(0f, 1f, 0f);
            if (!cam.WorldToViewport(chest, 16f / 9f, out var at) || at.X is < 0f or > 1f || at.Y is < 0f or > 1f
                || Vector3.Dot(chest - eye, cam.Transform.Forward) > cam.farClipPlane) continue;
            // In sight: the first thing on the line to the chest is that character (or nothing).
            if (!Physics.Linecast(eye, chest, out var hit) || hit.distance > Vector3.Distance(eye, chest) - 0.6f || Owns(hit.collider!.Transform, b.Transform)) seen++;
        }
        Assert.True(seen >= 3, $"level {level}: the bench view sees {seen} characters");
    }

    // A collider of the character itself: on its body's object, above it (the character) or below it (a bone).
    private static bool Owns(Transform collider, Transform body) => collider.IsChildOf(body) || body.IsChildOf(collider);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
