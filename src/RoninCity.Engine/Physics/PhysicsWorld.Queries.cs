using System.Numerics;

namespace RoninCity.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Finds the nearest solid collider along a swept sphere (radius 0 for a ray).</summary>
    private struct CastVisitor : ICellVisitor
    {
        public Vector3 Origin, Dir, InvDir;
        public float Radius;
        public int Mask;
        public int Stamp;
        public Collider? IgnoreCollider;
        public Rigidbody? IgnoreBody;
        public Transform? IgnoreRoot;
        public float Best;
        public Collider? Hit;
        public Vector3 Normal, Point;

        public readonly float BestT => Best;

        public void Visit(List<int> slots, SpatialGrid grid)
        {
            for (int i = 0; i < slots.Count; i++)
            {
                int slot = slots[i];
                if (!grid.FirstVisit(slot, Stamp)) continue;
                // Bounds first: they sit in the grid's dense arrays, the collider is only read when the ray may hit it.
                if (!Geometry.RayAabb(grid.MinOf(slot), grid.MaxOf(slot), Radius, Origin, InvDir, Best, out _)) continue;
                var c = grid.ColliderAt(slot);
                if (c.isTrigger || (Mask & (1 << c.SceneObject.Layer)) == 0) continue;
                if (c == IgnoreCollider || (IgnoreBody != null && c.Body == IgnoreBody)) continue;
                if (IgnoreRoot != null && IsAncestorOrSame(IgnoreRoot, c.Transform)) continue;
                ref readonly var s = ref c.Shape;
                if (Geometry.Cast(s, Origin, Dir, Radius, Best, out float t, out var n, out var p) && t < Best)
                {
                    Best = t;
                    Hit = c;
                    Normal = n;
                    Point = p;
                }
            }
        }
    }

    private static Vector3 Inverse(Vector3 d) => new(
        MathF.Abs(d.X) > 1e-12f ? 1f / d.X : 1e30f,
        MathF.Abs(d.Y) > 1e-12f ? 1f / d.Y : 1e30f,
        MathF.Abs(d.Z) > 1e-12f ? 1f / d.Z : 1e30f);

    private bool CastCore(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, out RaycastHit hit,
        Collider? ignoreCollider = null, Rigidbody? ignoreBody = null, Transform? ignoreRoot = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        SyncForQuery();
        var d = direction / len;
        var v = new CastVisitor
        {
            Origin = origin, Dir = d, InvDir = Inverse(d), Radius = MathF.Max(radius, 0f), Mask = layerMask, Stamp = _grid.NewStamp(),
            IgnoreCollider = ignoreCollider, IgnoreBody = ignoreBody, IgnoreRoot = ignoreRoot, Best = maxDistance,
        };
        _grid.Cast(origin, d, maxDistance, v.Radius, ref v);
        if (v.Hit == null) return false;
        hit = new RaycastHit { collider = v.Hit, point = v.Point, normal = v.Normal, distance = v.Best };
        return true;
    }

    /// <summary>
    /// Casts a ray and reports the first solid collider it meets. Trigger volumes, layers outside
    /// <paramref name="layerMask"/> (by default everything but "Ignore Raycast") and a collider the ray starts inside are passed through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        CastCore(origin, direction, 0f, maxDistance, layerMask, out hit);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>, passing through the colliders of <paramref name="ignoreBody"/> (a car's wheels looking for the road).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignoreBody) =>
        CastCore(origin, direction, 0f, maxDistance, layerMask, out hit, ignoreBody: ignoreBody);

    /// <inheritdoc cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastCore(origin, direction, 0f, maxDistance, layerMask, out _);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/> and reports
    /// the first solid collider it touches; the hit point is on that collider's surface. Colliders the sphere overlaps at the
    /// start are not reported. Same filters as <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        CastCore(origin, direction, radius, maxDistance, layerMask, out hit);

    /// <summary>Whether any solid collider lies on the segment from <paramref name="start"/> to <paramref name="end"/>; the first one in <paramref name="hit"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-9f) { hit = default; return false; }
        return CastCore(start, d, 0f, len, layerMask, out hit);
    }

    /// <inheritdoc cref="Linecast(Vector3, Vector3, out RaycastHit, int)"/>
    public bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) => Linecast(start, end, out _, layerMask);

    /// <summary>
    /// Appends to <paramref name="results"/> every collider in <paramref name="layerMask"/> that overlaps the sphere (trigger volumes
    /// only when <paramref name="includeTriggers"/>); returns how many were added. Allocates nothing when the list has room.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        SyncForQuery();
        int before = results.Count;
        var probe = WorldShape.Sphere(center, MathF.Max(radius, 0f));
        _candidates.Clear();
        _grid.Query(probe.Min, probe.Max, _candidates);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if ((c.isTrigger && !includeTriggers) || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (!probe.BoundsOverlap(c.Shape, 0f)) continue;
            if (Geometry.SignedDistance(probe, c.Shape, out _, out _) <= 0f) results.Add(c);
        }
        _candidates.Clear();
        return results.Count - before;
    }

    /// <summary>The colliders overlapping the sphere, as a new array (for one-off use; the list form allocates nothing).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Whether any solid collider in <paramref name="layerMask"/> overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        SyncForQuery();
        var probe = WorldShape.Sphere(center, MathF.Max(radius, 0f));
        _candidates.Clear();
        _grid.Query(probe.Min, probe.Max, _candidates);
        bool any = false;
        for (int i = 0; i < _candidates.Count && !any; i++)
        {
            var c = _candidates[i];
            if (c.isTrigger || (layerMask & (1 << c.SceneObject.Layer)) == 0 || !probe.BoundsOverlap(c.Shape, 0f)) continue;
            any = Geometry.SignedDistance(probe, c.Shape, out _, out _) <= 0f;
        }
        _candidates.Clear();
        return any;
    }
}
