namespace RoninCity.Engine;

/// <summary>
/// Weighted A* over a nav mesh's cells, with its tables kept from search to search so a search allocates nothing once
/// the mesh's size is known. Cells are stamped per search instead of cleared.
/// </summary>
internal sealed class NavPathSearch
{
    private float[]? _g;
    private int[]? _parent, _seen, _closed, _heap, _heapPos;
    private float[]? _f;
    private int _heapCount, _searchStamp;

    /// <summary>The cell the last successful search reached <paramref name="cell"/> from; -1 at its start.</summary>
    internal int Parent(int cell) => _parent![cell];

    /// <summary>Whether <paramref name="goal"/> is reached from <paramref name="start"/> over <paramref name="mesh"/>'s passable cells.</summary>
    internal bool Run(NavMesh mesh, int start, int goal)
    {
        var height = mesh.Height;
        int width = mesh.Width;
        int n = mesh.Walkable.Length;
        if (_g == null || _g.Length != n)
        {
            _g = new float[n]; _f = new float[n]; _parent = new int[n]; _seen = new int[n]; _closed = new int[n];
            _heap = new int[n]; _heapPos = new int[n];
        }
        int stamp = ++_searchStamp;
        _heapCount = 0;
        int gx = goal % width, gz = goal / width;
        _g[start] = 0f;
        _parent![start] = -1;
        _seen![start] = stamp;
        _f![start] = Heuristic(start % width, start / width, gx, gz);
        Push(start);
        const float Diag = 1.41421356f;
        float step = mesh.Settings.StepHeight;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (cur == goal) return true;
            _closed![cur] = stamp;
            int x = cur % width, z = cur / width;
            float h = height[cur];
            for (int k = 0; k < 8; k++)
            {
                int dx = k switch { 0 => 1, 1 => -1, 2 => 0, 3 => 0, 4 => 1, 5 => 1, 6 => -1, _ => -1 };
                int dz = k switch { 0 => 0, 1 => 0, 2 => 1, 3 => -1, 4 => 1, 5 => -1, 6 => 1, _ => -1 };
                int nx = x + dx, nz = z + dz;
                if (!mesh.InGrid(nx, nz)) continue;
                int ni = mesh.Index(nx, nz);
                if (!mesh.Passable(ni) || _closed[ni] == stamp || MathF.Abs(height[ni] - h) > step) continue;
                if (k >= 4)
                {
                    // No corner cutting: both side cells must be open.
                    int a = mesh.Index(x + dx, z), b = mesh.Index(x, z + dz);
                    if (!mesh.Passable(a) || !mesh.Passable(b) || MathF.Abs(height[a] - h) > step || MathF.Abs(height[b] - h) > step) continue;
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
}
