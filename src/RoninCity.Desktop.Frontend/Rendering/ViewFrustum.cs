using System.Numerics;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// The six planes of a view-projection (row-vector, OpenGL clip space), for throwing away what a camera cannot see
/// before the vertex stage runs: the software rasteriser shades every vertex it is given, on the main thread, and
/// only clips afterwards. The test is conservative: a box that may touch the view is kept.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewFrustum(in Matrix4x4 viewProj)
    {
        var m = viewProj;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c4 + c3;
        _far = c4 - c3;
    }

    /// <summary>Whether a mesh's local bounds, placed by <paramref name="model"/>, may show in the view.</summary>
    public bool Intersects(in Matrix4x4 model, Vector3 boundsMin, Vector3 boundsMax)
    {
        var centre = (boundsMin + boundsMax) * 0.5f;
        var half = (boundsMax - boundsMin) * 0.5f;
        var c = Vector3.Transform(centre, model);
        // The world box round the placed box: each world axis gathers the absolute reach of the three local axes.
        var e = new Vector3(
            MathF.Abs(model.M11) * half.X + MathF.Abs(model.M21) * half.Y + MathF.Abs(model.M31) * half.Z,
            MathF.Abs(model.M12) * half.X + MathF.Abs(model.M22) * half.Y + MathF.Abs(model.M32) * half.Z,
            MathF.Abs(model.M13) * half.X + MathF.Abs(model.M23) * half.Y + MathF.Abs(model.M33) * half.Z);
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e) && Inside(_top, c, e) && Inside(_near, c, e) && Inside(_far, c, e);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z >= 0f;
}
