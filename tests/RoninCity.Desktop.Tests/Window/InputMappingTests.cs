using System.Numerics;
using RoninCity.Desktop.Window;

namespace RoninCity.Desktop.Tests.Window;

public class InputMappingTests
{
    // A quick tap that began and ended between two slow frames is only in raylib's queue of presses.
    [Theory]
    [InlineData((int)Raylib_cs.KeyboardKey.Enter, false, Engine.Key.Enter)]
    [InlineData((int)Raylib_cs.KeyboardKey.W, false, Engine.Key.W)]
    [InlineData((int)Raylib_cs.KeyboardKey.Escape, false, Engine.Key.Escape)]
    [InlineData((int)Raylib_cs.KeyboardKey.Enter, true, null)]      // still down: the held state has it already
    [InlineData((int)Raylib_cs.KeyboardKey.KpEnter, false, null)]  // not one the game reads
    [InlineData(0, false, null)]
    [InlineData(100000, false, null)]
    public void A_press_gone_by_the_next_frame_is_a_tap(int raw, bool stillDown, Engine.Key? expected)
    {
        Assert.Equal(expected, InputDevices.TapOf(raw, stillDown));
    }

    [Theory]
    [InlineData(true, false, 0f, 1f)]
    [InlineData(false, true, 0f, -1f)]
    [InlineData(true, true, 0f, 0f)]       // both keys cancel
    [InlineData(false, false, 0.1f, 0f)]   // a resting stick inside the dead zone is centred
    [InlineData(false, false, 1f, 1f)]
    [InlineData(false, false, -0.6f, -0.5f)] // rescaled past the dead zone
    [InlineData(true, false, 1f, 1f)]      // key plus stick stays within -1..1
    public void Axis_from_keys_and_stick(bool positive, bool negative, float stick, float expected)
    {
        Assert.Equal(expected, InputMapping.Axis(positive, negative, stick), 3);
    }

    [Theory]
    [InlineData(false, false, -1f, -1f, 0f)]   // triggers at rest
    [InlineData(false, false, 0f, 0f, 0f)]     // a pad whose triggers were never touched reads 0: no phantom throttle
    [InlineData(false, false, 1f, -1f, 1f)]    // right trigger: full throttle
    [InlineData(false, false, -1f, 0.5f, -0.5f)] // left trigger: brake / reverse
    [InlineData(true, false, 1f, -1f, 1f)]     // W and the trigger together stay within -1..1
    [InlineData(false, true, -1f, -1f, -1f)]   // S alone
    public void Pedals_from_keys_and_triggers(bool w, bool s, float right, float left, float expected)
    {
        Assert.Equal(expected, InputMapping.Pedals(w, s, 0f, right, left), 3);
    }

    [Theory]
    [InlineData(true, false, false, false, true)]   // right button held orbits
    [InlineData(false, true, false, false, true)]   // left drag over the world orbits
    [InlineData(false, true, true, false, false)]   // left drag that began on a button does not
    [InlineData(false, false, false, false, false)] // plain mouse movement does not, with the pointer free
    [InlineData(false, false, false, true, true)]   // captured, plain movement looks
    [InlineData(true, true, false, true, true)]     // captured, held buttons do not count it twice
    public void Mouse_orbits_while_captured_or_dragging_the_world(bool right, bool left, bool onUi, bool captured, bool orbits)
    {
        var look = InputMapping.Look(new Vector2(5, -3), right, left, onUi, Vector2.Zero, 1f / 60f, captured);
        Assert.Equal(orbits ? new Vector2(5, -3) : Vector2.Zero, look);
    }

    [Theory]
    [InlineData(1f, false, true, true, "playing", true)]
    [InlineData(1f, false, true, true, "menu", true)]        // a test scene opened with --scene-file (build index 0)
    [InlineData(1f, false, true, false, "menu", false)]      // the menu itself: no follow camera
    [InlineData(0f, false, true, true, "playing", false)]    // paused, the title card, a tip or a dialog
    [InlineData(1f, true, true, true, "playing", false)]     // an advert
    [InlineData(1f, false, false, true, "playing", false)]   // the window lost focus
    [InlineData(1f, false, true, false, "playing", false)]   // at the wheel: the wheel is dragged
    [InlineData(1f, false, true, true, "complete", false)]   // the end screens' buttons
    [InlineData(1f, false, true, true, "failed", false)]
    public void The_pointer_is_captured_only_while_playing_on_foot(float timeScale, bool advert, bool focused, bool onFoot, string state, bool captured)
    {
        Assert.Equal(captured, PointerCapture.ShouldCapture(timeScale, advert, focused, onFoot, state));
    }

    [Fact]
    public void Right_stick_looks_at_a_steady_rate()
    {
        var look = InputMapping.Look(Vector2.Zero, false, false, false, new Vector2(1, 0), 0.5f);
        Assert.Equal(InputMapping.StickLookSpeed * 0.5f, look.X, 2);
        Assert.Equal(0f, look.Y);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]   // a press that began on a letterbox bar is not a press
    [InlineData(false, true, false)]
    public void Pointer_counts_only_for_presses_on_the_picture(bool down, bool onPicture, bool held)
    {
        Assert.Equal(held, InputMapping.PointerHeld(down, onPicture));
    }
}
