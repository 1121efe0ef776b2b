using System.Numerics;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// Builds low-poly meshes in engine space (CPU side). Every vertex carries a colour whose alpha says how much the
/// renderer's colour tints it (1 tinted body paint, 0 fixed colour such as tyres and glass), and a pair of axis
/// selectors in the second texture coordinate: which world axis scales u and v (0 x, 1 y, 2 z, 3 none), so that
/// boxes and planes keep their texture at a fixed size in metres whatever their scale.
/// </summary>
public sealed class MeshBuilder
{
    public const float NoScale = 3f;

    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Vector2> UvAxes = new();
    public readonly List<uint> Colors = new();
    public readonly List<ushort> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    /// <summary>RGBA packed as raylib reads it (bytes r, g, b, a in memory order).</summary>
    public static uint Rgba(float r, float g, float b, float tint = 1f) =>
        (uint)(Byte(r) | Byte(g) << 8 | Byte(b) << 16 | Byte(tint) << 24);

    public static readonly uint Tinted = Rgba(1, 1, 1, 1);

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Vector2 axes, uint color)
    {
        if (Positions.Count >= ushort.MaxValue) throw new InvalidOperationException("Mesh too large for 16-bit indices.");
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        UvAxes.Add(axes);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it so that its front (counter-clockwise) faces <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (n.LengthSquared() < 1e-14f) return;   // degenerate (a pole, a seam): nothing to draw
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>A flat quad a-b-c-d (in order round its edge) with texture coordinates 0..1 from a to c.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 axes, uint color, bool constantUv = false)
    {
        Vector2 U(float s, float t) => constantUv ? new Vector2(0.002f, 0.002f) : new Vector2(s, 1f - t);
        int i0 = AddVertex(a, normal, U(0, 0), axes, color);
        int i1 = AddVertex(b, normal, U(1, 0), axes, color);
        int i2 = AddVertex(c, normal, U(1, 1), axes, color);
        int i3 = AddVertex(d, normal, U(0, 1), axes, color);
        AddTriangle(i0, i1, i2, normal);
        AddTriangle(i0, i2, i3, normal);
    }

    private static readonly (Vector3 n, Vector3 u, Vector3 v, Vector2 axes)[] BoxFaces =
    {
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, new(2, 1)),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, new(2, 1)),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, new(0, 2)),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, new(0, 2)),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, new(0, 1)),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, new(0, 1)),
    };

    /// <summary>An axis-aligned box. <paramref name="worldUv"/> scales its texture with the object; <paramref name="flatCaps"/> gives top and bottom one texel (roofs).</summary>
    public void AddBox(Vector3 center, Vector3 size, uint color, bool worldUv = true, bool flatCaps = false, bool skipBottom = false)
    {
        var h = size * 0.5f;
        foreach (var (n, u, v, axes) in BoxFaces)
        {
            bool cap = n.Y != 0;
            if (skipBottom && n.Y < 0) continue;
            var c = center + n * Abs(Vector3.Dot(n, h));
            var hu = u * Abs(Vector3.Dot(u, h));
            var hv = v * Abs(Vector3.Dot(v, h));
            var ax = worldUv && !(cap && flatCaps) ? axes : new Vector2(NoScale, NoScale);
            AddQuad(c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv, n, ax, color, cap && flatCaps);
        }
    }

    /// <summary>A solid with eight given corners (bottom four then top four, each round in the same order).</summary>
    public void AddHexahedron(ReadOnlySpan<Vector3> corners, uint color)
    {
        var center = Vector3.Zero;
        foreach (var c in corners) center += c;
        center /= 8f;
        Face(corners[0], corners[1], corners[2], corners[3]);
        Face(corners[4], corners[5], corners[6], corners[7]);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            Face(corners[i], corners[j], corners[4 + j], corners[4 + i]);
        }

        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var n = Vector3.Normalize(Vector3.Cross(c - a, d - b));
            if (Vector3.Dot(n, (a + b + c + d) * 0.25f - center) < 0) n = -n;
            AddQuad(a, b, c, d, n, new Vector2(NoScale, NoScale), color);
        }
    }

    /// <summary>A cylinder of <paramref name="radius"/> and <paramref name="height"/> along <paramref name="axis"/> (0 x, 1 y, 2 z).</summary>
    public void AddCylinder(Vector3 center, float radius, float height, int segments, uint color, int axis = 1, uint? capColor = null)
    {
        Vector3 Map(float x, float y, float z) => center + axis switch
        {
            0 => new Vector3(y, x, z),
            2 => new Vector3(x, z, y),
            _ => new Vector3(x, y, z),
        };
        var up = Map(0, 1, 0) - center;
        float hy = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var n0 = Map(MathF.Cos(a0), 0, MathF.Sin(a0)) - center;
            var n1 = Map(MathF.Cos(a1), 0, MathF.Sin(a1)) - center;
            var axes = new Vector2(NoScale, NoScale);
            int b0 = AddVertex(Map(MathF.Cos(a0) * radius, -hy, MathF.Sin(a0) * radius), n0, new(i / (float)segments, 1), axes, color);
            int b1 = AddVertex(Map(MathF.Cos(a1) * radius, -hy, MathF.Sin(a1) * radius), n1, new((i + 1) / (float)segments, 1), axes, color);
            int t0 = AddVertex(Map(MathF.Cos(a0) * radius, hy, MathF.Sin(a0) * radius), n0, new(i / (float)segments, 0), axes, color);
            int t1 = AddVertex(Map(MathF.Cos(a1) * radius, hy, MathF.Sin(a1) * radius), n1, new((i + 1) / (float)segments, 0), axes, color);
            var mid = n0 + n1;
            AddTriangle(b0, b1, t1, mid);
            AddTriangle(b0, t1, t0, mid);
        }
        Cap(hy, up);
        Cap(-hy, -up);

        void Cap(float y, Vector3 n)
        {
            var col = capColor ?? color;
            int c = AddVertex(Map(0, y, 0), n, new(0.5f, 0.5f), new(NoScale, NoScale), col);
            for (int i = 0; i < segments; i++)
            {
                float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
                int p0 = AddVertex(Map(MathF.Cos(a0) * radius, y, MathF.Sin(a0) * radius), n, new(0.5f + 0.5f * MathF.Cos(a0), 0.5f + 0.5f * MathF.Sin(a0)), new(NoScale, NoScale), col);
                int p1 = AddVertex(Map(MathF.Cos(a1) * radius, y, MathF.Sin(a1) * radius), n, new(0.5f + 0.5f * MathF.Cos(a1), 0.5f + 0.5f * MathF.Sin(a1)), new(NoScale, NoScale), col);
                AddTriangle(c, p0, p1, n);
            }
        }
    }

    /// <summary>A latitude-longitude sphere, optionally stretched into a capsule by a straight middle of <paramref name="middle"/>.</summary>
    public void AddSphere(Vector3 center, float radius, int segments, int rings, uint color, float middle = 0f)
    {
        int start = Positions.Count;
        // Each hemisphere gets its own ring at the equator so a capsule's straight part has clean normals.
        int half = rings / 2;
        for (int r = 0; r <= rings + 1; r++)
        {
            int rr = r <= half ? r : r - 1;
            float phi = MathF.PI * rr / rings;
            float y = MathF.Cos(phi) * radius + (r <= half ? middle * 0.5f : -middle * 0.5f);
            float ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(th) * ring, MathF.Cos(phi), MathF.Sin(th) * ring);
                AddVertex(center + new Vector3(n.X * radius, y, n.Z * radius), n, new(s / (float)segments, r / (float)(rings + 1)), new(NoScale, NoScale), color);
            }
        }
        int stride = segments + 1;
        for (int r = 0; r <= rings; r++)
        for (int s = 0; s < segments; s++)
        {
            int a = start + r * stride + s, b = a + 1, c = a + stride, d = c + 1;
            var outward = Positions[a] + Positions[d] - 2 * center;
            if (outward.LengthSquared() < 1e-8f) outward = Normals[a] + Normals[d];
            if ((Positions[a] - Positions[b]).LengthSquared() > 1e-10f) AddTriangle(a, b, d, outward);
            if ((Positions[c] - Positions[d]).LengthSquared() > 1e-10f) AddTriangle(a, d, c, outward);
        }
    }

    /// <summary>A cone with its base (diameter 1) at y -0.5 and its tip at y 0.5.</summary>
    public void AddCone(int segments, uint color)
    {
        var tip = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f);
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
            if (Vector3.Dot(n, p0 + p1) < 0) n = -n;
            var axes = new Vector2(NoScale, NoScale);
            int i0 = AddVertex(p0, n, new(0, 1), axes, color), i1 = AddVertex(p1, n, new(1, 1), axes, color), it = AddVertex(tip, n, new(0.5f, 0), axes, color);
            AddTriangle(i0, i1, it, n);
            int c = AddVertex(new(0, -0.5f, 0), -Vector3.UnitY, new(0.5f, 0.5f), axes, color);
            int j0 = AddVertex(p0, -Vector3.UnitY, new(0, 0), axes, color), j1 = AddVertex(p1, -Vector3.UnitY, new(1, 0), axes, color);
            AddTriangle(c, j0, j1, -Vector3.UnitY);
        }
    }

    /// <summary>Axis-aligned bounds of the vertices (for culling and the debug overlay).</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return Positions.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    private static Vector3 Abs(float v) => new(MathF.Abs(v));
}
