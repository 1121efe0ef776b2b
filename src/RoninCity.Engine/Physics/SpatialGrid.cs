using System.Numerics;

namespace RoninCity.Engine;

/// <summary>Receives the colliders of the grid cells a cast passes; <see cref="BestT"/> lets the walk stop early.</summary>
internal interface ICellVisitor
{
    float BestT { get; }
    void Visit(List<Collider> colliders);
}

/// <summary>
/// Broad phase for queries and contacts: colliders hashed by their footprint on the ground plane (a city is wide and
/// flat). Very large colliders (the ground, long walls) sit in one list that every query looks at.
/// </summary>
internal sealed class SpatialGrid
{
    private const int BucketBits = 14;
    private const int BucketMask = (1 << BucketBits) - 1;
    private const int BigCellCount = 256;

    private readonly List<Collider>?[] _buckets = new List<Collider>?[1 << BucketBits];
    private readonly List<Collider> _big = new();
    private readonly float _cell;
    private readonly float _inv;
    private int _minX = int.MaxValue, _minZ = int.MaxValue, _maxX = int.MinValue, _maxZ = int.MinValue;

    public SpatialGrid(float cellSize = 4f)
    {
        _cell = cellSize;
        _inv = 1f / cellSize;
    }

    public float CellSize => _cell;
    public List<Collider> Big => _big;

    private static int Hash(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & BucketMask);

    private int CellOf(float v) => (int)MathF.Floor(v * _inv);

    public void Insert(Collider c)
    {
        ref readonly var s = ref c.Shape;
        int x0 = CellOf(s.Min.X), z0 = CellOf(s.Min.Z), x1 = CellOf(s.Max.X), z1 = CellOf(s.Max.Z);
        c.GridX0 = x0; c.GridZ0 = z0; c.GridX1 = x1; c.GridZ1 = z1;
        c.InGrid = true;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > BigCellCount)
        {
            c.InBigList = true;
            _big.Add(c);
            return;
        }
        c.InBigList = false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int h = Hash(x, z);
                (_buckets[h] ??= new List<Collider>(8)).Add(c);
            }
        if (x0 < _minX) _minX = x0;
        if (z0 < _minZ) _minZ = z0;
        if (x1 > _maxX) _maxX = x1;
        if (z1 > _maxZ) _maxZ = z1;
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.InBigList)
        {
            _big.Remove(c);
            c.InBigList = false;
            return;
        }
        for (int x = c.GridX0; x <= c.GridX1; x++)
            for (int z = c.GridZ0; z <= c.GridZ1; z++)
                _buckets[Hash(x, z)]?.Remove(c);
    }

    /// <summary>Re-files a collider whose shape changed; cheap when it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        ref readonly var s = ref c.Shape;
        if (c.InGrid && !c.InBigList &&
            CellOf(s.Min.X) == c.GridX0 && CellOf(s.Min.Z) == c.GridZ0 && CellOf(s.Max.X) == c.GridX1 && CellOf(s.Max.Z) == c.GridZ1)
            return;
        Remove(c);
        Insert(c);
    }

    /// <summary>Visits the colliders whose cells meet the box; each collider once per <paramref name="stamp"/>.</summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        for (int i = 0; i < _big.Count; i++)
        {
            var c = _big[i];
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            results.Add(c);
        }
        int x0 = Math.Max(CellOf(min.X), _minX), z0 = Math.Max(CellOf(min.Z), _minZ);
        int x1 = Math.Min(CellOf(max.X), _maxX), z1 = Math.Min(CellOf(max.Z), _maxZ);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var b = _buckets[Hash(x, z)];
                if (b == null) continue;
                for (int i = 0; i < b.Count; i++)
                {
                    var c = b[i];
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    results.Add(c);
                }
            }
    }

    /// <summary>
    /// Walks the cells along a ray (unit direction) up to <paramref name="maxT"/>, each widened by
    /// <paramref name="radius"/>, nearest first; stops once the visitor's best hit lies before the current cell's exit.
    /// </summary>
    public void Cast<TVisitor>(Vector3 o, Vector3 d, float maxT, float radius, ref TVisitor visitor) where TVisitor : struct, ICellVisitor
    {
        if (_big.Count > 0) visitor.Visit(_big);
        if (_minX > _maxX) return;

        // Clip the ray to the populated rectangle (grown by the radius) so unbounded rays end.
        float pad = radius + 1e-3f;
        float rx0 = _minX * _cell - pad, rx1 = (_maxX + 1) * _cell + pad;
        float rz0 = _minZ * _cell - pad, rz1 = (_maxZ + 1) * _cell + pad;
        float t0 = 0f, t1 = maxT;
        if (!ClipSlab(o.X, d.X, rx0, rx1, ref t0, ref t1) || !ClipSlab(o.Z, d.Z, rz0, rz1, ref t0, ref t1)) return;

        int k = radius > 0f ? (int)MathF.Ceiling(radius * _inv) : 0;
        float px = o.X + d.X * t0, pz = o.Z + d.Z * t0;
        int ix = CellOf(px), iz = CellOf(pz);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? _cell / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? _cell / MathF.Abs(d.Z) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? t0 + ((ix + 1) * _cell - px) / d.X : stepX < 0 ? t0 + (ix * _cell - px) / d.X : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? t0 + ((iz + 1) * _cell - pz) / d.Z : stepZ < 0 ? t0 + (iz * _cell - pz) / d.Z : float.PositiveInfinity;

        for (int guard = 0; guard < 1_000_000; guard++)
        {
            for (int x = ix - k; x <= ix + k; x++)
                for (int z = iz - k; z <= iz + k; z++)
                {
                    var b = _buckets[Hash(x, z)];
                    if (b != null && b.Count > 0) visitor.Visit(b);
                }
            float tExit = MathF.Min(tMaxX, tMaxZ);
            if (visitor.BestT <= tExit || tExit > t1) return;
            if (tMaxX < tMaxZ) { ix += stepX; tMaxX += tDeltaX; }
            else { iz += stepZ; tMaxZ += tDeltaZ; }
        }
    }

    private static bool ClipSlab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    public void Clear()
    {
        foreach (var b in _buckets) b?.Clear();
        _big.Clear();
        _minX = _minZ = int.MaxValue;
        _maxX = _maxZ = int.MinValue;
    }
}
