namespace RoninCity.Host;

/// <summary>
/// The game's icon, drawn by code at any size: a red sun low behind a katana held point-up on a night-blue tile.
/// The window takes it at start; <c>--export-icon</c> writes it as the PNG, ICO and ICNS files the release needs.
/// </summary>
public static class GameIcon
{
    private const int Supersample = 4;

    /// <summary>The icon as straight RGBA pixels, row by row from the top, <paramref name="size"/> on each side.</summary>
    public static byte[] Draw(int size)
    {
        if (size is < 8 or > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "The icon is drawn from 8 to 1024 pixels.");
        var rgba = new byte[size * size * 4];
        const int n = Supersample * Supersample;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < Supersample; sy++)
            for (int sx = 0; sx < Supersample; sx++)
            {
                float u = (x + (sx + 0.5f) / Supersample) / size;
                float v = (y + (sy + 0.5f) / Supersample) / size;
                var (cr, cg, cb, ca) = Shade(u, v);
                // Premultiplied while summing, so the tile's soft edge does not fringe.
                r += cr * ca; g += cg * ca; b += cb * ca; a += ca;
            }
            int i = (y * size + x) * 4;
            float alpha = a / n;
            rgba[i] = ToByte(a > 0 ? r / a : 0);
            rgba[i + 1] = ToByte(a > 0 ? g / a : 0);
            rgba[i + 2] = ToByte(a > 0 ? b / a : 0);
            rgba[i + 3] = ToByte(alpha);
        }
        return rgba;
    }

    // One sample at (u, v) in 0..1, v down: the colour and its coverage.
    private static (float r, float g, float b, float a) Shade(float u, float v)
    {
        // A rounded tile with a margin, as desktop icons are.
        const float margin = 0.04f, radius = 0.18f;
        float dx = MathF.Max(MathF.Abs(u - 0.5f) - (0.5f - margin - radius), 0);
        float dy = MathF.Max(MathF.Abs(v - 0.5f) - (0.5f - margin - radius), 0);
        if (dx * dx + dy * dy > radius * radius) return (0, 0, 0, 0);

        // Night sky: deep blue at the top to violet at the horizon.
        float t = Math.Clamp((v - margin) / (1 - 2 * margin), 0, 1);
        var (r, g, b) = Mix((0.06f, 0.05f, 0.16f), (0.34f, 0.10f, 0.28f), t);

        // The sun, low and large, with a glow round it.
        float sd = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.60f) * (v - 0.60f));
        if (sd < 0.27f) (r, g, b) = Mix((0.98f, 0.30f, 0.16f), (0.86f, 0.10f, 0.12f), Math.Clamp((v - 0.33f) / 0.54f, 0, 1));
        else if (sd < 0.40f) (r, g, b) = Mix((r, g, b), (0.90f, 0.25f, 0.20f), (0.40f - sd) / 0.13f * 0.35f);

        // Rooftops along the bottom edge.
        float block = MathF.Floor(u * 9f);
        float roof = 0.86f - 0.09f * Fraction(MathF.Sin(block * 12.9898f + 3f) * 43758.547f);
        if (v > roof) (r, g, b) = (0.03f, 0.02f, 0.06f);

        // The katana, point up, leaning right: a blade, a gold guard and a wrapped grip, in the tile's own frame.
        float ang = 0.36f;
        float cu = u - 0.5f, cv = v - 0.52f;
        float along = cu * MathF.Sin(ang) - cv * MathF.Cos(ang); // up the sword, towards its point
        float across = cu * MathF.Cos(ang) + cv * MathF.Sin(ang);
        if (along > -0.05f && along < 0.40f)
        {
            // The blade narrows to its point, with a bright edge on one side.
            float half = 0.028f * MathF.Min(1, (0.40f - along) / 0.10f);
            if (MathF.Abs(across) < half) (r, g, b) = across > 0 ? (0.96f, 0.96f, 1.0f) : (0.72f, 0.74f, 0.82f);
        }
        if (along > -0.085f && along <= -0.05f && MathF.Abs(across) < 0.075f) (r, g, b) = (0.92f, 0.72f, 0.22f);
        if (along > -0.30f && along <= -0.085f && MathF.Abs(across) < 0.030f)
            (r, g, b) = ((int)MathF.Floor((along + 0.30f) * 60f) % 2 == 0) ? (0.10f, 0.08f, 0.10f) : (0.55f, 0.12f, 0.14f);
        return (r, g, b, 1);
    }

    private static (float, float, float) Mix((float r, float g, float b) a, (float r, float g, float b) b, float t) =>
        (a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);

    private static float Fraction(float f) => f - MathF.Floor(f);

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Writes ronin-city.png (512), ronin-city.ico (16 to 256) and ronin-city.icns (128 to 512) into <paramref name="dir"/>.</summary>
    public static IReadOnlyList<string> Export(string dir)
    {
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "ronin-city.png");
        var ico = Path.Combine(dir, "ronin-city.ico");
        var icns = Path.Combine(dir, "ronin-city.icns");
        File.WriteAllBytes(png, IconFiles.Png(Draw(512), 512));
        File.WriteAllBytes(ico, IconFiles.Ico([16, 24, 32, 48, 64, 128, 256]));
        File.WriteAllBytes(icns, IconFiles.Icns([128, 256, 512]));
        return [png, ico, icns];
    }
}
