using System.Numerics;
using RoninCity.Desktop.Rendering;

namespace RoninCity.Desktop.Tests.Rendering;

/// <summary>
/// The light grid may leave a lamp out of a pixel's loop only where the lamp lights nothing: every light that reaches
/// a point is in the cell the shader finds for it (anywhere, inside the grid or past its edge), and a cell names no
/// light that cannot reach it.
/// </summary>
public class LightGridTests
{
    private static Vector4 Lamp(float x, float y, float z, float range) => new(x, y, z, 1f / (range * range));

    public static TheoryData<string, Vector4[]> Layouts()
    {
        var street = new List<Vector4>();
        for (int i = 0; i < 8; i++) street.Add(Lamp(i % 2 == 0 ? -5.6f : 5.6f, 5.4f, -42 + 9 * i, 13f));
        var city = new List<Vector4>();
        for (int i = 0; i < 30; i++) city.Add(Lamp(-300 + 23 * i, 5f, 150 - 11 * i, 6 + i % 7));
        return new()
        {
            { "one lamp", [Lamp(3.3f, 5.4f, -7.1f, 13f)] },
            { "a street of lamps", street.ToArray() },
            { "lamps over 700 m, so a cell is wider than the least", city.ToArray() },
            { "a headlight far from a lamp", [Lamp(0, 5, 0, 13f), Lamp(180, 0.8f, -95, 7f)] },
        };
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_light_that_reaches_a_point_is_in_its_cell_and_no_cell_names_a_light_that_cannot_reach_it(string name, Vector4[] lights)
    {
        var cells = new float[LightGrid.Side * LightGrid.Side];
        var origin = LightGrid.Fill(lights, cells);
        const int w = LightGrid.Side, h = LightGrid.Side;
        int counted = Math.Min(lights.Length, LightGrid.MaxLights);
        var rng = new Random(7);
        float cellSize = origin.Z;
        Assert.True(cellSize >= LightGrid.MinCell);
        int lit = 0;
        for (int k = 0; k < 20000; k++)
        {
            // Points over the grid and a margin round it, where the sampler clamps to the edge cells.
            var p = new Vector2(origin.X - 20 + (float)rng.NextDouble() * (w * cellSize + 40), origin.Y - 20 + (float)rng.NextDouble() * (h * cellSize + 40));
            int cx = Math.Clamp((int)MathF.Floor((p.X - origin.X) / cellSize), 0, w - 1);
            int cz = Math.Clamp((int)MathF.Floor((p.Y - origin.Y) / cellSize), 0, h - 1);
            int bits = (int)cells[cz * w + cx];
            for (int i = 0; i < counted; i++)
            {
                float range2 = 1f / lights[i].W;
                if (Vector2.DistanceSquared(p, new Vector2(lights[i].X, lights[i].Z)) >= range2 * 0.9999f) continue;
                lit++;
                Assert.True((bits & (1 << i)) != 0, $"{name}: light {i} reaches ({p.X:F2}, {p.Y:F2}) but is not in cell ({cx}, {cz})");
            }
        }
        Assert.True(lit > 100, $"{name}: the sample points should fall in the lights' reach ({lit})");

        for (int cz = 0; cz < h; cz++)
            for (int cx = 0; cx < w; cx++)
            {
                int bits = (int)cells[cz * w + cx];
                Assert.Equal(0, bits >> counted);
                for (int i = 0; i < counted; i++)
                {
                    if ((bits & (1 << i)) == 0) continue;
                    var nearest = Vector2.Clamp(new Vector2(lights[i].X, lights[i].Z), new Vector2(origin.X + cx * cellSize, origin.Y + cz * cellSize),
                        new Vector2(origin.X + (cx + 1) * cellSize, origin.Y + (cz + 1) * cellSize));
                    Assert.True(Vector2.DistanceSquared(nearest, new Vector2(lights[i].X, lights[i].Z)) <= 1.0001f / lights[i].W,
                        $"{name}: cell ({cx}, {cz}) names light {i}, which cannot reach it");
                }
            }
    }

    [Fact]
    public void No_lights_leave_every_cell_dark_and_lights_past_the_most_a_grid_holds_are_left_out()
    {
        var cells = new float[LightGrid.Side * LightGrid.Side];
        Array.Fill(cells, 5f);
        LightGrid.Fill([], cells);
        Assert.All(cells, c => Assert.Equal(0f, c));

        // Every light at one spot: the cell under it names the first MaxLights of them and no more.
        var crowd = Enumerable.Repeat(Lamp(0, 3, 0, 4f), LightGrid.MaxLights + 6).ToArray();
        var origin = LightGrid.Fill(crowd, cells);
        int cx = (int)MathF.Floor((0 - origin.X) / origin.Z), cz = (int)MathF.Floor((0 - origin.Y) / origin.Z);
        Assert.Equal((1 << LightGrid.MaxLights) - 1, (int)cells[cz * LightGrid.Side + cx]);
    }
}
