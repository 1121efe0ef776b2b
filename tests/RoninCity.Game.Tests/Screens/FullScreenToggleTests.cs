/*
 * Presses the full-screen switch through Toggle and checks that the stored "FullScreen" value, 1
 * for on and 0 for off, and the label text change together.
 */
using RoninCity.Engine;
using RoninCity.Game.Screens;

namespace RoninCity.Game.Tests.Screens;

public sealed class FullScreenToggleTests
{
    [Fact]
    public void The_switch_flips_the_stored_choice_and_its_label_and_a_fresh_one_shows_what_is_stored()
    {
        var rig = new GameRig(0);
        var label = (Text)rig.Make("Label").AddComponent<Text>();
        var toggle = (FullScreenToggle)rig.Make("FullScreen").AddComponent(new FullScreenToggle { label = label });
        // Nothing is stored yet, and a missing value reads as off.
        Assert.Equal("FULL SCREEN: OFF", label.text);

        toggle.Toggle();
        Assert.Equal((1, "FULL SCREEN: ON"), (rig.Rt.Prefs.GetInt("FullScreen", 0), label.text));

        var second = (Text)rig.Make("Label2").AddComponent<Text>();
        // The second switch is never pressed, so its label can only come from the stored value.
        rig.Make("FullScreen2").AddComponent(new FullScreenToggle { label = second });
        Assert.Equal("FULL SCREEN: ON", second.text);

        toggle.Toggle();
        Assert.Equal((0, "FULL SCREEN: OFF"), (rig.Rt.Prefs.GetInt("FullScreen", 0), label.text));
    }
}
