using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;
using EColor = RoninCity.Engine.Color;

namespace RoninCity.Desktop.Rendering;

/// <summary>What a renderer holds on the GPU at one moment; the window soak watches these stay flat.</summary>
public readonly record struct GpuResources(int Textures, int RenderTargets, int Meshes, int SkinnedMeshes, int Shaders, int ShadowMaps, int InstanceBuffers)
{
    public override string ToString() =>
        $"textures {Textures}, render targets {RenderTargets}, meshes {Meshes}, skinned meshes {SkinnedMeshes}, shaders {Shaders}, shadow maps {ShadowMaps}, instance buffers {InstanceBuffers}";
}

/// <summary>
/// Draws the engine's rendering model: cameras in depth order (render-texture cameras first), each with its own
/// draw hooks, fog and culling mask; mesh renderers batched by mesh and texture and drawn instanced; the directional
/// light's shadow map; sprites, particles and trails. It reads the models only, and changes nothing in them.
/// The work is done by passes over one shared <see cref="RenderFrame"/>: the scene walk, the radar's cameras, and
/// per camera the batches, the shadow map, the lit pass and the trails; this class orders them.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly RenderFrame _frame = new();
    private readonly LitShader _shader;
    private readonly SkinnedMeshes _skinned;
    private readonly SceneWalk _walk;
    private readonly BatchSet _batches;
    private readonly ShadowPass _shadows;
    private readonly LitPass _lit;
    private readonly CameraPass _camera;
    private readonly RadarPass _radar;
    private readonly List<Camera> _cameras = new();
    private readonly Comparison<Camera> _byDepth = static (a, b) => a.depth.CompareTo(b.depth);

    public SceneRenderer(GameLog? log)
    {
        _shader = new LitShader(log);
        Meshes = new MeshCache(log);
        Textures = new TextureCache(log);
        _batches = new BatchSet(_frame, Meshes, Textures);
        _skinned = new SkinnedMeshes(_batches, Textures.White.Id);
        _walk = new SceneWalk(_frame, Meshes, Textures, _skinned);
        _shadows = new ShadowPass(_frame, _shader, log);
        _lit = new LitPass(_frame, _shader, _shadows, Textures.White.Id);
        _camera = new CameraPass(_frame, _batches, _shadows, _lit, new TrailPass(_frame));
        _radar = new RadarPass(_frame, Textures, _camera);
    }

    public MeshCache Meshes { get; }
    public TextureCache Textures { get; }

    /// <summary>Overrides every directional light's shadow mode (benchmarks); null draws what the light says.</summary>
    public LightShadows? ShadowOverride { get => _camera.ShadowOverride; set => _camera.ShadowOverride = value; }

    /// <summary>Side length of the shadow map in texels.</summary>
    public int ShadowMapSize { get => _shadows.MapSize; set => _shadows.MapSize = value; }

    /// <summary>How far from the camera shadows are drawn, in metres.</summary>
    public float ShadowDistance { get => _shadows.Distance; set => _shadows.Distance = value; }

    /// <summary>Keeps the still casters' shadow map between frames (off: every caster is drawn every frame). The
    /// environment variable RONIN_SHADOW_CACHE=off starts it off, to compare the two.</summary>
    public bool ShadowCaching { get => _shadows.Caching; set => _shadows.Caching = value; }

    /// <summary>This frame's way of making the shadow map and why (the debug overlay shows it).</summary>
    public ShadowMapMode LastShadowMode => _shadows.LastMode;
    public string LastShadowReason => _shadows.LastReason;

    /// <summary>How many frames made their shadow map each way since the start ("shadowmaps=direct:N,redraw:N,cached:N").</summary>
    public string DescribeShadowMaps() => _shadows.Describe();

    public FrameStats Stats => _frame.Stats;

    /// <summary>Where the frame's phases are timed (the window's loop opens and closes each frame).</summary>
    public FrameProfile Profile { get => _frame.Profile; set => _frame.Profile = value; }

    /// <summary>The main camera's view-projection of the last frame (the debug overlay draws with it).</summary>
    public Matrix4x4 LastMainViewProjection => _frame.MainViewProjection;
    public Camera? LastMainCamera => _frame.MainCamera;
    public (int x, int y, int w, int h) LastMainViewport => _frame.MainViewport;

    /// <summary>Moves <see cref="LastMainViewport"/> from the surface the picture was drawn on to the one it was shown on (a scaled 3D picture).</summary>
    public void ShowMainViewportOn(RenderSurface drawn, RenderSurface shown) => _frame.MainViewport = ScaledScene.MapViewport(_frame.MainViewport, drawn, shown);

    /// <summary>Counts of the GPU objects alive now (not per frame: it walks the caches).</summary>
    public GpuResources Resources => new(Textures.TextureCount, Textures.RenderTargetCount, Meshes.Count, _skinned.MeshCount, _shader.ProgramCount,
        _shadows.MapCount, _batches.BufferCount + _shadows.BufferCount);

    /// <summary>Draws every camera of the runtime into <paramref name="surface"/> (which must be bound already).</summary>
    public void RenderScene(Runtime rt, RenderSurface surface, Action<RenderSurface>? beginSurface)
    {
        _frame.Stats.BeginFrame();
        _walk.Collect(rt, _frame.MainCamera);
        _frame.Profile.Mark(FramePhase.SceneWalk);
        _cameras.Clear();
        foreach (var c in rt.CameraList) if (c.IsActiveAndEnabled) _cameras.Add(c);
        _cameras.Sort(_byDepth);
        _shadows.BeginFrame();
        _frame.MainCamera = null;

        if (_radar.Draw(rt, _cameras)) beginSurface?.Invoke(surface);

        // The window is not cleared as a whole first: the first camera's own clear covers it when that camera fills
        // the picture, and one clear where there were two spares the rasteriser a pass and a stall.
        bool first = true;
        foreach (var cam in _cameras)
        {
            if (cam.targetTexture.Length > 0) continue;
            if (first && !CameraPass.ClearsWholeSurface(cam)) CameraPass.ClearRect(surface, EColor.Black, surface.X, surface.Y, surface.Width, surface.Height, true);
            first = false;
            _camera.Draw(rt, cam, surface);
        }
        if (_frame.MainCamera == null) CameraPass.ClearRect(surface, new EColor(0.05f, 0.05f, 0.07f), surface.X, surface.Y, surface.Width, surface.Height, true);
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    internal static Raylib_cs.Color ToRl(EColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        _shadows.Dispose();
        _lit.Dispose();
        _batches.Dispose();
        _skinned.Dispose();
        _shader.Dispose();
        Meshes.Dispose();
        Textures.Dispose();
    }
}
