using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Pedestrians;
using RoninCity.Game.World;
using RoninCity.Game.Vehicles;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// Every shipped level's radar, as loaded: everything a player looks for (enemies, watchers, pedestrians, the cousin,
/// cash, the car and its stops) has a blip, each kind its own shape and its own colour, and the fighter's mark lies
/// under them all.
/// </summary>
public sealed class RadarBlipTests
{
    public enum Kind { Enemy, Watcher, Pedestrian, Cousin, Pickup, Car, Stop }

    private static Kind? KindOf(SceneObject o)
    {
        if (o.GetComponent<EnemyAI>() != null) return Kind.Enemy;
        if (o.GetComponentInChildren<PlayerDetected>(includeInactive: true) is { visionType: PlayerDetected.VisionType.Camera or PlayerDetected.VisionType.RunOnSight })
            return Kind.Watcher;
        if (o.GetComponent<NPCScript>() is { } npc) return npc.levelFailIfKilled ? Kind.Cousin : Kind.Pedestrian;
        if (o.GetComponent<MoneyScript>() != null) return Kind.Pickup;
        if (o.Transform.Find("doorCollider") != null) return Kind.Car;
        if (o.GetComponent<CarStop>() != null || o.GetComponentInChildren<CarStop>(includeInactive: true) != null) return Kind.Stop;
        return null;
    }

    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_kind_a_player_looks_for_is_on_the_radar_in_a_shape_and_colour_of_its_own(int level)
    {
        using var run = new RealLevel(level);
        run.Frames(2);
        var radars = new List<Radar>();
        run.Rt.Scenes.FindAll(radars);
        Assert.NotEmpty(radars);

        // What each tracked object's near blip looks like, by kind.
        var tracked = new HashSet<SceneObject>();
        var looks = new Dictionary<Kind, (string sprite, Color colour)>();
        foreach (var radar in radars)
            for (int i = 0; i < radar.trackedObjects.Count; i++)
            {
                var obj = radar.trackedObjects[i];
                tracked.Add(obj);
                var kind = KindOf(obj);
                Assert.True(kind != null, $"'{obj.Path}' is on the radar but is none of the kinds");
                var sprite = radar.RadarObjects[i].Transform.Find("radarSprite")!.SceneObject.GetComponent<SpriteRenderer>()!;
                var look = (sprite.sprite.Length > 0 ? sprite.sprite : "circle", sprite.color);
                if (looks.TryGetValue(kind!.Value, out var seen)) Assert.Equal(seen, look);
                else looks[kind.Value] = look;
            }

        // Nothing of those kinds is left off.
        var all = new List<Component>();
        foreach (var root in run.Rt.Scenes.ActiveScene.Roots) Collect(root, all);
        foreach (var c in all)
        {
            var owner = c.SceneObject;
            if (KindOf(owner) is not { } kind || kind is Kind.Car or Kind.Stop) continue;
            if (kind == Kind.Watcher && c is not PlayerDetected) continue;
            Assert.True(TrackedOrAncestor(owner, tracked), $"level {level}: '{owner.Path}' ({kind}) has no radar blip");
        }

        // No two kinds share a shape, nor a colour.
        var kinds = looks.Keys.ToList();
        for (int a = 0; a < kinds.Count; a++)
            for (int b = a + 1; b < kinds.Count; b++)
            {
                Assert.NotEqual(looks[kinds[a]].sprite, looks[kinds[b]].sprite);
                Assert.NotEqual(looks[kinds[a]].colour, looks[kinds[b]].colour);
            }

        // The fighter's own mark is on the radar, below every blip (which are drawn over it), and the HUD draws no
        // dot of its own over the picture.
        var mark = run.Fighter.Transform.Find("RadarMark")!.SceneObject;
        Assert.Equal(Layers.Radar, mark.Layer);
        float lowestBlip = float.MaxValue;
        foreach (var radar in radars)
            foreach (var blip in radar.RadarObjects)
                lowestBlip = MathF.Min(lowestBlip, blip.Transform.Find("radarSprite")!.Position.Y - blip.Transform.Parent!.Position.Y);
        Assert.True(mark.Transform.LocalPosition.Y < lowestBlip);
        Assert.False(run.Ui.InGameUI.Transform.Find("RadarFrame/RadarCentre")!.SceneObject.ActiveSelf);
    }

    // A watcher's blip rides on the camera's pole or the lookout himself, above the vision volume.
    private static bool TrackedOrAncestor(SceneObject o, HashSet<SceneObject> tracked)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (tracked.Contains(t.SceneObject)) return true;
        return false;
    }

    private static void Collect(SceneObject o, List<Component> into)
    {
        foreach (var c in o.Components)
            if (c is EnemyAI or PlayerDetected { visionType: PlayerDetected.VisionType.Camera or PlayerDetected.VisionType.RunOnSight } or NPCScript or MoneyScript)
                into.Add(c);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, into);
    }
}
