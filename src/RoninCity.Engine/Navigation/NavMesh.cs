using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// The navigation mesh: a height grid over the walkable ground with the footprints of static solids (grown by the agent
/// radius) cut out. Cells connect to their 8 neighbours when the height step is small and no corner is cut.
/// </summary>
public sealed partial class NavMesh
{
    internal NavMesh(Vector3 origin, float cellSize, int width, int depth, NavBakeSettings settings)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Settings = settings;
        Walkable = new bool[width * depth];
        Height = new float[width * depth];
        Region = new int[width * depth];
        Array.Fill(Height, float.NegativeInfinity);
    }

    /// <summary>World corner (x, z) of cell (0, 0); y is unused.</summary>
    public Vector3 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public NavBakeSettings Settings { get; }
    internal readonly bool[] Walkable;
    internal readonly float[] Height;
    internal readonly int[] Region;

    /// <summary>Number of walkable cells.</summary>
    public int WalkableCount { get; internal set; }

    public int CellX(float x) => (int)MathF.Floor((x - Origin.X) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - Origin.Z) / CellSize);
    internal bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;
    internal int Index(int x, int z) => z * Width + x;

    internal Vector3 CellCenter(int idx)
    {
        int x = idx % Width, z = idx / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, Height[idx], Origin.Z + (z + 0.5f) * CellSize);
    }

    internal int CellOf(Vector3 p)
    {
        int x = CellX(p.X), z = CellZ(p.Z);
        return InGrid(x, z) ? Index(x, z) : -1;
    }

    /// <summary>Whether the point stands on a walkable cell.</summary>
    public bool IsWalkable(Vector3 p)
    {
        int i = CellOf(p);
        return i >= 0 && Walkable[i];
    }

    /// <summary>Ground height of the mesh under the point (the point's own height off the mesh).</summary>
    public float HeightAt(Vector3 p)
    {
        int i = CellOf(p);
        return i >= 0 && Walkable[i] ? Height[i] : p.Y;
    }

    /// <summary>The nearest walkable cell to the point within <paramref name="maxCells"/> rings, or -1.</summary>
    internal int NearestWalkable(Vector3 p, int maxCells, int region = 0)
    {
        int cx = Math.Clamp(CellX(p.X), 0, Width - 1), cz = Math.Clamp(CellZ(p.Z), 0, Depth - 1);
        int best = -1;
        float bestD = float.MaxValue;
        for (int ring = 0; ring <= maxCells; ring++)
        {
            // Once a hit is known, rings further than it cannot hold a nearer cell.
            if (best >= 0 && (ring - 1) * CellSize > MathF.Sqrt(bestD)) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                // The ring's top and bottom rows in full, the rows between only at their two ends.
                int stride = dz == -ring || dz == ring ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += stride)
                {
                    int x = cx + dx, z = cz + dz;
                    if (!InGrid(x, z)) continue;
                    int i = Index(x, z);
                    if (!Passable(i) || (region != 0 && Region[i] != region)) continue;
                    var c = CellCenter(i);
                    float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
        }
        return best;
    }

    /// <summary>The nearest point on the mesh within <paramref name="maxDistance"/> of <paramref name="p"/>.</summary>
    public bool SamplePosition(Vector3 p, out Vector3 onMesh, float maxDistance)
    {
        int i = NearestWalkable(p, Math.Max(1, (int)MathF.Ceiling(maxDistance / CellSize)));
        if (i < 0) { onMesh = p; return false; }
        onMesh = ClampIntoCell(i, p);
        float dx = onMesh.X - p.X, dz = onMesh.Z - p.Z;
        return dx * dx + dz * dz <= maxDistance * maxDistance + 1e-6f;
    }

    /// <summary>The point of cell <paramref name="idx"/> nearest to <paramref name="p"/>, at the cell's height.</summary>
    internal Vector3 ClampIntoCell(int idx, Vector3 p)
    {
        var c = CellCenter(idx);
        // The cell's far edge belongs to the next cell.
        float h = CellSize * 0.5f;
        return new Vector3(Math.Clamp(p.X, c.X - h, c.X + h - 1e-4f), c.Y, Math.Clamp(p.Z, c.Z - h, c.Z + h - 1e-4f));
    }

    /// <summary>Whether an agent can walk straight from <paramref name="from"/> to <paramref name="to"/> over walkable cells.</summary>
    public bool Raycast(Vector3 from, Vector3 to) => !LineClear(from, to);

    /// <summary>Walks the cells under the segment (both neighbours at exact corners); false at a blocked cell or a high step.</summary>
    internal bool LineClear(Vector3 from, Vector3 to)
    {
        int x = CellX(from.X), z = CellZ(from.Z);
        int tx = CellX(to.X), tz = CellZ(to.Z);
        if (!InGrid(x, z) || !InGrid(tx, tz)) return false;
        int cur = Index(x, z);
        if (!Passable(cur)) return false;
        float dx = to.X - from.X, dz = to.Z - from.Z;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float ox = (from.X - Origin.X) / CellSize, oz = (from.Z - Origin.Z) / CellSize;
        float ddx = dx / CellSize, ddz = dz / CellSize;
        float tMaxX = sx > 0 ? (x + 1 - ox) / ddx : sx < 0 ? (x - ox) / ddx : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - oz) / ddz : sz < 0 ? (z - oz) / ddz : float.PositiveInfinity;
        float tDx = sx != 0 ? 1f / MathF.Abs(ddx) : float.PositiveInfinity;
        float tDz = sz != 0 ? 1f / MathF.Abs(ddz) : float.PositiveInfinity;
        float step = Settings.StepHeight;
        int guard = Width + Depth + 4;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            int prev = cur;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells must be open, as for a diagonal step.
                if (!Open(x + sx, z, prev) || !Open(x, z + sz, prev)) return false;
                x += sx; z += sz; tMaxX += tDx; tMaxZ += tDz;
            }
            else if (tMaxX < tMaxZ) { x += sx; tMaxX += tDx; }
            else { z += sz; tMaxZ += tDz; }
            if (!InGrid(x, z)) return false;
            cur = Index(x, z);
            if (!Passable(cur) || MathF.Abs(Height[cur] - Height[prev]) > step) return false;
        }
        return true;

        bool Open(int cx, int cz, int from2) =>
            InGrid(cx, cz) && Passable(Index(cx, cz)) && MathF.Abs(Height[Index(cx, cz)] - Height[from2]) <= step;
    }
}

/// <summary>How the navigation mesh is baked.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Grid cell edge in units (0.25 to 0.5 looks natural after smoothing).</summary>
    public float CellSize { get; init; } = 0.5f;
    /// <summary>Obstacle footprints grow by this much so agents' bodies keep clear of walls.</summary>
    public float AgentRadius { get; init; } = 0.4f;
    /// <summary>Obstacles lower than this above the ground are stepped over; neighbouring cells may differ this much.</summary>
    public float StepHeight { get; init; } = 0.4f;
    /// <summary>Obstacles higher than this above the ground (awnings, bridges) are walked under.</summary>
    public float AgentHeight { get; init; } = 2f;
    /// <summary>Largest grid edge in cells; larger levels get coarser cells.</summary>
    public int MaxCellsPerSide { get; init; } = 2048;
}
