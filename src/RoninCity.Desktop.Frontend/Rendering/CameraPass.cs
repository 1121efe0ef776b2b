using Raylib_cs;
using RoninCity.Engine;
using EColor = RoninCity.Engine.Color;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// One camera's picture: its draw hooks, clear and viewport, then the passes over its batches: the shadow map (the
/// first camera with shadows draws it), the lit pass and the trails. Notes the main camera in the frame.
/// </summary>
internal sealed class CameraPass
{
    private readonly RenderFrame _frame;
    private readonly BatchSet _batches;
    private readonly ShadowPass _shadows;
    private readonly LitPass _lit;
    private readonly TrailPass _trails;

    public CameraPass(RenderFrame frame, BatchSet batches, ShadowPass shadows, LitPass lit, TrailPass trails)
    {
        _frame = frame;
        _batches = batches;
        _shadows = shadows;
        _lit = lit;
        _trails = trails;
    }

    /// <summary>Overrides every directional light's shadow mode (benchmarks); null draws what the light says.</summary>
    public LightShadows? ShadowOverride { get; set; }

    public void Draw(Runtime rt, Camera cam, RenderSurface surface)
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
            _frame.Stats.Cameras++;

            Clear(cam, settings, surface, vx, vyTop, vw, vh);

            float aspect = (float)vw / vh;
            var t = cam.Transform;
            var view = ViewMath.View(t.Position, t.Rotation);
            var proj = cam.orthographic
                ? ViewMath.Orthographic(cam.orthographicSize, aspect, cam.nearClipPlane, cam.farClipPlane)
                : ViewMath.Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
            var viewProj = view * proj;
            int mask = cam.cullingMask & ~(1 << Layers.Invisible);

            _frame.Mark(FramePhase.Lit);
            var sun = FindSun(rt);
            var shadows = ShadowOverride ?? sun?.shadows ?? LightShadows.None;
            bool drawShadows = sun != null && shadows != LightShadows.None && !cam.orthographic;
            // The camera that draws the shadow map also gathers the casters out of its view that shade what it sees.
            bool drawsShadowMap = drawShadows && !_shadows.Ready;
            if (drawsShadowMap) _shadows.Place(rt, sun!, t.Position, t.Forward, mask);
            _batches.Build(cam, mask, viewProj, drawsShadowMap ? _shadows.BatchView : null);
            _batches.Upload(t.Position, mapView: cam.orthographic);
            _frame.Mark(FramePhase.Batching);
            if (drawsShadowMap)
            {
                _shadows.Render(surface, _batches);
                _frame.Mark(FramePhase.Shadows);
            }

            var gl = surface.Gl(vx, vyTop, vw, vh);
            Rlgl.Viewport(gl.x, gl.y, gl.w, gl.h);
            if (cam.targetTexture.Length == 0 && _frame.MainCamera == null)
            {
                _frame.MainCamera = cam;
                _frame.MainViewProjection = viewProj;
                _frame.MainViewport = (vx, vyTop, vw, vh);
            }
            _lit.Draw(rt, cam, _batches, settings, sun, drawShadows ? shadows : LightShadows.None, viewProj, t.Position, gl);
            _trails.Draw(cam, view, proj);
            RestoreState(surface);
        }
        finally
        {
            rt.RunDrawHooks(cam, before: false);
            _frame.Mark(FramePhase.Lit);
        }
    }

    /// <summary>The brightest enabled directional light, or null.</summary>
    private static Light? FindSun(Runtime rt)
    {
        Light? best = null;
        foreach (var l in rt.LightList)
        {
            if (l.type != LightType.Directional || !l.IsActiveAndEnabled) continue;
            if (best == null || l.intensity > best.intensity) best = l;
        }
        return best;
    }

    private void Clear(Camera cam, RenderSettings settings, RenderSurface surface, int x, int y, int w, int h)
    {
        _lit.Sky.Cancel();
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                // The clear paints the band below the gradient; the gradient waits for the solid things.
                ClearRect(surface, SkyGradient.Horizon(settings), x, y, w, h, true);
                _lit.Sky.Begin(surface, x, y, w, h);
                break;
            case CameraClearFlags.SolidColor:
                ClearRect(surface, cam.backgroundColor, x, y, w, h, true);
                break;
            case CameraClearFlags.Depth:
                ClearRect(surface, cam.backgroundColor, x, y, w, h, false);
                break;
        }
    }

    /// <summary>Whether the camera's own clear covers the whole picture (then nothing need clear it first).</summary>
    public static bool ClearsWholeSurface(Camera cam) =>
        cam.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor &&
        cam.rect.X <= 0f && cam.rect.Y <= 0f && cam.rect.X + cam.rect.Z >= 1f && cam.rect.Y + cam.rect.W >= 1f;

    public static void ClearRect(RenderSurface surface, EColor color, int x, int y, int w, int h, bool clearColor)
    {
        Rlgl.DrawRenderBatchActive();
        var gl = surface.Gl(x, y, w, h);
        // A clear of the whole framebuffer needs no scissor, and the rasteriser clears it tile by tile.
        bool whole = gl.x <= 0 && gl.y <= 0 && gl.x + gl.w >= surface.FramebufferWidth && gl.y + gl.h >= surface.FramebufferHeight;
        if (!whole) Rlgl.EnableScissorTest();
        Rlgl.Scissor(gl.x, gl.y, gl.w, gl.h);
        if (!clearColor) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearColor(SceneRenderer.ToByte(color.R), SceneRenderer.ToByte(color.G), SceneRenderer.ToByte(color.B), 255);
        Rlgl.ClearScreenBuffers();
        if (!clearColor) Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    private static void RestoreState(RenderSurface surface)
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
}
