using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.UI;

/// <summary>The game's font (DejaVu Sans, regular and bold) loaded at a few atlas sizes, so text stays crisp at any scale.</summary>
public sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] AtlasSizes = [28, 56, 112];
    private readonly Font[] _regular = new Font[AtlasSizes.Length];
    private readonly Font[] _bold = new Font[AtlasSizes.Length];
    private readonly bool _loaded;

    public FontSet(string? fontDirectory, GameLog log)
    {
        var regular = fontDirectory == null ? null : Path.Combine(fontDirectory, "DejaVuSans.ttf");
        var bold = fontDirectory == null ? null : Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf");
        var problem = regular == null || !File.Exists(regular) || !File.Exists(bold)
            ? $"Font files not found in '{fontDirectory}'"
            : Damaged(regular) ?? Damaged(bold!);
        if (problem != null)
        {
            // raylib only grumbles on its own console about a garbage font and then draws nothing; say it once here.
            log.Warning($"{problem}: using raylib's built-in font.");
            var def = Raylib.GetFontDefault();
            for (int i = 0; i < AtlasSizes.Length; i++) _regular[i] = _bold[i] = def;
            return;
        }
        var codepoints = (int[])LoadedCodepoints;
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            _regular[i] = Load(regular!, AtlasSizes[i], codepoints);
            _bold[i] = Load(bold!, AtlasSizes[i], codepoints);
        }
        _loaded = true;
    }

    private static string? Damaged(string path)
    {
        try
        {
            var bytes = BoundedFile.Read(path, BoundedFile.FontBytes, out var unreadable);
            if (bytes == null) return $"Font file '{path}': {unreadable}";
            var reason = FontFileValidator.Problem(bytes);
            return reason == null ? null : $"Font file '{path}': {reason}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Font file '{path}' cannot be read ({e.Message.TrimEnd('.')})";
        }
    }

    /// <summary>Fonts loaded from the files (none when raylib's built-in one stands in).</summary>
    public int FontCount => _loaded ? _regular.Length + _bold.Length : 0;

    /// <summary>The font whose atlas best fits text drawn <paramref name="pixelSize"/> pixels high.</summary>
    public Font For(float pixelSize, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (int i = 0; i < AtlasSizes.Length; i++) if (AtlasSizes[i] >= pixelSize * 0.9f) return set[i];
        return set[^1];
    }

    private static Font Load(string path, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>
    /// Every character the atlases hold: ASCII, Latin-1 and the few symbols the game's texts use (dashes, ellipsis,
    /// arrows, euro, check mark, stars). Anything else draws as '?': a content test holds every shipped text to this.
    /// </summary>
    public static IReadOnlyList<int> LoadedCodepoints { get; } = Codepoints();

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2713, 0x2715]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!_loaded) return;
        foreach (var f in _regular) Raylib.UnloadFont(f);
        foreach (var f in _bold) Raylib.UnloadFont(f);
    }
}
