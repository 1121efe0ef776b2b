using Raylib_cs;
using RoninCity.Desktop.Debug;
using RoninCity.Desktop.Rendering;
using RoninCity.Engine;
using RoninCity.Host.Frames;

namespace RoninCity.Desktop.Window;

/// <summary>
/// Before each frame, the window follows the game's settings: full screen (F11, and with --fullscreen the game's own
/// requests), the frame cap and vsync, the render scale, and F3 for the debug overlay.
/// </summary>
public sealed class WindowControls(ScaledScene scaled, DebugOverlay overlay, bool followGameFullScreen, bool ownTiming, bool replaying) : IFramePart
{
    private readonly FullScreenSetting _fullScreen = new();
    private readonly WindowSettings _windowSettings = new();
    private readonly RenderScaleSetting _renderScale = new();
    private bool? _lastFullScreenRequest;

    public void BeforeFrame(FrameRun run)
    {
        var rt = run.Runtime;
        _fullScreen.Update(rt, Raylib.IsKeyPressed(KeyboardKey.F11) && !replaying);
        _windowSettings.Update(rt, ownTiming);
        _renderScale.Update(rt);
        scaled.Percent = overlay.RenderScale = _renderScale.Percent;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
        // With --fullscreen the game's own full-screen requests are honoured (each time they change; F11 still toggles).
        if (followGameFullScreen && rt.Screen.FullScreen != _lastFullScreenRequest)
        {
            _lastFullScreenRequest = rt.Screen.FullScreen;
            if (rt.Screen.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        }
    }
}
