using System.Numerics;

namespace RoninCity.Engine;

/// <summary>Whether a path reaches its destination.</summary>
public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

public sealed partial class NavMesh
{
    // Search state, reused by every search on this mesh (one thread, one search at a time).
    private float[]? _g;
    private int[]? _parent, _seen, _closed, _heap, _heapPos;
    private float[]? _f;
    private int _heapCount, _searchStamp;
    private readonly List<int> _cells = new(2048);

    /// <summary>Number of path searches run on this mesh.</summary>
    public int SearchCount { get; private set; }

    /// <summary>
    /// Fills <paramref name="corners"/> with a smoothed path from <paramref name="start"/> towards <paramref name="goal"/>
    /// (the first corner is the start on the mesh). When the goal is off the mesh or cannot be reached, the path ends at the
    /// reachable point nearest to it and the status is <see cref="NavMeshPathStatus.PathPartial"/>.
    /// </summary>
    public NavMeshPathStatus FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        int s = CellOf(start);
        if (s < 0 || !Walkable[s]) s = NearestWalkable(start, 8);
        if (s < 0) return NavMeshPathStatus.PathInvalid;
        int region = Region[s];
        var startPoint = ClampIntoCell(s, start);
        int g = CellOf(goal);
        var status = NavMeshPathStatus.PathComplete;
        if (g < 0 || !Passable(g) || Region[g] != region)
        {
            status = NavMeshPathStatus.PathPartial;
            g = NearestWalkable(goal, Math.Max(Width, Depth), region);
            if (g < 0) return NavMeshPathStatus.PathInvalid;
        }
        var goalPoint = ClampIntoCell(g, goal);
        SearchCount++;
        corners.Add(startPoint);
        if (s == g || LineClear(startPoint, goalPoint))
        {
            corners.Add(goalPoint);
            return status;
        }
        if (!AStar(s, g))
        {
            // Walled off by avoided areas: the caller falls back to the plain path.
            if (_avoiding) return NavMeshPathStatus.PathInvalid;
            corners.Add(goalPoint);
            return NavMeshPathStatus.PathPartial;
        }
        Smooth(startPoint, goalPoint, corners);
        return status;
    }

    private bool AStar(int start, int goal)
    {
        int n = Walkable.Length;
        if (_g == null || _g.Length != n)
        {
            _g = new float[n]; _f = new float[n]; _parent = new int[n]; _seen = new int[n]; _closed = new int[n];
            _heap = new int[n]; _heapPos = new int[n];
        }
        int stamp = ++_searchStamp;
        _heapCount = 0;
        int gx = goal % Width, gz = goal / Width;
        _g[start] = 0f;
        _parent![start] = -1;
        _seen![start] = stamp;
        _f![start] = Heuristic(start % Width, start / Width, gx, gz);
        Push(start);
        const float Diag = 1.41421356f;
        float step = Settings.StepHeight;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (cur == goal) return true;
            _closed![cur] = stamp;
            int x = cur % Width, z = cur / Width;
            float h = Height[cur];
            for (int k = 0; k < 8; k++)
            {
                int dx = k switch { 0 => 1, 1 => -1, 2 => 0, 3 => 0, 4 => 1, 5 => 1, 6 => -1, _ => -1 };
                int dz = k switch { 0 => 0, 1 => 0, 2 => 1, 3 => -1, 4 => 1, 5 => -1, 6 => 1, _ => -1 };
                int nx = x + dx, nz = z + dz;
                if (!InGrid(nx, nz)) continue;
                int ni = Index(nx, nz);
                if (!Passable(ni) || _closed[ni] == stamp || MathF.Abs(Height[ni] - h) > step) continue;
                if (k >= 4)
                {
                    // No corner cutting: both side cells must be open.
                    int a = Index(x + dx, z), b = Index(x, z + dz);
                    if (!Passable(a) || !Passable(b) || MathF.Abs(Height[a] - h) > step || MathF.Abs(Height[b] - h) > step) continue;
                }
                float ng = _g[cur] + (k >= 4 ? Diag : 1f);
                if (_seen[ni] == stamp && ng >= _g[ni]) continue;
                _g[ni] = ng;
                _parent[ni] = cur;
                _f[ni] = ng + Heuristic(nx, nz, gx, gz);
                if (_seen[ni] == stamp && _heapPos![ni] >= 0) SiftUp(_heapPos[ni]);
                else { _seen[ni] = stamp; Push(ni); }
            }
        }
        return false;
    }

    /// <summary>
    /// Weighted A*: the search heads for the goal instead of widening through equally good streets. The grid path may be
    /// a little longer than the best, but string pulling straightens it (in a city grid the smoothed paths come out within
    /// a fraction of a percent of the best ones) and the search is an order of magnitude faster.
    /// </summary>
    private const float HeuristicWeight = 2f;

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return (dx > dz ? dx + 0.41421356f * dz : dz + 0.41421356f * dx) * HeuristicWeight;
    }

    private void Push(int i)
    {
        _heap![_heapCount] = i;
        _heapPos![i] = _heapCount;
        _heapCount++;
        SiftUp(_heapCount - 1);
    }

    private int Pop()
    {
        int top = _heap![0];
        _heapPos![top] = -1;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapPos[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int pos)
    {
        var heap = _heap!;
        int item = heap[pos];
        float f = _f![item];
        while (pos > 0)
        {
            int parent = (pos - 1) >> 1;
            if (_f[heap[parent]] <= f) break;
            heap[pos] = heap[parent];
            _heapPos![heap[pos]] = pos;
            pos = parent;
        }
        heap[pos] = item;
        _heapPos![item] = pos;
    }

    private void SiftDown(int pos)
    {
        var heap = _heap!;
        int item = heap[pos];
        float f = _f![item];
        while (true)
        {
            int child = pos * 2 + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _f[heap[child + 1]] < _f[heap[child]]) child++;
            if (_f[heap[child]] >= f) break;
            heap[pos] = heap[child];
            _heapPos![heap[pos]] = pos;
            pos = child;
        }
        heap[pos] = item;
        _heapPos![item] = pos;
    }

    /// <summary>
    /// String-pulls the cell chain: from each corner, on to the farthest cell still in straight sight, found by doubling the
    /// look-ahead and then halving back (so a long straight street costs a few sight tests, not one per cell).
    /// </summary>
    private void Smooth(Vector3 startPoint, Vector3 goalPoint, List<Vector3> corners)
    {
        _cells.Clear();
        for (int c = CellOf(goalPoint); c >= 0; c = _parent![c]) _cells.Add(c);
        _cells.Reverse();
        var anchor = startPoint;
        int i = 0, last = _cells.Count - 1;
        while (i < last)
        {
            if (LineClear(anchor, goalPoint)) break;
            int good = i + 1, step = 2;
            int bad = -1;
            while (good + step <= last)
            {
                if (!LineClear(anchor, CellCenter(_cells[good + step]))) { bad = good + step; break; }
                good += step;
                step *= 2;
            }
            if (bad < 0) bad = last + 1;
            while (bad - good > 1)
            {
                int mid = (good + bad) / 2;
                if (LineClear(anchor, CellCenter(_cells[mid]))) good = mid;
                else bad = mid;
            }
            anchor = CellCenter(_cells[good]);
            corners.Add(anchor);
            i = good;
        }
        corners.Add(goalPoint);
    }
}
