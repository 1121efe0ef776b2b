using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// Collects the vertices and triangles of a skinned body: lofted tubes (rings along a line, blended between two bones),
/// ellipsoids and boxes, each vertex with its colour and up to two bone weights. Normals are averaged per vertex at the end.
/// </summary>
internal sealed class MeshKit
{
    public readonly List<Vector3> Positions = new(1200);
    public readonly List<uint> Colors = new(1200);
    public readonly List<(byte b0, byte b1, float w1)> Bones = new(1200);
    public readonly List<int> Indices = new(6000);

    /// <summary>One ring of a tube. Bone weight <see cref="W1"/> goes to <see cref="B1"/>, the rest to <see cref="B0"/>.</summary>
    public struct Ring
    {
        public Vector3 C;
        public float Rx, Rz;
        /// <summary>2 an ellipse; larger values square it off (a torso).</summary>
        public float Square;
        public int B0, B1;
        public float W1;
        /// <summary>Colour of the band from this ring to the next.</summary>
        public uint Color;
    }

    public static uint Rgba(Color c) =>
        (uint)(Byte(c.R) | Byte(c.G) << 8 | Byte(c.B) << 16 | 255 << 24);

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private int Vertex(Vector3 p, uint color, int b0, int b1, float w1)
    {
        Positions.Add(p);
        Colors.Add(color);
        if (w1 <= 0f || b0 == b1) Bones.Add(((byte)b0, (byte)b0, 0f));
        else if (w1 >= 1f) Bones.Add(((byte)b1, (byte)b1, 0f));
        else Bones.Add(((byte)b0, (byte)b1, w1));
        return Positions.Count - 1;
    }

    /// <summary>A triangle turned so that its counter-clockwise front faces <paramref name="outward"/> (the engine's convention).</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (n.LengthSquared() < 1e-16f) return;
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    private int EmitRing(in Ring r, Vector3 u, Vector3 v, int segments, uint color)
    {
        int first = Positions.Count;
        float e = 2f / MathF.Max(r.Square, 0.5f);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            float x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), e), y = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), e);
            Vertex(r.C + u * (x * r.Rx) + v * (y * r.Rz), color, r.B0, r.B1, r.W1);
        }
        return first;
    }

    /// <summary>
    /// A tube through <paramref name="rings"/> along <paramref name="axis"/>; the ring's x radius lies along
    /// <paramref name="across"/>. Colour seams get their own ring of vertices so colours stay crisp; ends may be closed.
    /// </summary>
    public void Tube(ReadOnlySpan<Ring> rings, Vector3 axis, Vector3 across, int segments, float startCap = -1f, float endCap = -1f)
    {
        axis = Vector3.Normalize(axis);
        var u = Vector3.Normalize(across - axis * Vector3.Dot(across, axis));
        var v = Vector3.Cross(axis, u);
        int prev = -1;
        uint prevColor = 0;
        int firstRing = -1;
        for (int i = 0; i + 1 < rings.Length; i++)
        {
            uint col = rings[i].Color;
            int start = prev >= 0 && prevColor == col ? prev : EmitRing(rings[i], u, v, segments, col);
            if (firstRing < 0) firstRing = start;
            int end = EmitRing(rings[i + 1], u, v, segments, col);
            var mid = (rings[i].C + rings[i + 1].C) * 0.5f;
            for (int k = 0; k < segments; k++)
            {
                int k1 = (k + 1) % segments;
                var outward = Positions[start + k] + Positions[end + k1] - 2f * mid;
                Triangle(start + k, start + k1, end + k1, outward);
                Triangle(start + k, end + k1, end + k, outward);
            }
            prev = end;
            prevColor = col;
        }
        if (startCap >= 0f) Cap(rings[0], firstRing, segments, -axis, startCap, rings[0].Color);
        if (endCap >= 0f) Cap(rings[^1], prev, segments, axis, endCap, prevColor);
    }

    private void Cap(in Ring r, int ring, int segments, Vector3 outward, float bulge, uint color)
    {
        // A fan shares the ring's vertices, so the end rounds off smoothly into the tube.
        int centre = Vertex(r.C + outward * bulge, color, r.B0, r.B1, r.W1);
        for (int k = 0; k < segments; k++) Triangle(ring + k, ring + (k + 1) % segments, centre, outward);
    }

    /// <summary>An ellipsoid with radii along x, y, z of the given frame (a quaternion), on one bone.</summary>
    public void Ellipsoid(Vector3 centre, Vector3 radii, Quaternion frame, uint color, int bone, int rings = 5, int segments = 8)
    {
        Span<Ring> rs = stackalloc Ring[rings + 2];
        var axis = Vector3.Transform(Vector3.UnitY, frame);
        for (int i = 0; i < rs.Length; i++)
        {
            float t = (i + 0.0f) / (rs.Length - 1);
            float a = MathF.PI * (0.12f + 0.76f * t);
            float s = MathF.Sin(a);
            rs[i] = new Ring { C = centre - axis * (MathF.Cos(a) * radii.Y), Rx = radii.X * s, Rz = radii.Z * s, Square = 2f, B0 = bone, B1 = bone, Color = color };
        }
        float capY = radii.Y * (1f - MathF.Cos(MathF.PI * 0.12f));
        Tube(rs, axis, Vector3.Transform(Vector3.UnitX, frame), segments, capY, capY);
    }

    /// <summary>A box of half-extents <paramref name="half"/> turned by <paramref name="frame"/>, flat-shaded, on one bone.</summary>
    public void Box(Vector3 centre, Vector3 half, Quaternion frame, uint color, int bone)
    {
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int f = 0; f < 6; f++)
        {
            int a = f >> 1;
            float sign = (f & 1) == 0 ? 1f : -1f;
            var n = Vector3.Transform(axes[a], frame) * sign;
            var du = Vector3.Transform(axes[(a + 1) % 3], frame) * half[(a + 1) % 3];
            var dv = Vector3.Transform(axes[(a + 2) % 3], frame) * half[(a + 2) % 3];
            var c = centre + n * half[a];
            int i0 = Vertex(c - du - dv, color, bone, bone, 0);
            int i1 = Vertex(c + du - dv, color, bone, bone, 0);
            int i2 = Vertex(c + du + dv, color, bone, bone, 0);
            int i3 = Vertex(c - du + dv, color, bone, bone, 0);
            Triangle(i0, i1, i2, n);
            Triangle(i0, i2, i3, n);
        }
    }

    /// <summary>A surface patch of an ellipsoid shell (hair, a cap): longitude 0 faces +Z; each column ends at its own latitude.</summary>
    public void Shell(Vector3 centre, Vector3 radii, Func<float, float> endLatitude, uint color, int bone, int rows = 5, int columns = 12)
    {
        int top = Vertex(centre + new Vector3(0, radii.Y, 0), color, bone, bone, 0);
        int first = Positions.Count;
        for (int r = 1; r <= rows; r++)
        for (int c = 0; c < columns; c++)
        {
            float phi = MathF.Tau * c / columns;
            float theta = endLatitude(phi) * r / rows;
            var p = centre + new Vector3(MathF.Sin(theta) * MathF.Sin(phi) * radii.X, MathF.Cos(theta) * radii.Y, MathF.Sin(theta) * MathF.Cos(phi) * radii.Z);
            Vertex(p, color, bone, bone, 0);
        }
        for (int c = 0; c < columns; c++)
        {
            int c1 = (c + 1) % columns;
            Triangle(top, first + c, first + c1, Positions[first + c] - centre);
            for (int r = 0; r + 1 < rows; r++)
            {
                int a = first + r * columns + c, b = first + r * columns + c1;
                int d = a + columns, e = b + columns;
                var outward = Positions[a] + Positions[e] - 2f * centre;
                Triangle(a, b, e, outward);
                Triangle(a, e, d, outward);
            }
        }
    }

    /// <summary>Averages the faces round each vertex; vertices on colour seams see only their own side.</summary>
    public Vector3[] Normals()
    {
        var n = new Vector3[Positions.Count];
        for (int i = 0; i < Indices.Count; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var f = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
