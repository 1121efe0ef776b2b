namespace RoninCity.Desktop.Rendering;

/// <summary>
/// The generated surface textures as RGBA bytes. In opaque textures the alpha channel is a glow mask:
/// alpha below 1 lights the texel by itself (lit windows), so a dusk city shows lit and dark windows.
/// In sprite textures alpha is plain opacity.
/// </summary>
public static class TextureSynth
{
    public sealed record Pixels(int Width, int Height, byte[] Rgba);

    public static readonly string[] Names = ["white", "asphalt", "road", "crossing", "pavement", "concrete", "windows", "brick_windows", "circle", "ring", "spinner", "wheel", "stripes", "wood",
        "blip_triangle", "blip_square", "blip_diamond", "blip_ring", "blip_star", "blip_frame", "vignette"];

    /// <summary>The texture of that name, or null when the name is unknown.</summary>
    public static Pixels? Make(string name) => name switch
    {
        "white" => Fill(4, 4, (_, _, _) => (255, 255, 255, 255)),
        // Grain on coarser blotches: mostly low-frequency, so the surface looks the same from near and far.
        "asphalt" => Fill(256, 256, (x, y, r) => Gray(58 + Blotch(x, y, 256, 7f) + Noise(r, 6))),
        "road" => Fill(256, 256, Road),
        "crossing" => Fill(256, 256, (x, y, r) => (x / 32) % 2 == 0 && x % 32 > 4 ? Gray(205 + Noise(r, 12)) : Gray(58 + Noise(r, 14))),
        "pavement" => Fill(256, 256, Pavement),
        "concrete" => Fill(128, 128, (x, y, r) => Gray(128 + Noise(r, 16))),
        "windows" => Facade(512, 512, 6, 8, 1234, wall: (150, 146, 140), glass: (52, 66, 82), lit: (255, 214, 140), litShare: 0.42),
        "brick_windows" => Facade(512, 512, 5, 8, 777, wall: (138, 74, 56), glass: (40, 48, 58), lit: (255, 190, 110), litShare: 0.5, bricks: true),
        "circle" => Fill(64, 64, (x, y, _) => (255, 255, 255, Disc(x, y, 64, 0f))),
        "ring" => Fill(64, 64, (x, y, _) => (255, 255, 255, Ring(x, y, 64))),
        "spinner" => Fill(64, 64, (x, y, _) => (255, 255, 255, (int)(Ring(x, y, 64) * Sweep(x, y, 64)))),
        "wheel" => Fill(128, 128, Wheel),
        // Warning stripes (road barriers), one red and one white band per repeat, on the diagonal.
        "stripes" => Fill(64, 64, (x, y, r) => (x + y) % 64 < 32 ? (214 + Noise(r, 6), 48, 40, 255) : Gray(236 + Noise(r, 6))),
        // Planks across the texture with a dark seam between them and a faint grain along them.
        "wood" => Fill(128, 128, Wood),
        // White, clear in the middle and thickening towards the edges and corners: the damage image tints it red.
        "vignette" => Fill(256, 144, (x, y, _) => (255, 255, 255, Vignette(x, y, 256, 144))),
        // Radar marks, one shape per kind, so no mark is told from another by its colour alone.
        "blip_triangle" => Fill(64, 64, (x, y, _) => (255, 255, 255, Blip(x, y, Triangle))),
        "blip_square" => Fill(64, 64, (x, y, _) => (255, 255, 255, Blip(x, y, (u, v) => 0.78f - MathF.Max(MathF.Abs(u), MathF.Abs(v))))),
        "blip_diamond" => Fill(64, 64, (x, y, _) => (255, 255, 255, Blip(x, y, (u, v) => (0.95f - MathF.Abs(u) - MathF.Abs(v)) * 0.7071f))),
        "blip_ring" => Fill(64, 64, (x, y, _) => (255, 255, 255, Blip(x, y, (u, v) => 0.2f - MathF.Abs(MathF.Sqrt(u * u + v * v) - 0.72f)))),
        "blip_frame" => Fill(64, 64, (x, y, _) => (255, 255, 255, Blip(x, y, (u, v) => 0.14f - MathF.Abs(MathF.Max(MathF.Abs(u), MathF.Abs(v)) - 0.78f)))),
        "blip_star" => Fill(64, 64, (x, y, _) => (255, 255, 255, Blip(x, y, Star))),
        _ => null,
    };

    private static int Vignette(int x, int y, int w, int h)
    {
        float u = (x + 0.5f) / w * 2f - 1f, v = (y + 0.5f) / h * 2f - 1f;
        float r = MathF.Sqrt(u * u * 0.8f + v * v * 0.8f);
        float t = Math.Clamp((r - 0.65f) / 0.55f, 0f, 1f);
        return (int)(255 * t * t * (3f - 2f * t));
    }

    private static (int, int, int, int) Wood(int x, int y, Random r)
    {
        int plank = y / 32, inPlank = y % 32;
        if (inPlank < 2) return (62, 40, 24, 255);
        int grain = (int)(10 * MathF.Sin((x + plank * 37) * 0.11f + inPlank * 0.6f));
        int tone = 150 + plank % 2 * 14 + grain + Noise(r, 6);
        return (tone, (int)(tone * 0.68f), (int)(tone * 0.42f), 255);
    }

    private delegate (int r, int g, int b, int a) Shader(int x, int y, Random rng);

    private static Pixels Fill(int w, int h, Shader shade)
    {
        var data = new byte[w * h * 4];
        var rng = new Random(w * 31 + h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var (r, g, b, a) = shade(x, y, rng);
            int i = (y * w + x) * 4;
            data[i] = Clamp(r); data[i + 1] = Clamp(g); data[i + 2] = Clamp(b); data[i + 3] = Clamp(a);
        }
        return new Pixels(w, h, data);
    }

    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);
    private static (int, int, int, int) Gray(int v) => (v, v, v + 3, 255);
    private static int Noise(Random r, int amount) => r.Next(-amount, amount + 1);

    // Smooth value noise that wraps at the texture's size, in -amount..amount.
    private static int Blotch(int x, int y, int size, float amount)
    {
        float v = 0f;
        for (int octave = 0, cells = 8; octave < 3; octave++, cells *= 2)
        {
            float fx = x * cells / (float)size, fy = y * cells / (float)size;
            int x0 = (int)fx, y0 = (int)fy;
            float tx = fx - x0, ty = fy - y0;
            tx = tx * tx * (3 - 2 * tx);
            ty = ty * ty * (3 - 2 * ty);
            float a = Hash(x0 % cells, y0 % cells, cells), b = Hash((x0 + 1) % cells, y0 % cells, cells);
            float c = Hash(x0 % cells, (y0 + 1) % cells, cells), d = Hash((x0 + 1) % cells, (y0 + 1) % cells, cells);
            v += (a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty) / (1 << octave);
        }
        return (int)(v / 1.75f * amount);
    }

    private static float Hash(int x, int y, int salt)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + salt * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 32767.5f - 1f;
    }

    // u runs across the road (one repeat per road width), v along it (one dash period).
    private static (int, int, int, int) Road(int x, int y, Random r)
    {
        bool edge = x is >= 10 and < 16 or >= 240 and < 246;
        bool centre = x is >= 125 and < 131 && y % 256 < 150;
        if (edge) return (215 + Noise(r, 10), 200 + Noise(r, 10), 120, 255);
        if (centre) return Gray(220 + Noise(r, 12));
        return Gray(56 + Noise(r, 14) + (x < 20 || x > 236 ? -6 : 0));
    }

    private static (int, int, int, int) Pavement(int x, int y, Random r)
    {
        bool joint = x % 64 < 3 || y % 64 < 3;
        int tile = ((x / 64) * 7 + (y / 64) * 13) % 5 * 4;
        return joint ? Gray(92 + Noise(r, 6)) : Gray(148 + tile + Noise(r, 10));
    }

    // A shape given by how far inside it a point lies (negative outside), in units of half the texture, with a
    // soft edge a texel or so wide.
    private static int Blip(int x, int y, Func<float, float, float> inside)
    {
        float u = (x + 0.5f) / 32f - 1f, v = (y + 0.5f) / 32f - 1f;
        return (int)(Math.Clamp(inside(u, v) * 24f + 0.5f, 0f, 1f) * 255f);
    }

    // Point towards the texture's top row; the nearest edge gives the distance inside.
    private static float Triangle(float u, float v) =>
        MathF.Min(Edge(u, v, 0f, -0.9f, -0.82f, 0.62f), MathF.Min(Edge(u, v, -0.82f, 0.62f, 0.82f, 0.62f), Edge(u, v, 0.82f, 0.62f, 0f, -0.9f)));

    // Signed distance from the line a->b, positive on the inside of a shape wound this way (x right, y down).
    private static float Edge(float u, float v, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay, len = MathF.Sqrt(dx * dx + dy * dy);
        return ((u - ax) * dy - (v - ay) * dx) / len;
    }

    private static float Star(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float a = MathF.Atan2(u, -v);
        // Five points: the radius swings between 0.42 and 0.95 round the centre.
        float k = MathF.Abs(((a / MathF.Tau * 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
        float edge = 0.42f + (0.95f - 0.42f) * k;
        return (edge - r) * 0.6f;
    }

    private static int Disc(int x, int y, int size, float inner)
    {
        float c = (size - 1) * 0.5f, d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
        return (int)(Math.Clamp((1f - d) * 12f, 0f, 1f) * 255f);
    }

    // 0 at the head of a spinner's arc, fading round to nothing a quarter turn before it.
    private static float Sweep(int x, int y, int size)
    {
        float c = (size - 1) / 2f;
        float a = MathF.Atan2(y - c, x - c) / (2f * MathF.PI) + 0.5f;
        return a < 0.25f ? 0f : (a - 0.25f) / 0.75f;
    }

    // A steering wheel: rim, hub and three spokes (left, right, down), with a mark at the top so its turn shows.
    private static (int, int, int, int) Wheel(int x, int y, Random _)
    {
        float c = 63.5f, dx = (x - c) / c, dy = (y - c) / c, d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > 1f) return (0, 0, 0, 0);
        if (d > 0.8f) return dy < -0.85f && MathF.Abs(dx) < 0.12f ? (230, 60, 50, 255) : (40, 40, 46, 255);
        if (d < 0.22f) return (70, 70, 78, 255);
        bool spoke = (MathF.Abs(dy) < 0.09f) || (dy > 0 && MathF.Abs(dx) < 0.09f);
        return spoke ? (55, 55, 62, 255) : (0, 0, 0, 0);
    }

    private static int Ring(int x, int y, int size)
    {
        float c = (size - 1) * 0.5f, d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
        return (int)(Math.Clamp(1f - MathF.Abs(d - 0.85f) * 14f, 0f, 1f) * 255f);
    }

    /// <summary>A building front: a grid of windows, each lit (glowing) or dark, on a wall with floor bands.</summary>
    private static Pixels Facade(int w, int h, int cols, int rows, int seed, (int r, int g, int b) wall, (int r, int g, int b) glass,
        (int r, int g, int b) lit, double litShare, bool bricks = false)
    {
        var rng = new Random(seed);
        var litCell = new bool[cols * rows];
        var warmth = new int[cols * rows];
        for (int i = 0; i < litCell.Length; i++) { litCell[i] = rng.NextDouble() < litShare; warmth[i] = rng.Next(-25, 20); }
        int cw = w / cols, ch = h / rows;
        return Fill(w, h, (x, y, r) =>
        {
            int cx = x / cw, cy = y / ch, lx = x % cw, ly = y % ch;
            int mx = cw / 5, top = ch / 4, bottom = ch - ch / 8;
            bool inWindow = lx >= mx && lx < cw - mx && ly >= top && ly < bottom;
            if (inWindow)
            {
                int cell = cy * cols + cx;
                bool frame = lx == mx || lx == cw - mx - 1 || ly == top || ly == bottom - 1 || lx == cw / 2;
                if (frame) return (40, 40, 44, 255);
                if (litCell[cell])
                {
                    int shade = (ly - top) * 30 / Math.Max(1, bottom - top);
                    return (lit.r + warmth[cell] / 3, lit.g + warmth[cell] - shade, lit.b + warmth[cell] - shade, 40);
                }
                int sky = (bottom - ly) * 20 / Math.Max(1, bottom - top);
                return (glass.r + sky, glass.g + sky, glass.b + sky + 8, 255);
            }
            bool band = ly < 4;
            int n = Noise(r, 7);
            if (bricks)
            {
                int row = y / 8;
                bool mortar = y % 8 == 0 || (x + (row % 2) * 8) % 16 == 0;
                if (mortar) return (wall.r + 40 + n, wall.g + 40 + n, wall.b + 38 + n, 255);
            }
            int d = band ? -22 : 0;
            return (wall.r + n + d, wall.g + n + d, wall.b + n + d, 255);
        });
    }
}
