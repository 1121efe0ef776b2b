using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: placed over the camera's view each frame, and drawn either whole from the camera's batches
/// or, while the still city's map holds, as a working copy of that map with only this frame's movers drawn over it.
/// The lit pass reads <see cref="SampleTexture"/> through the uniforms this pass sets.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    // Depth reaches this far past the cached map's centre each way along the light, beyond the window's own reach, so the
    // window's centre may drift from the cached map's by as much without losing a caster.
    private const float ShadowBack = 120f, ShadowDepthSlack = 24f;

    private readonly RenderFrame _frame;
    private readonly LitShader _shader;
    private readonly GameLog? _log;
    private readonly StaticShadowCache _cache = new(2, ShadowDepthSlack, StaticShadowCache.IsMovingOwner);
    private readonly ShadowCasters _casters;
    private readonly int[] _modeFrames = new int[3];
    // The map drawn directly, the window's own size.
    private uint _fbo, _tex, _depth;
    private int _size;
    // The still city's map, larger than the frame's and on the same texel grid, and the working copy of it the lit
    // pass reads, with the movers drawn over it.
    private uint _staticFbo, _staticTex, _staticDepth, _workFbo, _workTex, _workDepth;
    private int _staticSize;
    private bool _workValid;
    private ShadowRect _windowTexels;
    private int _mask;

    public ShadowPass(RenderFrame frame, LitShader shader, GameLog? log)
    {
        _frame = frame;
        _shader = shader;
        _log = log;
        _casters = new ShadowCasters(frame, shader, _cache);
    }

    /// <summary>Side length of the shadow map in texels.</summary>
    public int MapSize { get; set; } = 1024;

    /// <summary>How far from the camera shadows are drawn, in metres.</summary>
    public float Distance { get; set; } = 36f;

    /// <summary>Keeps the still casters' shadow map between frames (off: every caster is drawn every frame).</summary>
    public bool Caching { get; set; } = Environment.GetEnvironmentVariable("RONIN_SHADOW_CACHE") != "off";

    /// <summary>Whether this frame's map is drawn (only the first camera with shadows draws it).</summary>
    public bool Ready { get; private set; }

    public ShadowMapMode LastMode { get; private set; }
    public string LastReason => _cache.LastReason;

    // What the lit pass reads: the light's view, the texel and bias sizes, and the window of the map it samples
    // in texture coordinates (min x, min y, max x, max y).
    public Matrix4x4 LightViewProj { get; private set; } = Matrix4x4.Identity;
    public float TexelUv { get; private set; }
    public float Bias { get; private set; }
    public float NormalOffset { get; private set; }
    public Vector4 WindowUv { get; private set; } = new(0, 0, 1, 1);
    public uint SampleTexture { get; private set; }

    /// <summary>The light's view the batches gather shadow-only casters for: only a directly drawn map reads batches.</summary>
    public Matrix4x4? BatchView => LastMode == ShadowMapMode.Direct ? LightViewProj : null;

    /// <summary>Framebuffers held now.</summary>
    public int MapCount => (_fbo != 0 ? 1 : 0) + (_staticFbo != 0 ? 1 : 0) + (_workFbo != 0 ? 1 : 0);
    public int BufferCount => _casters.BufferCount;

    /// <summary>How many frames made their shadow map each way since the start ("shadowmaps=direct:N,redraw:N,cached:N").</summary>
    public string Describe() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"shadowmaps=direct:{_modeFrames[0]},redraw:{_modeFrames[1]},cached:{_modeFrames[2]}");

    public void BeginFrame() => Ready = false;

    /// <summary>
    /// Places the sun's view over a square around the camera's view, snapped to texels so edges do not crawl, and
    /// decides how this frame's map is made. When the still casters' map holds, the lit pass reads the square's window
    /// of a working copy of it (the same texel grid), over which only what moves is drawn.
    /// </summary>
    public void Place(Runtime rt, Light sun, Vector3 eye, Vector3 forward, int mask)
    {
        EnsureMap();
        var dir = Vector3.Normalize(sun.Transform.Forward);
        float half = Distance * 0.5f;
        var flat = new Vector3(forward.X, 0, forward.Z);
        var center = eye + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero) * (half * 0.8f);
        var rot = MathX.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var look = Vector3.Transform(Vector3.UnitZ, rot);
        float texel = Distance / _size;
        var window = new ShadowWindow(dir, (long)MathF.Round(Vector3.Dot(center, right) / texel), (long)MathF.Round(Vector3.Dot(center, up) / texel),
            Vector3.Dot(center, look), mask, texel, _size);

        var mode = ShadowMapMode.Direct;
        if (Caching)
        {
            _casters.Observe(rt, mask);
            mode = _cache.Decide(window);
        }
        LastMode = mode;
        _modeFrames[(int)mode]++;
        _mask = mask;
        const float depthRange = 2f * (ShadowBack + ShadowDepthSlack);
        Bias = texel * 0.6f / depthRange;
        NormalOffset = texel * 2.5f;
        if (mode == ShadowMapMode.Direct)
        {
            LightViewProj = ViewOf(rot, right, up, look, window.X * texel, window.Y * texel, window.Depth, half, depthRange);
            TexelUv = 1f / _size;
            WindowUv = new Vector4(0, 0, 1, 1);
            _workValid = false;
            return;
        }
        int size = _cache.StaticSize(_size);
        var m = _cache.Map;
        var (ox, oy) = _cache.Offset(window);
        LightViewProj = ViewOf(rot, right, up, look, m.X * texel, m.Y * texel, m.Depth, size * texel * 0.5f, depthRange);
        TexelUv = 1f / size;
        WindowUv = new Vector4(ox, oy, ox + _size, oy + _size) / size;
        _windowTexels = new ShadowRect(ox, oy, ox + _size, oy + _size);
    }

    /// <summary>Depth from the sun, seen as <see cref="Place"/> placed it: every caster in the batches, or the still
    /// map (drawn again when it must be) with this frame's movers over it. Binds <paramref name="surface"/> again after.</summary>
    public void Render(RenderSurface surface, BatchSet batches)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.ClearColor(255, 255, 255, 255);
        if (LastMode == ShadowMapMode.Direct)
        {
            SampleTexture = _tex;
            Rlgl.EnableFramebuffer(_fbo);
            Rlgl.Viewport(0, 0, _size, _size);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableShader(_shader.Depth.Id);
            LitShader.SetMatrix(_shader.DepthViewProj, LightViewProj);
            var order = batches.Order;
            for (int i = 0; i < order.Count; i++)
            {
                var b = order[i];
                if (b.Count == 0 || b.Transparent || !b.CastShadows) continue;
                batches.Draw(b);
                _frame.Stats.ShadowCasters += b.Count;
            }
        }
        else
        {
            int size = _cache.StaticSize(_size);
            if (LastMode == ShadowMapMode.Redraw || !_workValid)
            {
                // The still casters go into the working map too, rather than a copy of the still map: a copy would
                // read a texture the rasteriser is still drawing, and wait for it.
                EnsureStaticMap(size);
                _casters.Split(_mask, wantStill: true, LightViewProj);
                Rlgl.Viewport(0, 0, size, size);
                Rlgl.EnableFramebuffer(_staticFbo);
                Rlgl.ClearScreenBuffers();
                _casters.DrawStill(LightViewProj, upload: true);
                Rlgl.EnableFramebuffer(_workFbo);
                Rlgl.ClearScreenBuffers();
                _casters.DrawStill(LightViewProj, upload: false);
                _casters.ClearMoverRects();
            }
            else _casters.Split(_mask, wantStill: false, LightViewProj);
            SampleTexture = _workTex;
            _workValid = true;
            Rlgl.EnableFramebuffer(_workFbo);
            Rlgl.Viewport(0, 0, size, size);
            Rlgl.DisableDepthTest();
            _casters.RestoreStill(_staticTex, size);
            _casters.DrawMovers(_windowTexels, size, LightViewProj);
        }
        Rlgl.DisableShader();
        Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
        if (surface.Framebuffer != 0) Rlgl.EnableFramebuffer(surface.Framebuffer);
        else Rlgl.DisableFramebuffer();
        Ready = true;
    }

    /// <summary>The sun's orthographic view-projection for a square of half side <paramref name="half"/> centred at
    /// (<paramref name="x"/>, <paramref name="y"/>) on the light's plane, its depth measured from <paramref name="depth"/> along the light.</summary>
    private static Matrix4x4 ViewOf(Quaternion rot, Vector3 right, Vector3 up, Vector3 look, float x, float y, float depth, float half, float depthRange)
    {
        var center = right * x + up * y + look * depth;
        var view = ViewMath.View(center - look * (depthRange * 0.5f), rot);
        return view * ViewMath.Orthographic(half, 1f, 0.5f, depthRange);
    }

    private void EnsureMap()
    {
        if (_fbo != 0 && _size == MapSize) return;
        DisposeMap();
        _size = MapSize;
        // Light depth goes into a float colour texture (sampled as plainly as any texture) over a depth buffer.
        if (!FloatTargets.LoadFramebuffer(_size, out _fbo, out _tex, out _depth))
            _log?.Warning("The shadow map framebuffer is incomplete; shadows are off.");
    }

    private void DisposeMap()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_tex != 0) Rlgl.UnloadTexture(_tex);
        _fbo = _tex = _depth = 0;
    }

    private void EnsureStaticMap(int size)
    {
        if (_staticFbo != 0 && _staticSize == size) return;
        DisposeStaticMap();
        _staticSize = size;
        if (!FloatTargets.LoadFramebuffer(size, out _staticFbo, out _staticTex, out _staticDepth))
        {
            _log?.Warning("The cached shadow map framebuffer is incomplete; every caster is drawn each frame.");
            Caching = false;
        }
        if (!FloatTargets.LoadFramebuffer(size, out _workFbo, out _workTex, out _workDepth))
        {
            _log?.Warning("The working shadow map framebuffer is incomplete; every caster is drawn each frame.");
            Caching = false;
        }
        _workValid = false;
    }

    private void DisposeStaticMap()
    {
        if (_staticFbo != 0) Rlgl.UnloadFramebuffer(_staticFbo);
        if (_staticTex != 0) Rlgl.UnloadTexture(_staticTex);
        if (_workFbo != 0) Rlgl.UnloadFramebuffer(_workFbo);
        if (_workTex != 0) Rlgl.UnloadTexture(_workTex);
        _staticFbo = _staticTex = _staticDepth = _workFbo = _workTex = _workDepth = 0;
        _workValid = false;
    }

    public void Dispose()
    {
        DisposeMap();
        DisposeStaticMap();
        _casters.Dispose();
    }
}
