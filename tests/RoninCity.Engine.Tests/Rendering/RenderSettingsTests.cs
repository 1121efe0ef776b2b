using RoninCity.Engine;

namespace RoninCity.Engine.Tests.Rendering;

public class RenderSettingsTests
{
    [Theory]
    // sky colour, windowLights set (-1: from the sky), expected glow
    [InlineData("#8FB5DD", -1f, 0f)]     // level 1's late-morning sky: plain glass
    [InlineData("#8A4A5E", -1f, 1f)]     // the menu's dusk: lit
    [InlineData("#212652", -1f, 1f)]     // night
    [InlineData("#8FB5DD", 0.6f, 0.6f)]  // a scene can say so itself
    [InlineData("#212652", 3f, 1f)]
    public void Windows_glow_after_dark_and_are_glass_by_day(string sky, float set, float expected)
    {
        Assert.True(Color.TryParseHex(sky, out var skyColor));
        var s = new RenderSettings { skyColor = skyColor, windowLights = set };
        Assert.Equal(expected, s.WindowLightsNow, 2);
        var copy = new RenderSettings();
        copy.CopyFrom(s);
        Assert.Equal(expected, copy.WindowLightsNow, 2);
    }
}
