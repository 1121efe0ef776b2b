using System.Numerics;

namespace RoninCity.Engine;

/// <summary>Receives the collider slots of the grid cells a cast passes; <see cref="BestT"/> lets the walk stop early.</summary>
internal interface ICellVisitor
{
    float BestT { get; }
    void Visit(List<int> slots, SpatialGrid grid);
}

/// <summary>
/// Broad phase for queries and contacts: colliders hashed by their footprint on the ground plane (a city is wide and
/// flat). Each collider has a slot whose bounds live in one dense array, so rejecting a candidate never touches the
/// collider itself. Very large colliders (the ground, long walls) sit in one list that every query looks at.
/// </summary>
internal sealed class SpatialGrid
{
    private const int BucketBits = 14;
    private const int BucketMask = (1 << BucketBits) - 1;
    private const int BigCellCount = 256;

    // Cell indices are clamped to this range, so a collider placed absurdly far away (or at infinity) lands in an
    // edge cell instead of overflowing the index; walks over more cells than the grid has colliders scan the slots.
    private const int CellLimit = 1 << 22;
    private const int MinScanCells = 4096;

    private readonly List<int>?[] _buckets = new List<int>?[1 << BucketBits];
    private readonly List<int> _big = new();
    private readonly List<int> _all = new();
    private readonly float _cell;
    private readonly float _inv;
    private int _minX = int.MaxValue, _minZ = int.MaxValue, _maxX = int.MinValue, _maxZ = int.MinValue;

    private Collider?[] _slots = new Collider?[256];
    private Vector3[] _min = new Vector3[256], _max = new Vector3[256];
    private int[] _seen = new int[256];
    private int[] _x0 = new int[256], _z0 = new int[256], _x1 = new int[256], _z1 = new int[256];
    private bool[] _isBig = new bool[256];
    private readonly Stack<int> _free = new();
    private int _slotCount;
    private int _stamp;

    public SpatialGrid(float cellSize = 4f)
    {
        _cell = cellSize;
        _inv = 1f / cellSize;
    }

    public float CellSize => _cell;

    /// <summary>Creates every bucket up front, so movers reaching new cells never allocate.</summary>
    public void Prepare()
    {
        for (int i = 0; i < _buckets.Length; i++) _buckets[i] ??= new List<int>(32);
    }

    private static int Hash(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & BucketMask);

    private int CellOf(float v)
    {
        float c = MathF.Floor(v * _inv);
        if (c >= CellLimit) return CellLimit;
        if (c > -CellLimit) return (int)c;
        return float.IsNaN(c) ? 0 : -CellLimit;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Cells beyond which walking them costs more than looking at every collider.</summary>
    private long ScanThreshold => Math.Max(MinScanCells, 4L * _slotCount);

    public Collider ColliderAt(int slot) => _slots[slot]!;
    public Vector3 MinOf(int slot) => _min[slot];
    public Vector3 MaxOf(int slot) => _max[slot];

    /// <summary>A fresh stamp for one query; <see cref="FirstVisit"/> then answers each slot once.</summary>
    public int NewStamp() => ++_stamp;

    public bool FirstVisit(int slot, int stamp)
    {
        if (_seen[slot] == stamp) return false;
        _seen[slot] = stamp;
        return true;
    }

    public void Insert(Collider c)
    {
        int slot = _free.Count > 0 ? _free.Pop() : _slotCount++;
        if (slot >= _slots.Length) Grow();
        c.GridSlot = slot;
        _slots[slot] = c;
        _seen[slot] = 0;
        ref readonly var s = ref c.Shape;
        _min[slot] = s.Min;
        _max[slot] = s.Max;
        File(slot);
    }

    private void File(int slot)
    {
        var min = _min[slot];
        var max = _max[slot];
        int x0 = CellOf(min.X), z0 = CellOf(min.Z), x1 = CellOf(max.X), z1 = CellOf(max.Z);
        _x0[slot] = x0; _z0[slot] = z0; _x1[slot] = x1; _z1[slot] = z1;
        if (!IsFinite(min) || !IsFinite(max))
        {
            // Bounds with NaN or infinity meet nothing; keep the slot out of every cell until they are sane again.
            _isBig[slot] = true;
            return;
        }
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > BigCellCount)
        {
            _isBig[slot] = true;
            _big.Add(slot);
            return;
        }
        _isBig[slot] = false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                (_buckets[Hash(x, z)] ??= new List<int>(4)).Add(slot);
        if (x0 < _minX) _minX = x0;
        if (z0 < _minZ) _minZ = z0;
        if (x1 > _maxX) _maxX = x1;
        if (z1 > _maxZ) _maxZ = z1;
    }

    private void Unfile(int slot)
    {
        if (_isBig[slot])
        {
            _big.Remove(slot);
            return;
        }
        for (int x = _x0[slot]; x <= _x1[slot]; x++)
            for (int z = _z0[slot]; z <= _z1[slot]; z++)
                _buckets[Hash(x, z)]?.Remove(slot);
    }

    private void Grow()
    {
        int n = _slots.Length * 2;
        Array.Resize(ref _slots, n);
        Array.Resize(ref _min, n);
        Array.Resize(ref _max, n);
        Array.Resize(ref _seen, n);
        Array.Resize(ref _x0, n);
        Array.Resize(ref _z0, n);
        Array.Resize(ref _x1, n);
        Array.Resize(ref _z1, n);
        Array.Resize(ref _isBig, n);
    }

    public void Remove(Collider c)
    {
        int slot = c.GridSlot;
        if (slot < 0) return;
        Unfile(slot);
        _slots[slot] = null;
        _free.Push(slot);
        c.GridSlot = -1;
    }

    /// <summary>Takes a collider's new bounds; re-files it only when its cells changed.</summary>
    public void Update(Collider c)
    {
        int slot = c.GridSlot;
        if (slot < 0) return;
        ref readonly var s = ref c.Shape;
        _min[slot] = s.Min;
        _max[slot] = s.Max;
        if (!_isBig[slot] && CellOf(s.Min.X) == _x0[slot] && CellOf(s.Min.Z) == _z0[slot] &&
            CellOf(s.Max.X) == _x1[slot] && CellOf(s.Max.Z) == _z1[slot])
            return;
        Unfile(slot);
        File(slot);
    }

    /// <summary>Appends every collider whose bounds meet the box, once each.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        int stamp = NewStamp();
        Collect(_big, min, max, stamp, results);
        int x0 = Math.Max(CellOf(min.X), _minX), z0 = Math.Max(CellOf(min.Z), _minZ);
        int x1 = Math.Min(CellOf(max.X), _maxX), z1 = Math.Min(CellOf(max.Z), _maxZ);
        if (x1 >= x0 && z1 >= z0 && (long)(x1 - x0 + 1) * (z1 - z0 + 1) > ScanThreshold)
        {
            CollectAll(min, max, stamp, results);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var b = _buckets[Hash(x, z)];
                if (b != null && b.Count > 0) Collect(b, min, max, stamp, results);
            }
    }

    private void CollectAll(Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        for (int s = 0; s < _slotCount; s++)
        {
            if (_slots[s] == null || _seen[s] == stamp || !IsFinite(_min[s]) || !IsFinite(_max[s])) continue;
            _seen[s] = stamp;
            var lo = _min[s];
            var hi = _max[s];
            if (lo.X > max.X || hi.X < min.X || lo.Y > max.Y || hi.Y < min.Y || lo.Z > max.Z || hi.Z < min.Z) continue;
            results.Add(_slots[s]!);
        }
    }

    private void Collect(List<int> slots, Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            int s = slots[i];
            if (_seen[s] == stamp) continue;
            _seen[s] = stamp;
            var lo = _min[s];
            var hi = _max[s];
            if (lo.X > max.X || hi.X < min.X || lo.Y > max.Y || hi.Y < min.Y || lo.Z > max.Z || hi.Z < min.Z) continue;
            results.Add(_slots[s]!);
        }
    }

    /// <summary>
    /// Walks the cells along a ray (unit direction) up to <paramref name="maxT"/>, each widened by
    /// <paramref name="radius"/>, nearest first; stops once the visitor's best hit lies before the current cell's exit.
    /// </summary>
    public void Cast<TVisitor>(Vector3 o, Vector3 d, float maxT, float radius, ref TVisitor visitor) where TVisitor : struct, ICellVisitor
    {
        if (_big.Count > 0) visitor.Visit(_big, this);
        if (_minX > _maxX) return;

        // Clip the ray to the populated rectangle (grown by the radius) so unbounded rays end.
        float pad = radius + 1e-3f;
        float rx0 = _minX * _cell - pad, rx1 = (_maxX + 1) * _cell + pad;
        float rz0 = _minZ * _cell - pad, rz1 = (_maxZ + 1) * _cell + pad;
        float t0 = 0f, t1 = maxT;
        if (!ClipSlab(o.X, d.X, rx0, rx1, ref t0, ref t1) || !ClipSlab(o.Z, d.Z, rz0, rz1, ref t0, ref t1)) return;

        // A wide cast or a long walk over a sparse grid costs more than testing every collider once.
        float horizontal = MathF.Abs(d.X) + MathF.Abs(d.Z);
        float cells = horizontal < 1e-6f ? 1f : (t1 - t0) * horizontal * _inv + 2f;
        float width = 2f * MathF.Ceiling(radius * _inv) + 1f;
        if (!(cells * width * width <= ScanThreshold))
        {
            _all.Clear();
            for (int s = 0; s < _slotCount; s++)
                if (_slots[s] != null && !_isBig[s]) _all.Add(s);
            visitor.Visit(_all, this);
            return;
        }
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
                    if (b != null && b.Count > 0) visitor.Visit(b, this);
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
}
