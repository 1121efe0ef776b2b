using System.Numerics;

namespace RoninCity.Engine;

/// <summary>A sphere around <see cref="Collider.center"/>; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider, IContentChecked
{
    public float radius = 0.5f;

    internal override Vector3 ShapeParams => new(radius, 0, 0);

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = AbsScale(t);
        return WorldShape.Sphere(t.TransformPoint(center), MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        check.Within(nameof(radius), radius, 0f, MaxExtent, "metres");
        CheckPlacedSize(check, nameof(radius));
    }
}
