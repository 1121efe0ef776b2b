using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Desktop.Window;

/// <summary>The rules that turn raw device state into the engine's axes and camera look (pure, tested headless).</summary>
public static class InputMapping
{
    public const float StickDeadZone = 0.2f;
    /// <summary>Pixels of look per second at a full right-stick deflection.</summary>
    public const float StickLookSpeed = 600f;

    /// <summary>An axis from a pair of keys plus a stick, clamped to -1..1; a stick inside the dead zone counts as centred.</summary>
    public static float Axis(bool positive, bool negative, float stick)
    {
        float v = (positive ? 1f : 0f) - (negative ? 1f : 0f);
        if (MathF.Abs(stick) > StickDeadZone) v += (stick - MathF.Sign(stick) * StickDeadZone) / (1f - StickDeadZone);
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>
    /// A gamepad trigger as a pedal, 0..1. Raylib reports a trigger from -1 (released) to 1 (pressed), but 0 until a
    /// trigger is first touched on some pads, so only the upper half counts: a pad left alone never drives the car.
    /// </summary>
    public static float Trigger(float raw) => Math.Clamp(raw, 0f, 1f);

    /// <summary>"Vertical" while driving: the keys and the left stick, plus the right trigger forward and the left one back.</summary>
    public static float Pedals(bool forwardKey, bool backKey, float stickForward, float rightTrigger, float leftTrigger) =>
        Math.Clamp(Axis(forwardKey, backKey, stickForward) + Trigger(rightTrigger) - Trigger(leftTrigger), -1f, 1f);

    /// <summary>
    /// Whether the game sees the pointer held: only a press that began on the picture counts, so a click on the
    /// letterbox bars neither presses a button nor taps the world.
    /// </summary>
    public static bool PointerHeld(bool buttonDown, bool pressBeganOnPicture) => buttonDown && pressBeganOnPicture;

    /// <summary>
    /// Whether a click came and went between two frames: the button is up now and was up at the last frame, yet the
    /// display counted a press in between. Such a click is played as a press on this frame and a release on the next.
    /// </summary>
    public static bool ClickBetweenFrames(bool downNow, bool downBefore, int pressesBetween) => !downNow && !downBefore && pressesBetween > 0;

    /// <summary>
    /// With the pointer captured (playing on foot) every mouse movement looks round. Otherwise the mouse orbits the
    /// camera while the right button is held, or while the left button drags over the world (a press that began on a
    /// UI element drives that element instead). The right stick always looks.
    /// </summary>
    public static Vector2 Look(Vector2 mouseDelta, bool rightHeld, bool leftHeld, bool leftPressBeganOnUi, Vector2 rightStick, float dt, bool captured = false)
    {
        var look = Vector2.Zero;
        if (captured || rightHeld || (leftHeld && !leftPressBeganOnUi)) look += mouseDelta;
        var stick = new Vector2(Axis(false, false, rightStick.X), Axis(false, false, rightStick.Y));
        return look + stick * StickLookSpeed * dt;
    }
}
