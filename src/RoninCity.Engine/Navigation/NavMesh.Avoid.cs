using System.Numerics;

namespace RoninCity.Engine;

/// <summary>A flat rectangle on the ground that a path search keeps out of (what a camera or a lookout watches).</summary>
public readonly struct NavAvoidArea(Vector3 center, Quaternion rotation, Vector2 halfSize)
{
    public readonly Vector3 Center = center;
    /// <summary>Only the turn about the vertical axis counts.</summary>
    public readonly Quaternion Rotation = rotation;
    /// <summary>Half the width (local x) and half the depth (local z).</summary>
    public readonly Vector2 HalfSize = halfSize;

    public bool Contains(Vector3 p)
    {
        var local = Vector3.Transform(p - Center, Quaternion.Conjugate(Rotation));
        return MathF.Abs(local.X) <= HalfSize.X && MathF.Abs(local.Z) <= HalfSize.Y;
    }
}

public sealed partial class NavMesh
{
    // Cells marked with the current stamp are closed to the search under way; outside a search nothing is marked.
    private int[]? _avoidMark;
    private int _avoidStamp;
    private bool _avoiding;

    /// <summary>
    /// As <see cref="FindPath(Vector3, Vector3, List{Vector3})"/>, keeping out of <paramref name="avoid"/>. An area the start
    /// stands in is ignored (the way out of it is the plain way); a goal inside an area is reached only to the nearest open
    /// point (the path is then partial). When the areas wall the goal off, the plain path is returned.
    /// </summary>
    public NavMeshPathStatus FindPath(Vector3 start, Vector3 goal, List<Vector3> corners, List<NavAvoidArea> avoid)
    {
        if (avoid.Count == 0) return FindPath(start, goal, corners);
        MarkAvoided(start, avoid);
        NavMeshPathStatus status;
        try
        {
            _avoiding = true;
            status = FindPath(start, goal, corners);
        }
        finally
        {
            _avoiding = false;
        }
        return status == NavMeshPathStatus.PathInvalid ? FindPath(start, goal, corners) : status;
    }

    private void MarkAvoided(Vector3 start, List<NavAvoidArea> avoid)
    {
        int n = Walkable.Length;
        if (_avoidMark == null || _avoidMark.Length != n) _avoidMark = new int[n];
        int stamp = ++_avoidStamp;
        for (int a = 0; a < avoid.Count; a++)
        {
            var area = avoid[a];
            if (area.Contains(start)) continue;
            float reach = area.HalfSize.Length();
            int x0 = Math.Max(0, CellX(area.Center.X - reach)), x1 = Math.Min(Width - 1, CellX(area.Center.X + reach));
            int z0 = Math.Max(0, CellZ(area.Center.Z - reach)), z1 = Math.Min(Depth - 1, CellZ(area.Center.Z + reach));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var c = new Vector3(Origin.X + (x + 0.5f) * CellSize, 0f, Origin.Z + (z + 0.5f) * CellSize);
                    if (area.Contains(c with { Y = area.Center.Y })) _avoidMark[Index(x, z)] = stamp;
                }
        }
    }

    /// <summary>Walkable and, during an avoiding search, outside every area.</summary>
    private bool Passable(int i) => i >= 0 && Walkable[i] && !(_avoiding && _avoidMark![i] == _avoidStamp);
}
