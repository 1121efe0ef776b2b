/*
 * Checks that DisableMe switches its object off, or destroys it, two seconds after activation.
 * Time is advanced to just before and just after the limit, and the object is then switched on
 * again to show that each activation starts a new count.
 */
using RoninCity.Engine;
using RoninCity.Game.World;

namespace RoninCity.Game.Tests.World;

/// <summary>The self-disabling component: off (or gone) a set time after each activation, counted afresh every time.</summary>
public sealed class DisableMeTests
{
    private readonly GameRig _rig = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_goes_a_set_time_after_every_activation(bool destroy)
    {
        var flash = _rig.Make("Flash");
        flash.AddComponent(new DisableMe { time = 2f, destroy = destroy });
        // 1.9 s falls just short of the 2 s limit, and the further 0.2 s passes it at 2.1 s.
        _rig.Seconds(1.9f);
        Assert.True(flash.ActiveSelf);
        _rig.Seconds(0.2f);
        if (destroy)
        {
            Assert.False(flash.Exists());
            return;
        }
        Assert.False(flash.ActiveSelf);

        // Time spent switched off must not shorten the next count.
        _rig.Seconds(1f);
        flash.SetActive(true);
        _rig.Seconds(1.9f);
        Assert.True(flash.ActiveSelf);
        _rig.Seconds(0.2f);
        Assert.False(flash.ActiveSelf);
    }

    [Fact]
    public void Switched_off_early_and_on_again_it_counts_from_the_new_activation()
    {
        var flash = _rig.Make("Flash");
        flash.AddComponent(new DisableMe { time = 2f });
        _rig.Seconds(1.5f);
        flash.SetActive(false);
        flash.SetActive(true);
        _rig.Seconds(1.5f);
        Assert.True(flash.ActiveSelf);                  // the first wait ended with the switch-off
        // Brings the second count to 2.1 s.
        _rig.Seconds(0.6f);
        Assert.False(flash.ActiveSelf);
    }
}
