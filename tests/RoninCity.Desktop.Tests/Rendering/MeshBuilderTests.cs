/*
 * Checks generated meshes and textures by reading back their vertex lists and RGBA bytes. Build
 * turns a name into a mesh from one of two sources, and the winding test runs over each listed
 * name. The texture tests go through TextureSynth.Make and mostly look at alpha, which marks glow
 * in the facades but the strength of the tint in the vignette.
 */
using System.Numerics;
using RoninCity.Desktop.Rendering;
using RoninCity.Engine;

namespace RoninCity.Desktop.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Meshes => new() { "Box", "Sphere", "Cylinder", "Capsule", "Plane", "Cone", "building", "kerb", "car", "carbody", "tyre", "van", "streetlamp" };

    /// <summary>
    /// Enum.TryParse is case-sensitive here, so "Box" can match a MeshKind while "building" falls
    /// through to BuildNamed.
    /// </summary>
    private static MeshBuilder Build(string name) =>
        Enum.TryParse<MeshKind>(name, out var kind) ? Shapes.Build(kind, 3f) : Shapes.BuildNamed(name)!;

    /// <summary>Counter-clockwise fronts on the outside: with culling on, no face of a closed mesh may vanish.</summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_faces_along_its_vertex_normals(string name)
    {
        var b = Build(name);
        Assert.True(b.TriangleCount > 0);
        for (int i = 0; i < b.Indices.Count; i += 3)
        {
            int a = b.Indices[i], c1 = b.Indices[i + 1], c2 = b.Indices[i + 2];
            // The cross product points to the side from which the three corners run
            // counter-clockwise. Only its sign against the summed normals matters, and a triangle
            // without area gives 0 and fails.
            var face = Vector3.Cross(b.Positions[c1] - b.Positions[a], b.Positions[c2] - b.Positions[a]);
            var n = b.Normals[a] + b.Normals[c1] + b.Normals[c2];
            Assert.True(Vector3.Dot(face, n) > 0, $"{name}: triangle {i / 3} is wound inwards");
        }
        // Colours and UV axes are parallel to the positions, one entry per vertex.
        Assert.Equal(b.VertexCount, b.Colors.Count);
        Assert.Equal(b.VertexCount, b.UvAxes.Count);
    }

    [Fact]
    public void A_capsule_keeps_its_height_to_width_ratio()
    {
        // A ratio of 3 must give a capsule 3 high and 1 wide, to two decimals.
        var (min, max) = Shapes.Capsule(3f).Bounds();
        Assert.Equal(3f, max.Y - min.Y, 2);
        Assert.Equal(1f, max.X - min.X, 2);
    }

    [Fact]
    public void Box_faces_scale_their_texture_with_the_world_and_roofs_do_not()
    {
        var roofs = Shapes.BuildNamed("building")!;
        for (int i = 0; i < roofs.VertexCount; i++)
        {
            bool cap = MathF.Abs(roofs.Normals[i].Y) > 0.5f;
            // Equality tests both ways: caps must carry NoScale and walls must not.
            Assert.Equal(cap, roofs.UvAxes[i].X == MeshBuilder.NoScale);
        }
        Assert.DoesNotContain(roofs.Normals, n => n.Y < -0.5f);   // a building has no floor to draw
    }

    [Theory]
    [InlineData("windows")]
    [InlineData("brick_windows")]
    public void Facades_have_lit_windows_that_glow_and_dark_ones_that_do_not(string name)
    {
        var px = TextureSynth.Make(name)!;
        int glowing = 0, opaque = 0;
        // Starting at 3 and stepping by 4 visits just the alpha bytes. Below 128 counts as
        // glowing, and 20 such pixels in 100 give 0.2, inside the allowed range.
        for (int i = 3; i < px.Rgba.Length; i += 4) { if (px.Rgba[i] < 128) glowing++; else opaque++; }
        Assert.InRange(glowing / (double)(glowing + opaque), 0.05, 0.5);
    }

    [Fact]
    public void Every_named_texture_is_made_and_unknown_names_are_not()
    {
        foreach (var n in TextureSynth.Names)
        {
            var px = TextureSynth.Make(n)!;
            Assert.Equal(px.Width * px.Height * 4, px.Rgba.Length);
        }
        // Make returns null for an unknown name, so a misspelt name elsewhere in these tests fails
        // at its first use.
        Assert.Null(TextureSynth.Make("no-such-texture"));
    }

    [Fact]
    public void The_damage_vignette_is_clear_in_the_middle_and_thick_at_the_edges()
    {
        var px = TextureSynth.Make("vignette")!;
        // Rows are stored one after another: in a picture 4 wide, pixel (1, 2) has its alpha at (2
        // * 4 + 1) * 4 + 3 = 39.
        int Alpha(int x, int y) => px.Rgba[(y * px.Width + x) * 4 + 3];
        int w = px.Width, h = px.Height;
        // The middle two thirds across and the middle half down stay untinted: the fight is seen through it.
        for (int y = h / 4; y < h * 3 / 4; y++)
            for (int x = w / 6; x < w * 5 / 6; x++)
                Assert.True(Alpha(x, y) < 40, $"({x}, {y}) is {Alpha(x, y)}");
        Assert.True(Alpha(0, 0) > 200 && Alpha(w - 1, h - 1) > 200, "the corners are thick");
        Assert.True(Alpha(0, h / 2) > 90 && Alpha(w / 2, 0) > 90, "the edges are tinted");
    }
}
