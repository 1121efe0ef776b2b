using Raylib_cs;
using RoninCity.Host.Frames;

namespace RoninCity.Desktop.Window;

/// <summary>
/// Before each frame, the keyboard, mouse and pad write the engine's input, unless a recording plays; an advert on
/// screen takes the input first. The pointer is captured for looking round only when a person plays.
/// </summary>
public sealed class DevicesPart(WindowFrame window, bool personPlays, bool replaying) : IFramePart
{
    private readonly InputDevices _input = new();
    private readonly AdvertInputGate _adGate = new();
    private readonly PointerCapture _capture = new();

    public void BeforeFrame(FrameRun run)
    {
        var rt = run.Runtime;
        // A replay or a bot plays with the recorded or its own input: the pointer stays the player's.
        _capture.Update(rt, allowed: personPlays && !replaying);
        if (replaying) return;
        _input.Poll(rt, window.Box, run.Dt, _capture);
        _adGate.Filter(rt, window.Box.WindowToUi(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left) || _input.QuickClick,
            Raylib.IsKeyPressed(KeyboardKey.Escape), Raylib.IsKeyPressed(KeyboardKey.S), InputDevices.AnythingHeld());
        run.InputReset = _adGate.Blocking;
    }
}
