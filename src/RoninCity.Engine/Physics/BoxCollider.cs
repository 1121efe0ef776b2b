using System.Numerics;

namespace RoninCity.Engine;

/// <summary>A box: <see cref="Collider.center"/> and <see cref="size"/> in the object's local space, turned with the object.</summary>
public sealed class BoxCollider : Collider, IContentChecked
{
    public Vector3 size = Vector3.One;

    internal override Vector3 ShapeParams => size;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var half = Vector3.Abs(size * AbsScale(t)) * 0.5f;
        return WorldShape.Box(t.TransformPoint(center), t.Rotation, half);
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        check.Within("size.x", size.X, 0f, MaxExtent, "metres");
        check.Within("size.y", size.Y, 0f, MaxExtent, "metres");
        check.Within("size.z", size.Z, 0f, MaxExtent, "metres");
        CheckPlacedSize(check, "size");
    }
}
