using System.Numerics;

namespace RoninCity.Engine;

/// <summary>A box: <see cref="Collider.center"/> and <see cref="size"/> in the object's local space, turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override Vector3 ShapeParams => size;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var half = Vector3.Abs(size * AbsScale(t)) * 0.5f;
        return WorldShape.Box(t.TransformPoint(center), t.Rotation, half);
    }
}
