using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>Generated textures uploaded once (mipmapped, repeating), plus the cameras' render textures by name.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture2D> _targets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly GameLog? _log;

    public TextureCache(GameLog? log)
    {
        _log = log;
        White = Get("white");
    }

    public Texture2D White { get; }

    /// <summary>A generated texture by name; an unknown name warns once and draws white.</summary>
    public Texture2D Get(string name)
    {
        if (name.Length == 0) return White;
        if (_targets.TryGetValue(name, out var rt)) return rt.Texture;
        if (_textures.TryGetValue(name, out var t)) return t;
        var px = TextureSynth.Make(name);
        if (px == null)
        {
            if (_warned.Add(name)) _log?.Warning($"Unknown texture '{name}': drawn white.");
            _textures[name] = White;
            return White;
        }
        t = Upload(px);
        _textures[name] = t;
        return t;
    }

    /// <summary>True when the name is a camera's render texture (drawn upside down, like every GL render target).</summary>
    public bool IsRenderTarget(string name) => _targets.ContainsKey(name);

    /// <summary>The render texture of that name at that size, created or re-created as needed.</summary>
    public RenderTexture2D Target(string name, int width, int height)
    {
        if (_targets.TryGetValue(name, out var rt) && rt.Texture.Width == width && rt.Texture.Height == height) return rt;
        if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
        rt = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[name] = rt;
        return rt;
    }

    private static Texture2D Upload(TextureSynth.Pixels px)
    {
        fixed (byte* p = px.Rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = px.Width, Height = px.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.GenTextureMipmaps(&tex);
            // Blend between mip levels: with one level at a time, a noisy surface (asphalt) changes its grain at
            // a hard line across the street a few metres ahead.
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t.Id != White.Id) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(White);
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _textures.Clear();
        _targets.Clear();
    }
}
