using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Window;

/// <summary>
/// Applies the player's window size, vsync and frame cap from the preferences whenever they change (the settings
/// screen writes them): the size only in a window, and only when the stored size changed, so a window the player
/// dragged to another size is left alone; a run that times its own frames (benchmarks, the monkey) keeps its cap.
/// </summary>
public sealed class WindowSettings
{
    private int _width = -1, _height = -1, _vsync = -1, _cap = -1;

    /// <summary>What a stored frame cap means for raylib's target: 0 (none) draws as fast as it can.</summary>
    public static int TargetFps(int cap) => cap is 30 or 60 or 120 ? cap : cap == 0 ? 0 : PlayerSettings.FrameCap.Default;

    public void Update(Runtime rt, bool ownTiming)
    {
        var prefs = rt.Prefs;
        int w = PlayerSettings.Read(prefs, PlayerSettings.WindowWidth, rt.Log), h = PlayerSettings.Read(prefs, PlayerSettings.WindowHeight, rt.Log);
        bool windowed = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if ((w != _width || h != _height) && windowed)
        {
            bool first = _width < 0;
            _width = w;
            _height = h;
            if (!first || w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
            {
                Raylib.SetWindowSize(w, h);
                rt.Log.Info($"Window size {w} x {h}.");
            }
        }
        int vsync = PlayerSettings.Read(prefs, PlayerSettings.VSync, rt.Log);
        if (vsync != _vsync && !ownTiming)
        {
            _vsync = vsync;
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int cap = TargetFps(PlayerSettings.Read(prefs, PlayerSettings.FrameCap, rt.Log));
        if (cap != _cap && !ownTiming)
        {
            _cap = cap;
            Raylib.SetTargetFPS(cap);
        }
    }
}
