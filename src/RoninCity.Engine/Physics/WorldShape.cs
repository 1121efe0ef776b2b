using System.Numerics;

namespace RoninCity.Engine;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape placed in world space: a core (point, segment or box) grown by a radius.
/// Spheres are a point core, capsules a segment core, boxes a box core with no radius.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    /// <summary>Box half extents along the box axes.</summary>
    public Vector3 Half;
    /// <summary>Unit box axes in world space (also valid for spheres and capsules: the collider's axes).</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    public float Radius;
    /// <summary>Capsule segment ends (equal to the centre for a sphere).</summary>
    public Vector3 P0, P1;
    public Vector3 Min, Max;

    public static WorldShape Sphere(Vector3 c, float r)
    {
        var s = new WorldShape { Kind = ShapeKind.Sphere, Center = c, Rotation = Quaternion.Identity, Radius = r, P0 = c, P1 = c,
            AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ };
        s.UpdateBounds();
        return s;
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float r)
    {
        var s = new WorldShape { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, Rotation = Quaternion.Identity, Radius = r, P0 = p0, P1 = p1,
            AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ };
        s.UpdateBounds();
        return s;
    }

    public static WorldShape Box(Vector3 c, Quaternion rot, Vector3 half)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = c, Rotation = rot, Half = half, P0 = c, P1 = c };
        s.SetAxes(rot);
        s.UpdateBounds();
        return s;
    }

    public void SetAxes(Quaternion rot)
    {
        Rotation = rot;
        AxisX = Vector3.Transform(Vector3.UnitX, rot);
        AxisY = Vector3.Transform(Vector3.UnitY, rot);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
    }

    public void UpdateBounds()
    {
        if (Kind == ShapeKind.Box)
        {
            var e = new Vector3(
                MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisY.X) * Half.Y + MathF.Abs(AxisZ.X) * Half.Z,
                MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisY.Y) * Half.Y + MathF.Abs(AxisZ.Y) * Half.Z,
                MathF.Abs(AxisX.Z) * Half.X + MathF.Abs(AxisY.Z) * Half.Y + MathF.Abs(AxisZ.Z) * Half.Z);
            Min = Center - e;
            Max = Center + e;
        }
        else
        {
            var r = new Vector3(Radius);
            Min = Vector3.Min(P0, P1) - r;
            Max = Vector3.Max(P0, P1) + r;
        }
    }

    /// <summary>Moves the shape rigidly by <paramref name="delta"/>.</summary>
    public void Translate(Vector3 delta)
    {
        Center += delta;
        P0 += delta;
        P1 += delta;
        Min += delta;
        Max += delta;
    }

    /// <summary>Box corner in local signs (each ±1).</summary>
    public readonly Vector3 Corner(float sx, float sy, float sz) =>
        Center + AxisX * (sx * Half.X) + AxisY * (sy * Half.Y) + AxisZ * (sz * Half.Z);

    /// <summary>World point to box-local coordinates.</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromLocal(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public readonly Vector3 LocalDir(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly bool BoundsOverlap(in WorldShape o, float margin) =>
        Min.X - margin <= o.Max.X && Max.X + margin >= o.Min.X &&
        Min.Y - margin <= o.Max.Y && Max.Y + margin >= o.Min.Y &&
        Min.Z - margin <= o.Max.Z && Max.Z + margin >= o.Min.Z;
}
