using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;
using EColor = RoninCity.Engine.Color;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// Draws the engine's rendering model: cameras in depth order (render-texture cameras first), each with its own
/// draw hooks, fog and culling mask; mesh renderers batched by mesh and texture and drawn instanced; the directional
/// light's shadow map; sprites, particles and trails. It reads the models only, and changes nothing in them.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly GameLog? _log;
    private readonly List<Camera> _cameras = new();
    private readonly Comparison<Camera> _byDepth = static (a, b) => a.depth.CompareTo(b.depth);

    public SceneRenderer(GameLog? log)
    {
        _log = log;
        _shader = new LitShader(log);
        Meshes = new MeshCache(log);
        Textures = new TextureCache(log);
        CreateInstanceBuffer(4096);
    }

    public MeshCache Meshes { get; }
    public TextureCache Textures { get; }

    /// <summary>Overrides every directional light's shadow mode (benchmarks); null draws what the light says.</summary>
    public LightShadows? ShadowOverride { get; set; }

    /// <summary>Side length of the shadow map in texels.</summary>
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>How far from the camera shadows are drawn, in metres.</summary>
    public float ShadowDistance { get; set; } = 36f;

    public FrameStats Stats { get; } = new();

    /// <summary>Where the frame's phases are timed (the window's loop opens and closes each frame).</summary>
    public FrameProfile Profile { get; set; } = new();

    // Render-texture cameras (the radar) are charged to one phase of their own.
    private bool _targetPass;

    private void Phase(FramePhase p) => Profile.Mark(_targetPass ? FramePhase.Radar : p);

    /// <summary>The main camera's view-projection of the last frame (the debug overlay draws with it).</summary>
    public Matrix4x4 LastMainViewProjection { get; private set; }
    public Camera? LastMainCamera { get; private set; }
    public (int x, int y, int w, int h) LastMainViewport { get; private set; }

    /// <summary>Moves <see cref="LastMainViewport"/> from the surface the picture was drawn on to the one it was shown on (a scaled 3D picture).</summary>
    public void ShowMainViewportOn(RenderSurface drawn, RenderSurface shown) => LastMainViewport = ScaledScene.MapViewport(LastMainViewport, drawn, shown);

    /// <summary>Draws every camera of the runtime into <paramref name="surface"/> (which must be bound already).</summary>
    public void RenderScene(Runtime rt, RenderSurface surface, Action<RenderSurface>? beginSurface)
    {
        Stats.BeginFrame();
        Collect(rt);
        Profile.Mark(FramePhase.SceneWalk);
        _cameras.Clear();
        foreach (var c in rt.CameraList) if (c.IsActiveAndEnabled) _cameras.Add(c);
        _cameras.Sort(_byDepth);
        _shadowReady = false;
        LastMainCamera = null;

        // Cameras that draw into a render texture go first, so the UI and later cameras can show their picture.
        bool anyTarget = false;
        foreach (var cam in _cameras)
        {
            if (cam.targetTexture.Length == 0) continue;
            anyTarget = true;
            _targetPass = true;
            var rtex = Textures.Target(cam.targetTexture, Math.Max(8, cam.targetWidth), Math.Max(8, cam.targetHeight));
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(rtex);
            var ts = new RenderSurface(0, 0, rtex.Texture.Width, rtex.Texture.Height, rtex.Texture.Width, rtex.Texture.Height, rtex.Id);
            DrawCamera(rt, cam, ts);
            Raylib.EndTextureMode();
            Profile.Mark(FramePhase.Radar);
            _targetPass = false;
        }
        if (anyTarget) beginSurface?.Invoke(surface);

        // The window is not cleared as a whole first: the first camera's own clear covers it when that camera fills
        // the picture, and one clear where there were two spares the rasteriser a pass and a stall.
        bool first = true;
        foreach (var cam in _cameras)
        {
            if (cam.targetTexture.Length > 0) continue;
            if (first && !ClearsWholeSurface(cam)) ClearRect(surface, EColor.Black, surface.X, surface.Y, surface.Width, surface.Height, true);
            first = false;
            DrawCamera(rt, cam, surface);
        }
        if (LastMainCamera == null) ClearRect(surface, new EColor(0.05f, 0.05f, 0.07f), surface.X, surface.Y, surface.Width, surface.Height, true);
    }

    private void DrawCamera(Runtime rt, Camera cam, RenderSurface surface)
    {
        rt.RunDrawHooks(cam, before: true);
        try
        {
            // Read after the hook: a camera may swap in its own fog for its drawing.
            var settings = rt.Render;
            var r = cam.rect;
            int vx = surface.X + (int)MathF.Round(r.X * surface.Width);
            int vw = (int)MathF.Round(r.Z * surface.Width);
            int vh = (int)MathF.Round(r.W * surface.Height);
            int vyTop = surface.Y + surface.Height - (int)MathF.Round(r.Y * surface.Height) - vh;
            if (vw <= 0 || vh <= 0) return;
            Stats.Cameras++;

            ClearCamera(cam, settings, surface, vx, vyTop, vw, vh);

            float aspect = (float)vw / vh;
            var t = cam.Transform;
            var view = ViewMath.View(t.Position, t.Rotation);
            var proj = cam.orthographic
                ? ViewMath.Orthographic(cam.orthographicSize, aspect, cam.nearClipPlane, cam.farClipPlane)
                : ViewMath.Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
            var viewProj = view * proj;
            int mask = cam.cullingMask & ~(1 << Layers.Invisible);

            Phase(FramePhase.Lit);
            var sun = FindSun(rt);
            var shadows = ShadowOverride ?? sun?.shadows ?? LightShadows.None;
            bool drawShadows = sun != null && shadows != LightShadows.None && !cam.orthographic;
            // The camera that draws the shadow map also gathers the casters out of its view that shade what it sees.
            bool drawsShadowMap = drawShadows && !_shadowReady;
            if (drawsShadowMap) PlaceShadowView(rt, sun!, t.Position, t.Forward, mask);
            BuildBatches(cam, mask, viewProj, drawsShadowMap ? ShadowBatchView : null);
            UploadInstances(t.Position);
            Phase(FramePhase.Batching);
            if (drawsShadowMap)
            {
                RenderShadowMap(surface);
                Phase(FramePhase.Shadows);
            }

            var gl = surface.Gl(vx, vyTop, vw, vh);
            Rlgl.Viewport(gl.x, gl.y, gl.w, gl.h);
            if (cam.targetTexture.Length == 0 && LastMainCamera == null)
            {
                LastMainCamera = cam;
                LastMainViewProjection = viewProj;
                LastMainViewport = (vx, vyTop, vw, vh);
            }
            DrawOpaqueAndTransparent(rt, cam, settings, sun, drawShadows ? shadows : LightShadows.None, viewProj, t.Position, gl);
            DrawTrails(cam, view, proj);
            RestoreState(surface);
        }
        finally
        {
            rt.RunDrawHooks(cam, before: false);
            Phase(FramePhase.Lit);
        }
    }

    private void ClearCamera(Camera cam, RenderSettings settings, RenderSurface surface, int x, int y, int w, int h)
    {
        _sky = null;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                // The clear paints the band below the gradient, so the rasteriser fills that part of the sky once;
                // the gradient waits for the solid things (see DrawSky).
                ClearRect(surface, SkyHorizon(settings), x, y, w, h, true);
                _sky = new SkyRect(surface, x, y, w, h);
                break;
            case CameraClearFlags.SolidColor:
                ClearRect(surface, cam.backgroundColor, x, y, w, h, true);
                break;
            case CameraClearFlags.Depth:
                ClearRect(surface, cam.backgroundColor, x, y, w, h, false);
                break;
        }
    }

    private static bool ClearsWholeSurface(Camera cam) =>
        cam.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor &&
        cam.rect.X <= 0f && cam.rect.Y <= 0f && cam.rect.X + cam.rect.Z >= 1f && cam.rect.Y + cam.rect.W >= 1f;

    private static void ClearRect(RenderSurface surface, EColor color, int x, int y, int w, int h, bool clearColor)
    {
        Rlgl.DrawRenderBatchActive();
        var gl = surface.Gl(x, y, w, h);
        // A clear of the whole framebuffer needs no scissor, and the rasteriser clears it tile by tile.
        bool whole = gl.x <= 0 && gl.y <= 0 && gl.x + gl.w >= surface.FramebufferWidth && gl.y + gl.h >= surface.FramebufferHeight;
        if (!whole) Rlgl.EnableScissorTest();
        Rlgl.Scissor(gl.x, gl.y, gl.w, gl.h);
        if (!clearColor) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearColor(ToByte(color.R), ToByte(color.G), ToByte(color.B), 255);
        Rlgl.ClearScreenBuffers();
        if (!clearColor) Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    // A dusk-friendly sky: the sky colour overhead fading into the fog (or a lighter sky) at the horizon.
    private static EColor SkyHorizon(RenderSettings s) => (s.fog ? s.fogColor : EColor.Lerp(s.skyColor, EColor.White, 0.35f)).WithAlpha(1f);

    private readonly record struct SkyRect(RenderSurface Surface, int X, int Y, int W, int H);

    /// <summary>The camera's sky gradient, still to be drawn once its solid things are in.</summary>
    private SkyRect? _sky;

    /// <summary>
    /// Draws the sky gradient over the top of the camera's rectangle at the far plane, after the solid things: the
    /// depth test then leaves out the sky they cover, where drawn first it would be filled and painted over. Restores
    /// the lit pass's state (viewport, culling) after it.
    /// </summary>
    private void DrawSky(RenderSettings s, (int x, int y, int w, int h) litViewport)
    {
        if (_sky is not { } r) return;
        _sky = null;
        var top = ToRl(s.skyColor.WithAlpha(1f));
        var bottom = ToRl(EColor.Lerp(s.skyColor.WithAlpha(1f), SkyHorizon(s), 0.8f));
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.W, y1 = r.Y + r.H * 3 / 5;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableShader();
        _current = null;
        Rlgl.Viewport(0, 0, r.Surface.FramebufferWidth, r.Surface.FramebufferHeight);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        // z = -1 is the far plane of the 2D projection, where the clear left the depth.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255); Rlgl.Vertex3f(x0, y0, -1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255); Rlgl.Vertex3f(x0, y1, -1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255); Rlgl.Vertex3f(x1, y1, -1f);
        Rlgl.Color4ub(top.R, top.G, top.B, 255); Rlgl.Vertex3f(x1, y0, -1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.Viewport(litViewport.x, litViewport.y, litViewport.w, litViewport.h);
    }

    private void RestoreState(RenderSurface surface)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableVertexArray();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Rlgl.ActiveTextureSlot(LitProgram.LightGridSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.Viewport(0, 0, surface.FramebufferWidth, surface.FramebufferHeight);
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    internal static Raylib_cs.Color ToRl(EColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        DisposeShadowMap();
        _lightGrid.Dispose();
        DisposeStaticMap();
        DisposeInstanceBuffer();
        DisposeSkinned();
        _shader.Dispose();
        Meshes.Dispose();
        Textures.Dispose();
    }
}

/// <summary>What the last frame drew (the F3 overlay shows it).</summary>
public sealed class FrameStats
{
    public int Cameras, Renderers, Instances, DrawCalls, ShadowCasters, PointLights, Triangles, Sprites, Particles, Trails;

    public void BeginFrame() => Cameras = Renderers = Instances = DrawCalls = ShadowCasters = PointLights = Triangles = Sprites = Particles = Trails = 0;
}
