using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>The narrow phase under every trigger, contact, cast and move: distances between the three shapes.</summary>
public class GeometryTests
{
    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
    private static readonly Quaternion Tilt30 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);
    /// <summary>
    /// The size passed is half extents: Vector3.One makes a cube 2 units wide with its faces at 1
    /// from the centre.
    /// </summary>
    private static WorldShape Cube(Vector3 c, Quaternion? q = null) => WorldShape.Box(c, q ?? Quaternion.Identity, Vector3.One);

    /// <summary>
    /// Positive is a gap and negative is overlap depth. For "capsule through box" the axis lies 0.5
    /// inside the face at x = 1 and the radius is 1, giving -1.5. For "tilted box on box" the
    /// lowest corner is cos 30 + sin 30 = 1.366 below the centre at 2.2, so it sits at 0.834
    /// against a top face at 1: -0.166.
    /// </summary>
    public static TheoryData<string, float> Cases => new()
    {
        { "spheres apart", 1f },
        { "spheres overlapping", -0.5f },
        { "sphere above box face", 0.5f },
        { "sphere off box corner", MathF.Sqrt(2f) - 0.5f },
        { "sphere off turned box corner", 2.5f - MathF.Sqrt(2f) - 0.5f },
        { "capsule beside box", 0.7f },
        { "capsule through box", -1.5f },
        { "capsules crossed", -0.2f },
        { "upright boxes apart", 1f },
        { "tilted box on box", 1.2f - (MathF.Cos(MathF.PI / 6) + MathF.Sin(MathF.PI / 6)) },
    };

    /// <summary>
    /// Shape a is the one the normal must point towards. The "upright boxes apart" cube is yawed
    /// twice by 45 degrees, a quarter turn, so it fills the same space as an unturned one and the
    /// gap is 3 - 1 - 1 = 1.
    /// </summary>
    private static (WorldShape a, WorldShape b) Build(string name) => name switch
    {
        "spheres apart" => (WorldShape.Sphere(new Vector3(3, 0, 0), 1f), WorldShape.Sphere(Vector3.Zero, 1f)),
        "spheres overlapping" => (WorldShape.Sphere(new Vector3(1.5f, 0, 0), 1f), WorldShape.Sphere(Vector3.Zero, 1f)),
        "sphere above box face" => (WorldShape.Sphere(new Vector3(0.3f, 2f, -0.2f), 0.5f), Cube(Vector3.Zero)),
        "sphere off box corner" => (WorldShape.Sphere(new Vector3(2, 2, 0), 0.5f), Cube(Vector3.Zero)),
        // The turned cube's corner points along +X at sqrt(2).
        "sphere off turned box corner" => (WorldShape.Sphere(new Vector3(2.5f, 0, 0), 0.5f), Cube(Vector3.Zero, Yaw45)),
        "capsule beside box" => (WorldShape.Capsule(new Vector3(2f, -3, 0), new Vector3(2f, 3, 0), 0.3f), Cube(Vector3.Zero)),
        "capsule through box" => (WorldShape.Capsule(new Vector3(0.5f, -3, 0), new Vector3(0.5f, 3, 0), 1f), Cube(Vector3.Zero)),
        "capsules crossed" => (WorldShape.Capsule(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), 0.4f),
            WorldShape.Capsule(new Vector3(0, 0.6f, -2), new Vector3(0, 0.6f, 2), 0.4f)),
        "upright boxes apart" => (Cube(new Vector3(3, 0, 0), Yaw45 * Yaw45), Cube(Vector3.Zero)),
        // A cube tilted 30 degrees about z, resting so its lowest corner dips below the top of the cube under it.
        "tilted box on box" => (Cube(new Vector3(0, 2.2f, 0), Tilt30), Cube(Vector3.Zero)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Signed_distance_matches_the_geometry_and_the_normal_points_from_b_to_a(string name, float expected)
    {
        var (a, b) = Build(name);
        float d = Geometry.SignedDistance(a, b, out var n, out _);
        Assert.Equal(expected, d, 0.01f);
        Assert.Equal(1f, n.Length(), 0.001f);
        // The small negative margin allows for rounding when the normal is nearly square to the
        // line between the centres.
        Assert.True(Vector3.Dot(n, a.Center - b.Center) > -1e-3f, $"normal {n} points away from a");
        float swapped = Geometry.SignedDistance(b, a, out var n2, out _);
        Assert.Equal(d, swapped, 0.01f);
        // Both normals have unit length, so a dot product near -1 means they are opposite.
        Assert.True(Vector3.Dot(n, n2) < -0.99f, "swapping the shapes flips the normal");
    }

    [Theory]
    [InlineData(0f, 4f)]        // a ray meets the turned cube's corner edge
    [InlineData(0.5f, 3.5f)]    // a sphere of 0.5 touches it half a unit earlier
    public void Casts_meet_a_turned_box_at_its_nearest_edge(float radius, float expectedTravel)
    {
        var box = Cube(Vector3.Zero, Yaw45);
        // The turned cube's near edge is at x = -sqrt(2), so this start leaves exactly 4 units for
        // a ray, or 3.5 for a sphere of radius 0.5.
        var origin = new Vector3(-4f - MathF.Sqrt(2f), 0, 0);
        Assert.True(Geometry.Cast(box, origin, Vector3.UnitX, radius, 100f, out float t, out var n, out var p));
        Assert.Equal(expectedTravel, t, 0.01f);
        // The reported point is on the box, not at the sphere's centre, so it is the same for both
        // radii.
        Assert.Equal(-MathF.Sqrt(2f), p.X, 0.01f);
        // A ray on the edge itself gets one of the two faces; a sphere's normal runs from the edge to its centre.
        Assert.True(radius > 0f ? n.X < -0.99f : n.X < -0.7f, $"normal {n}");
    }

    [Fact]
    public void A_cast_from_inside_or_already_touching_does_not_hit_that_shape()
    {
        var box = Cube(Vector3.Zero);
        Assert.False(Geometry.Cast(box, Vector3.Zero, Vector3.UnitX, 0f, 10f, out _, out _, out _));
        // The sphere's centre is 0.2 from the face at x = 1, less than its radius of 0.5, so it
        // already overlaps although it is moving inwards.
        Assert.False(Geometry.Cast(box, new Vector3(1.2f, 0, 0), -Vector3.UnitX, 0.5f, 10f, out _, out _, out _));
        var capsule = WorldShape.Capsule(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f);
        // The point lies in the rounded cap, 0.2 above the end of the axis at y = 1, so a test
        // against the straight part alone would miss it.
        Assert.False(Geometry.Cast(capsule, new Vector3(0, 1.2f, 0), Vector3.UnitX, 0f, 10f, out _, out _, out _));
        Assert.True(Geometry.Cast(capsule, new Vector3(-3, 1.2f, 0), Vector3.UnitX, 0f, 10f, out float t, out _, out _));
        // At 0.2 above the cap's centre the cap is sqrt(0.5² - 0.2²) = 0.458 wide on each side, so
        // the ray from x = -3 travels 2.542.
        Assert.Equal(3f - MathF.Sqrt(0.25f - 0.04f), t, 0.01f);
    }

    // Sweeps that pass a turned box's corner or edge just inside and just outside the sphere's reach, and ones that meet a face.
    [Theory]
    [InlineData(1.70f, 1.70f, 0.5f)]
    [InlineData(1.75f, 1.75f, 0.5f)]
    [InlineData(1.30f, 1.30f, 0.5f)]
    [InlineData(0.00f, 1.45f, 0.5f)]
    [InlineData(0.00f, 1.55f, 0.5f)]
    [InlineData(0.30f, 0.20f, 0.25f)]
    [InlineData(-1.20f, 0.90f, 0.3f)]
    [InlineData(2.40f, 0.00f, 1.5f)]
    [InlineData(2.60f, 0.00f, 1.5f)]
    public void A_sphere_sweep_past_a_turned_box_touches_where_the_distance_first_reaches_its_radius(float y, float z, float radius)
    {
        var box = WorldShape.Box(Vector3.Zero, Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), new Vector3(1f, 0.8f, 0.6f));
        var origin = new Vector3(-6f, y, z);
        var dir = Vector3.Normalize(new Vector3(1f, 0.05f, -0.03f));
        // Reference: march along the sweep until the box is within the radius.
        float reference = float.NaN;
        for (float t = 0f; t <= 12f; t += 0.0005f)
            if (Geometry.PointDistance(box, origin + dir * t) <= radius) { reference = t; break; }
        bool hit = Geometry.Cast(box, origin, dir, radius, 12f, out float travel, out _, out var point);
        Assert.Equal(!float.IsNaN(reference), hit);
        if (!hit) return;
        Assert.Equal(reference, travel, 0.002f);
        Assert.True(Geometry.PointDistance(box, point) < 1e-3f, $"the touching point {point} lies on the box");
    }
}
