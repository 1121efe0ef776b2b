using System.Numerics;

namespace RoninCity.Engine;

/// <summary>Whether a path reaches its destination.</summary>
public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

public sealed partial class NavMesh
{
    // The grid search's own tables, reused by every search on this mesh (one thread, one search at a time).
    private readonly NavPathSearch _search = new();
    // The smoothing's cell chain.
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
        if (!_search.Run(this, s, g))
        {
            // Walled off by avoided areas: the caller falls back to the plain path.
            if (_avoid.Active) return NavMeshPathStatus.PathInvalid;
            corners.Add(goalPoint);
            return NavMeshPathStatus.PathPartial;
        }
        Smooth(startPoint, goalPoint, corners);
        return status;
    }

    /// <summary>
    /// String-pulls the cell chain: from each corner, on to the farthest cell still in straight sight, found by doubling the
    /// look-ahead and then halving back (so a long straight street costs a few sight tests, not one per cell).
    /// </summary>
    private void Smooth(Vector3 startPoint, Vector3 goalPoint, List<Vector3> corners)
    {
        _cells.Clear();
        for (int c = CellOf(goalPoint); c >= 0; c = _search.Parent(c)) _cells.Add(c);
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
