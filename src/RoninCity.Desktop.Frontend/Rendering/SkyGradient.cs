using Raylib_cs;
using RoninCity.Engine;
using EColor = RoninCity.Engine.Color;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// A dusk-friendly sky: the sky colour overhead fading into the fog (or a lighter sky) at the horizon. The camera's
/// clear paints the band below the gradient, so the rasteriser fills that part once; the gradient itself waits for
/// the solid things (see <see cref="Draw"/>).
/// </summary>
internal sealed class SkyGradient
{
    private readonly record struct SkyRect(RenderSurface Surface, int X, int Y, int W, int H);

    /// <summary>The camera's sky, still to be drawn once its solid things are in.</summary>
    private SkyRect? _pending;

    public static EColor Horizon(RenderSettings s) => (s.fog ? s.fogColor : EColor.Lerp(s.skyColor, EColor.White, 0.35f)).WithAlpha(1f);

    /// <summary>Notes the camera's rectangle (its clear has just painted the horizon colour there).</summary>
    public void Begin(RenderSurface surface, int x, int y, int w, int h) => _pending = new SkyRect(surface, x, y, w, h);

    /// <summary>A camera without a sky.</summary>
    public void Cancel() => _pending = null;

    /// <summary>
    /// Draws the gradient over the top of the camera's rectangle at the far plane, after the solid things: the depth
    /// test then leaves out the sky they cover, where drawn first it would be filled and painted over. Restores the
    /// lit pass's state (viewport, culling) after it, but not its shader. Returns whether it drew.
    /// </summary>
    public bool Draw(RenderSettings s, (int x, int y, int w, int h) litViewport)
    {
        if (_pending is not { } r) return false;
        _pending = null;
        var top = SceneRenderer.ToRl(s.skyColor.WithAlpha(1f));
        var bottom = SceneRenderer.ToRl(EColor.Lerp(s.skyColor.WithAlpha(1f), Horizon(s), 0.8f));
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.W, y1 = r.Y + r.H * 3 / 5;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableShader();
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
        return true;
    }
}
