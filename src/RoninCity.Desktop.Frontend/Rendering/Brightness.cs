using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// The player's brightness over the 3D picture (the UI stays as it is, so it reads the same): below 100 % a black
/// veil, above it white added, both proportional to the distance from 100.
/// </summary>
public static class Brightness
{
    /// <summary>The veil's opacity (0..1) and whether it adds light rather than darkens, for a brightness in percent.</summary>
    public static (float alpha, bool brighten) Veil(int percent)
    {
        if (percent == 100) return (0f, false);
        return percent < 100 ? (Math.Clamp((100 - percent) / 100f, 0f, 0.8f), false) : (Math.Clamp((percent - 100) / 100f * 0.5f, 0f, 0.5f), true);
    }

    public static void Draw(Runtime rt, RenderSurface surface)
    {
        var (alpha, brighten) = Veil(PlayerSettings.Read(rt.Prefs, PlayerSettings.Brightness, rt.Log));
        if (alpha <= 0f) return;
        if (brighten) Raylib.BeginBlendMode(BlendMode.Additive);
        byte c = brighten ? (byte)255 : (byte)0;
        Raylib.DrawRectangle(surface.X, surface.Y, surface.Width, surface.Height, new Raylib_cs.Color(c, c, c, SceneRenderer.ToByte(alpha)));
        if (brighten) Raylib.EndBlendMode();
    }
}
