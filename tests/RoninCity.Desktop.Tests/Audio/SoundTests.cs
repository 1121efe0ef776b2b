/*
 * Feeds plain numbers to Spatial.Attenuation and Spatial.Pan and checks what comes back, with no
 * game or sound started. Attenuation is pinned at both ends of its range and then for a steady
 * fall between them, while pan is compared with 0.5, the centre.
 */
using System.Numerics;
using RoninCity.Desktop.Audio;

namespace RoninCity.Desktop.Tests.Audio;

/// <summary>Where a sound is heard from: loudness by distance and the pan towards the listener's sides.</summary>
public class SoundTests
{
    [Theory]
    [InlineData(0f, 2f, 40f, 1f, 1f)]
    [InlineData(2f, 2f, 40f, 1f, 1f)]
    [InlineData(40f, 2f, 40f, 1f, 0f)]
    [InlineData(100f, 2f, 40f, 1f, 0f)]
    [InlineData(100f, 2f, 40f, 0f, 1f)]     // flat (UI) sounds ignore distance
    [InlineData(100f, 2f, 40f, 0.5f, 0.5f)]
    public void Attenuation_by_distance(float d, float min, float max, float blend, float expected)
    {
        Assert.Equal(expected, Spatial.Attenuation(d, min, max, blend), 3);
    }

    [Fact]
    public void Attenuation_falls_steadily_between_min_and_max()
    {
        float last = 1f;
        // Starts just past the minimum of 2 and stops at 39.5, so a flat stretch anywhere fails
        // the strict comparison.
        for (float d = 2.5f; d < 40f; d += 0.5f)
        {
            float a = Spatial.Attenuation(d, 2f, 40f, 1f);
            Assert.True(a < last);
            last = a;
        }
    }

    [Fact]
    public void Pan_puts_sounds_on_the_listeners_right_towards_raylibs_right()
    {
        // The listener's right is +X here, and a pan below 0.5 is that side.
        Assert.True(Spatial.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(5, 0, 0), 1f) < 0.5f);
        Assert.True(Spatial.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(-5, 0, 0), 1f) > 0.5f);
        Assert.Equal(0.5f, Spatial.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(0, 0, 5), 1f), 3);
        Assert.Equal(0.5f, Spatial.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(5, 0, 0), 0f), 3);
    }
}
