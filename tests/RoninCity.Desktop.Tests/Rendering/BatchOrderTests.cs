using System.Numerics;
using RoninCity.Desktop.Rendering;

namespace RoninCity.Desktop.Tests.Rendering;

/// <summary>
/// The lit pass's draw order: solid batches strictly near to far (ties by texture), or for a map seen from above a
/// texture's batches together (textures in turn by their nearest); flat ground after them smallest first, transparent
/// ones last. A wrong order mostly draws the same picture but costs the software rasteriser its early depth test
/// (what is hidden gets shaded first), and in the map it changes which of two level marks shows.
/// </summary>
public class BatchOrderTests
{
    private static readonly GpuMesh Cube = new() { Id = 1, Mesh = default, BoundsMin = new Vector3(-0.5f), BoundsMax = new Vector3(0.5f) };
    private static readonly GpuMesh Plane = new() { Id = 2, Mesh = default, BoundsMin = new Vector3(-0.5f, 0, -0.5f), BoundsMax = new Vector3(0.5f, 0, 0.5f) };

    // Each batch as "name kind texture z [scale]": kind solid, flat or clear (transparent), one instance at (0, 0, z);
    // then whether the view is a map (by texture), and the order expected.
    public static TheoryData<string, string[], bool, string> Cases => new()
    {
        { "solid ones near to far", ["far solid 1 30", "near solid 1 5", "mid solid 1 12"], false, "near mid far" },
        {
            "near to far across textures, not a texture's batches together",
            ["a5 solid 1 5", "b10 solid 2 10", "a30 solid 1 30", "b40 solid 2 40"], false, "a5 b10 a30 b40"
        },
        {
            "a map keeps a texture's batches together, textures in turn by their nearest",
            ["a5 solid 1 5", "b10 solid 2 10", "a30 solid 1 30", "b40 solid 2 40"], true, "a5 a30 b10 b40"
        },
        { "a map still draws flat ground after solid and transparent last", ["glass clear 1 1", "ground flat 2 2", "wall solid 1 9"], true, "wall ground glass" },
        { "batches the eye stands in tie, and go by texture", ["b-in solid 2 0 4", "a-in solid 1 0 6", "a-near solid 1 5"], false, "a-in b-in a-near" },
        { "flat ground after every solid batch, even a nearer one", ["ground flat 1 1", "wall solid 1 50"], false, "wall ground" },
        { "flat ground smallest first", ["big flat 1 5 20", "small flat 1 30 2"], false, "small big" },
        { "transparent last, behind flat ground", ["glass clear 1 1", "ground flat 1 5", "wall solid 1 9"], false, "wall ground glass" },
        { "transparent ones of one size keep the order they were made in", ["first clear 1 30", "second clear 1 2"], false, "first second" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Batches_are_drawn_in_order(string name, string[] batches, bool map, string expected)
    {
        var order = new List<Batch>();
        var names = new Dictionary<Batch, string>();
        foreach (var line in batches)
        {
            var f = line.Split(' ');
            var b = new Batch
            {
                Mesh = f[1] == "flat" ? Plane : Cube,
                Texture = uint.Parse(f[2]),
                Transparent = f[1] == "clear",
                Serial = order.Count,
            };
            float scale = f.Length > 4 ? float.Parse(f[4], System.Globalization.CultureInfo.InvariantCulture) : 1f;
            b.Reset();
            b.Add(new InstanceData { Model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(0, 0, float.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture)) });
            order.Add(b);
            names[b] = f[0];
        }

        Batch.SortForEye(order, Vector3.Zero, map, new Dictionary<uint, float>());

        Assert.True(expected == string.Join(' ', order.Select(b => names[b])), $"{name}: got {string.Join(' ', order.Select(b => names[b]))}");
    }

    [Fact]
    public void A_batch_bounds_every_instance_it_holds()
    {
        var b = new Batch { Mesh = Cube };
        b.Reset();
        b.Add(new InstanceData { Model = Matrix4x4.CreateTranslation(10, 0, 0) });
        b.Add(new InstanceData { Model = Matrix4x4.CreateScale(4) * Matrix4x4.CreateTranslation(-10, 2, 3) });

        foreach (var c in new[] { new Vector3(10, 0, 0), new Vector3(-10, 2, 3) })
        {
            Assert.True(c.X >= b.Min.X && c.Y >= b.Min.Y && c.Z >= b.Min.Z && c.X <= b.Max.X && c.Y <= b.Max.Y && c.Z <= b.Max.Z, $"{c} outside {b.Min}..{b.Max}");
        }
        // The big cube's corner (half of 4 m out from its centre) lies inside too: lamps near it must be found.
        Assert.True(b.Min.X <= -12f && b.Max.Y >= 4f, $"{b.Min}..{b.Max}");
        Assert.Equal(2, b.Count);

        b.Reset();
        Assert.Equal(0, b.Count);
        Assert.True(b.Min.X > b.Max.X, "an emptied batch bounds nothing");
    }
}
