using System.Numerics;
using Raylib_cs;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// Which of the pass's point lights reach each cell of a grid laid flat over the ground, so a pixel works through the
/// lamps near it rather than every lamp its draw may meet: a software rasteriser pays for every light it loops over,
/// lit or not. A cell holds one bit per light (the light's place among the pass's candidates) in a float, which holds
/// them exactly. The grid starts at the corner of the lights' reach and covers all of it: past it no light reaches,
/// and a pixel there reads the nearest edge cell, whose lights all come out dark for it.
/// </summary>
public sealed unsafe class LightGrid : IDisposable
{
    /// <summary>Lights one grid tells apart: a float holds whole numbers exactly up to 2^24.</summary>
    public const int MaxLights = 24;
    public const int Side = 128;
    public const float MinCell = 2f;

    private readonly float[] _cells = new float[Side * Side];
    private readonly float[] _uploaded = new float[Side * Side];
    // A texture the rasteriser may still be reading is not written: the grid takes turns over a few. Each is sampled
    // nearest and clamped to its edge, so a pixel past the grid reads the cell nearest it.
    private readonly uint[] _textures = new uint[3];
    private int _current = -1;

    /// <summary>The grid's corner on the ground (x, z) and the side of a cell in metres.</summary>
    public Vector3 Place { get; private set; }
    public uint Texture => _current < 0 ? 0 : _textures[_current];

    /// <summary>Fills the grid for lights at <paramref name="lights"/> (xyz, w = 1 / range²) and uploads it if it changed.</summary>
    public void Build(ReadOnlySpan<Vector4> lights)
    {
        Place = Fill(lights, _cells);
        if (_current >= 0 && _cells.AsSpan().SequenceEqual(_uploaded)) return;
        _current = (_current + 1) % _textures.Length;
        if (_textures[_current] == 0) _textures[_current] = FloatTargets.LoadTexture(Side, Side);
        fixed (float* c = _cells) Rlgl.UpdateTexture(_textures[_current], 0, 0, Side, Side, PixelFormat.UncompressedR32, c);
        Array.Copy(_cells, _uploaded, _cells.Length);
    }

    /// <summary>
    /// Lays the grid (<see cref="Side"/> cells square, row by row) from the corner of the lights' reach and sets, in
    /// each cell, the bit of every light whose range reaches some point above or below the cell. Returns the corner
    /// (x, z) and the side of a cell.
    /// </summary>
    public static Vector3 Fill(ReadOnlySpan<Vector4> lights, Span<float> cells)
    {
        int n = Math.Min(lights.Length, MaxLights);
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = lights[i];
            float r = 1f / MathF.Sqrt(p.W);
            x0 = MathF.Min(x0, p.X - r); x1 = MathF.Max(x1, p.X + r);
            z0 = MathF.Min(z0, p.Z - r); z1 = MathF.Max(z1, p.Z + r);
        }
        if (n == 0) { x0 = z0 = 0f; x1 = z1 = 1f; }
        float cell = MathF.Max(MinCell, MathF.Max(x1 - x0, z1 - z0) / Side);
        const int w = Side, h = Side;
        cells[..(w * h)].Clear();
        for (int i = 0; i < n; i++)
        {
            var p = lights[i];
            float r2 = 1f / p.W, r = MathF.Sqrt(r2);
            int cx0 = Math.Max(0, (int)MathF.Floor((p.X - r - x0) / cell)), cx1 = Math.Min(w - 1, (int)MathF.Floor((p.X + r - x0) / cell));
            int cz0 = Math.Max(0, (int)MathF.Floor((p.Z - r - z0) / cell)), cz1 = Math.Min(h - 1, (int)MathF.Floor((p.Z + r - z0) / cell));
            float bit = 1 << i;
            for (int cz = cz0; cz <= cz1; cz++)
            {
                float lo = z0 + cz * cell, dz = p.Z < lo ? lo - p.Z : p.Z > lo + cell ? p.Z - lo - cell : 0f;
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    float left = x0 + cx * cell, dx = p.X < left ? left - p.X : p.X > left + cell ? p.X - left - cell : 0f;
                    // Reaching the cell's edge exactly still counts: a light is only left out where it lights nothing.
                    if (dx * dx + dz * dz <= r2) cells[cz * w + cx] += bit;
                }
            }
        }
        return new Vector3(x0, z0, cell);
    }

    public void Dispose()
    {
        for (int i = 0; i < _textures.Length; i++)
        {
            if (_textures[i] != 0) Rlgl.UnloadTexture(_textures[i]);
            _textures[i] = 0;
        }
        _current = -1;
    }
}
