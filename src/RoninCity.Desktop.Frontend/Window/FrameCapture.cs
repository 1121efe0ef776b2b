using Raylib_cs;
using RoninCity.Desktop.Rendering;
using RoninCity.Desktop.UI;
using RoninCity.Engine;

namespace RoninCity.Desktop.Window;

/// <summary>Renders one frame off-screen at a multiple of the picture size (the 3D picture at the render scale) and saves it as a PNG.</summary>
public static class FrameCapture
{
    /// <summary>Largest side of a capture; bigger requests are scaled down to fit (GPUs cap texture sizes).</summary>
    public const int MaxSide = 8192;

    /// <summary>Makes the folder a capture goes into; false with the reason when it cannot be made or the path is no path.</summary>
    public static bool TryPrepareFolder(string path, out string problem)
    {
        problem = "";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message.TrimEnd('.');
            return false;
        }
    }

    /// <summary>Saves the frame; false (with one error line logged) when the file cannot be written. Never throws for the disk's sake.</summary>
    public static bool Save(Runtime rt, SceneRenderer scene, UIRenderer ui, int width, int height, int scale, string path, Action<RenderSurface>? overlay = null,
        int renderScale = RenderScale.Full)
    {
        if (!TryPrepareFolder(path, out var problem))
        {
            rt.Log.Error($"Could not save the screenshot '{path}': {problem}.");
            return false;
        }
        scale = Math.Max(1, scale);
        while (scale > 1 && Math.Max(width, height) * scale > MaxSide) scale--;
        int w = width * scale, h = height * scale;
        var target = Raylib.LoadRenderTexture(w, h);
        // The 3D picture at the window's render scale, so the file shows what the window shows.
        using var scaled = new ScaledScene { Percent = renderScale };
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            var surface = new RenderSurface(0, 0, w, h, w, h, target.Id);
            scaled.Render(rt, scene, surface, _ => Raylib.BeginTextureMode(target));
            ui.Draw(rt, surface);
            overlay?.Invoke(surface);
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            // Blending translucent UI into the target also lowers its alpha; the picture itself is opaque.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) rt.Log.Info($"Screenshot saved: {path} ({w}x{h})");
            else rt.Log.Error($"Could not save the screenshot '{path}'.");
            return ok;
        }

        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
