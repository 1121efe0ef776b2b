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
    private readonly NavAvoidMarks _avoid = new();

    /// <summary>
    /// As <see cref="FindPath(Vector3, Vector3, List{Vector3})"/>, keeping out of <paramref name="avoid"/>. An area the start
    /// stands in is ignored (the way out of it is the plain way); a goal inside an area is reached only to the nearest open
    /// point (the path is then partial). When the areas wall the goal off, the plain path is returned.
    /// </summary>
    public NavMeshPathStatus FindPath(Vector3 start, Vector3 goal, List<Vector3> corners, List<NavAvoidArea> avoid)
    {
        if (avoid.Count == 0) return FindPath(start, goal, corners);
        _avoid.Mark(this, start, avoid);
        NavMeshPathStatus status;
        try
        {
            _avoid.Active = true;
            status = FindPath(start, goal, corners);
        }
        finally
        {
            _avoid.Active = false;
        }
        return status == NavMeshPathStatus.PathInvalid ? FindPath(start, goal, corners) : status;
    }

    /// <summary>Walkable and, during an avoiding search, outside every area.</summary>
    internal bool Passable(int i) => i >= 0 && Walkable[i] && !_avoid.Blocks(i);
}
