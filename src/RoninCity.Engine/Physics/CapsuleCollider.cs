using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: <see cref="height"/> is the full length including both caps, along the
/// local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z). A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider, IContentChecked
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    internal override Vector3 ShapeParams => new(radius, height, direction);

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = AbsScale(t);
        var rot = t.Rotation;
        float axisScale, radiusScale;
        Vector3 localAxis;
        switch (direction)
        {
            case 0: axisScale = s.X; radiusScale = MathF.Max(s.Y, s.Z); localAxis = Vector3.UnitX; break;
            case 2: axisScale = s.Z; radiusScale = MathF.Max(s.X, s.Y); localAxis = Vector3.UnitZ; break;
            default: axisScale = s.Y; radiusScale = MathF.Max(s.X, s.Z); localAxis = Vector3.UnitY; break;
        }
        float r = MathF.Abs(radius) * radiusScale;
        float halfSeg = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - r);
        var c = t.TransformPoint(center);
        var axis = Vector3.Transform(localAxis, rot);
        var shape = WorldShape.Capsule(c - axis * halfSeg, c + axis * halfSeg, r);
        shape.SetAxes(rot);
        return shape;
    }

    /// <summary>World ends of the inner segment and the world radius (for character code).</summary>
    public void GetWorldSegment(out Vector3 bottom, out Vector3 top, out float worldRadius)
    {
        var s = ComputeShape();
        bottom = s.P0;
        top = s.P1;
        worldRadius = s.Radius;
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        check.Within(nameof(radius), radius, 0f, MaxExtent, "metres");
        check.Within(nameof(height), height, 0f, MaxExtent, "metres");
        CheckPlacedSize(check, nameof(height));
        check.Within(nameof(direction), direction, 0, 2, "0 is x, 1 is y, 2 is z");
    }
}
