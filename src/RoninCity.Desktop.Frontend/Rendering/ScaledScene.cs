using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// Draws the 3D picture at the render scale. At 100 % it goes straight into the output as it always did: no extra
/// target, no resampling. Below that it is drawn into an off-screen target of that fraction of the output's size
/// and stretched onto the output with bilinear filtering; the caller draws the UI over the output afterwards, at
/// full size, so text stays sharp. The main camera's viewport is moved onto the output, so whatever projects world
/// points onto the picture (the F3 overlay) still lines up.
/// </summary>
public sealed class ScaledScene : IDisposable
{
    private readonly Action<RenderSurface> _bindTarget;
    private RenderTexture2D _target;
    private bool _hasTarget;

    public ScaledScene() => _bindTarget = _ => Raylib.BeginTextureMode(_target);

    /// <summary>The percentage of the output's size the 3D picture is drawn at; anything but 85 or 70 draws at 100.</summary>
    public int Percent { get; set; } = RenderScale.Full;

    /// <summary>Size of the 3D picture for an output of <paramref name="width"/> x <paramref name="height"/>; each side rounded, at least 1.</summary>
    public static (int width, int height) TargetSize(int width, int height, int percent)
    {
        if (!Scales(percent)) return (width, height);
        return (Math.Max(1, (width * percent + 50) / 100), Math.Max(1, (height * percent + 50) / 100));
    }

    /// <summary>Whether <paramref name="percent"/> draws through the off-screen target.</summary>
    public static bool Scales(int percent) => RenderScale.IsChoice(percent) && percent < RenderScale.Full;

    /// <summary>A viewport in <paramref name="drawn"/>'s pixels (top-left origin) where it shows on <paramref name="shown"/>.</summary>
    public static (int x, int y, int w, int h) MapViewport((int x, int y, int w, int h) viewport, RenderSurface drawn, RenderSurface shown)
    {
        float sx = (float)shown.Width / Math.Max(1, drawn.Width), sy = (float)shown.Height / Math.Max(1, drawn.Height);
        int x0 = shown.X + (int)MathF.Round((viewport.x - drawn.X) * sx);
        int y0 = shown.Y + (int)MathF.Round((viewport.y - drawn.Y) * sy);
        int x1 = shown.X + (int)MathF.Round((viewport.x + viewport.w - drawn.X) * sx);
        int y1 = shown.Y + (int)MathF.Round((viewport.y + viewport.h - drawn.Y) * sy);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Draws every camera into <paramref name="output"/> (which must be bound already) at <see cref="Percent"/>;
    /// <paramref name="bindOutput"/> binds the output again after another target was drawn into (null: the window).
    /// </summary>
    public void Render(Runtime rt, SceneRenderer scene, RenderSurface output, Action<RenderSurface>? bindOutput)
    {
        if (!Scales(Percent))
        {
            Release();
            scene.RenderScene(rt, output, bindOutput);
            return;
        }
        var (w, h) = TargetSize(output.Width, output.Height, Percent);
        Reserve(w, h);
        Raylib.BeginTextureMode(_target);
        var drawn = new RenderSurface(0, 0, w, h, w, h, _target.Id);
        scene.RenderScene(rt, drawn, _bindTarget);
        Raylib.EndTextureMode();
        bindOutput?.Invoke(output);

        // Copied, not blended: translucent effects leave the target's alpha below 1, and the picture is opaque.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render targets are stored bottom-up; a negative source height turns the picture the right way up.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(output.X, output.Y, output.Width, output.Height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        scene.ShowMainViewportOn(drawn, output);
        scene.Profile.Mark(FramePhase.Lit);
    }

    private void Reserve(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        Release();
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    private void Release()
    {
        if (!_hasTarget) return;
        Raylib.UnloadRenderTexture(_target);
        _target = default;
        _hasTarget = false;
    }

    public void Dispose() => Release();
}
