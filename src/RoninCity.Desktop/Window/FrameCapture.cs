using Raylib_cs;
using RoninCity.Desktop.Rendering;
using RoninCity.Desktop.UI;
using RoninCity.Engine;

namespace RoninCity.Desktop.Window;

/// <summary>Renders one frame off-screen at a multiple of the picture size and saves it as a PNG.</summary>
public static class FrameCapture
{
    /// <summary>Largest side of a capture; bigger requests are scaled down to fit (GPUs cap texture sizes).</summary>
    public const int MaxSide = 8192;

    public static bool Save(Runtime rt, SceneRenderer scene, UIRenderer ui, int width, int height, int scale, string path, Action<RenderSurface>? overlay = null)
    {
        scale = Math.Max(1, scale);
        while (scale > 1 && Math.Max(width, height) * scale > MaxSide) scale--;
        int w = width * scale, h = height * scale;
        var target = Raylib.LoadRenderTexture(w, h);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            var surface = new RenderSurface(0, 0, w, h, w, h, target.Id);
            scene.RenderScene(rt, surface, _ => Raylib.BeginTextureMode(target));
            ui.Draw(rt, surface);
            overlay?.Invoke(surface);
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            // Blending translucent UI into the target also lowers its alpha; the picture itself is opaque.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) rt.Log.Info($"Screenshot saved: {path} ({w}x{h})");
            else rt.Log.Error($"Could not save the screenshot '{path}'.");
            return ok;
        }
        catch (IOException e)
        {
            rt.Log.Error($"Could not save the screenshot '{path}': {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
