using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>Generated textures uploaded once (mipmapped, repeating), plus the cameras' render textures by name.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TargetPair> _targets = new(StringComparer.Ordinal);

    // A camera's render texture is two textures taken in turn: the camera draws into one while the UI shows the
    // other, finished a frame before. Showing the one just drawn would make the software rasteriser finish every
    // drawing queued so far, the whole 3D picture included, before the UI could go on.
    private sealed class TargetPair
    {
        public RenderTexture2D Front, Back;
        public bool BackDrawn;
    }
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly GameLog? _log;

    public TextureCache(GameLog? log)
    {
        _log = log;
        White = Get("white");
    }

    public Texture2D White { get; }

    /// <summary>Textures uploaded (names that fell back to white share it).</summary>
    public int TextureCount
    {
        get
        {
            int n = 1;
            foreach (var t in _textures.Values) if (t.Id != White.Id) n++;
            return n;
        }
    }

    /// <summary>Render textures alive: two per camera target.</summary>
    public int RenderTargetCount => _targets.Count * 2;

    /// <summary>A generated texture by name; an unknown name warns once and draws white.</summary>
    public Texture2D Get(string name)
    {
        if (name.Length == 0) return White;
        if (_targets.TryGetValue(name, out var pair)) return (pair.BackDrawn ? pair.Back : pair.Front).Texture;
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

    /// <summary>
    /// The render texture of that name at that size to draw into now (created or re-created as needed); until the
    /// next call, <see cref="Get"/> shows the one drawn before it, or this one while there is no earlier picture.
    /// </summary>
    public RenderTexture2D Target(string name, int width, int height)
    {
        if (!_targets.TryGetValue(name, out var pair) || pair.Front.Texture.Width != width || pair.Front.Texture.Height != height)
        {
            if (pair != null) Unload(pair);
            _targets[name] = pair = new TargetPair { Front = NewTarget(width, height), Back = NewTarget(width, height) };
            return pair.Front;
        }
        (pair.Front, pair.Back) = (pair.Back, pair.Front);
        pair.BackDrawn = true;
        return pair.Front;
    }

    private static RenderTexture2D NewTarget(int width, int height)
    {
        var rt = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    private static void Unload(TargetPair pair)
    {
        Raylib.UnloadRenderTexture(pair.Front);
        Raylib.UnloadRenderTexture(pair.Back);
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
        foreach (var pair in _targets.Values) Unload(pair);
        _textures.Clear();
        _targets.Clear();
    }
}
