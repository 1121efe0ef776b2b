using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

public sealed partial class OrbitCamera
{
    /// <summary>Real seconds between looks for enemies (the tag search walks the scene).</summary>
    private const float SearchInterval = 0.2f;
    /// <summary>An enemy's chest, as a share of the fighter's pivot height above his feet.</summary>
    private const float ChestShareOfPivot = 0.8f;

    private readonly List<SceneObject> _enemies = new();
    private SceneObject? _nearest;
    private float _sinceSearch = float.MaxValue;

    // The nearest living enemy within fight range that the fighter's pivot can see (nothing solid in between), and
    // how many living enemies stand within that range at all. Enemies lose their tag when they die.
    private SceneObject? LookForFight(Vector3 from)
    {
        _sinceSearch += Time.UnscaledDeltaTime;
        if (_sinceSearch < SearchInterval && (_nearest == null || (_nearest.Exists() && _nearest.Tag == enemyTag && _nearest.ActiveInHierarchy)))
            return _nearest;
        _sinceSearch = 0f;
        _nearest = null;
        _enemies.Clear();
        Scenes.FindAllWithTag(enemyTag, _enemies);
        float range2 = fightRange * fightRange, best = range2;
        int mask = obstacleLayers & ~(1 << target!.SceneObject.Layer);
        int inRange = 0;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            var chest = e.Transform.Position + new Vector3(0f, pivotHeight * ChestShareOfPivot, 0f);
            float d2 = Vector3.DistanceSquared(new Vector3(chest.X, 0f, chest.Z), new Vector3(from.X, 0f, from.Z));
            if (d2 >= range2) continue;
            inRange++;
            if (d2 >= best) continue;
            if (Physics.Linecast(from, chest, out var hit, mask) && !IsPartOf(hit.collider.SceneObject, e)) continue;
            best = d2;
            _nearest = e;
        }
        enemiesInRange = _nearest == null ? 0 : inRange;
        _enemies.Clear();
        return _nearest;
    }

    private static bool IsPartOf(SceneObject hit, SceneObject root)
    {
        for (var t = hit.Transform; t != null; t = t.Parent) if (t.SceneObject == root) return true;
        return false;
    }
}
