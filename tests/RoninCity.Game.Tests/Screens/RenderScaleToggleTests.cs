/*
 * Checks the render scale switch through its label and the "RenderScale" preference. Make stores
 * the preference before adding the switch, because the switch shows its value as soon as it is
 * added, with no frame run in between.
 */
using RoninCity.Engine;
using RoninCity.Game.Screens;

namespace RoninCity.Game.Tests.Screens;

public sealed class RenderScaleToggleTests
{
    private static (GameRig rig, Text label, RenderScaleToggle toggle) Make(int? stored)
    {
        var rig = new GameRig(0);
        if (stored is int v) rig.Rt.Prefs.SetInt("RenderScale", v);
        var label = (Text)rig.Make("Label").AddComponent<Text>();
        // The label is set on the instance before it is added, so it is there for that first
        // display.
        var toggle = (RenderScaleToggle)rig.Make("RenderScale").AddComponent(new RenderScaleToggle { label = label });
        return (rig, label, toggle);
    }

    [Fact]
    public void Each_press_moves_to_the_next_scale_stores_it_and_shows_it()
    {
        var (rig, label, toggle) = Make(null);
        Assert.Equal("RENDER SCALE: 100 %", label.text);
        Assert.False(rig.Rt.Prefs.HasKey("RenderScale"));

        // The fourth press shows that the cycle wraps round: 100, 85, 70, 100, 85.
        foreach (var expected in new[] { 85, 70, 100, 85 })
        {
            toggle.Cycle();
            Assert.Equal((expected, $"RENDER SCALE: {expected} %"), (rig.Rt.Prefs.GetInt("RenderScale"), label.text));
        }

        // A switch opened later shows what is stored.
        var second = (Text)rig.Make("Label2").AddComponent<Text>();
        rig.Make("RenderScale2").AddComponent(new RenderScaleToggle { label = second });
        Assert.Equal("RENDER SCALE: 85 %", second.text);
    }

    [Theory]
    [InlineData(37)]
    [InlineData(-1)]
    public void A_stored_value_that_is_no_choice_shows_as_100_and_the_next_press_gives_85(int stored)
    {
        // Neither 37 nor -1 is a choice, so both count as 100.
        var (rig, label, toggle) = Make(stored);
        Assert.Equal("RENDER SCALE: 100 %", label.text);
        toggle.Cycle();
        Assert.Equal((85, "RENDER SCALE: 85 %"), (rig.Rt.Prefs.GetInt("RenderScale"), label.text));
    }
}
