using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// Level 9 as a player meets its first crate: standing a couple of steps off it at an angle, three presses of SWING
/// break it (the swing turns to it and steps in), and the cash it held comes out and to him.
/// </summary>
public sealed class BreakersCrateTests
{
    [Fact]
    public void Three_swings_from_a_couple_of_steps_off_break_the_first_crate_and_free_its_cash()
    {
        using var level = new RealLevel(9);
        level.Begin();
        var f = level.Fighter;
        f.Transform.Position = new Vector3(-2f, 0, -50f);
        f.Transform.Rotation = MathX.Euler(0, -60, 0);          // the crate lies 15 degrees to his right
        level.Seconds(0.5f);
        while (level.ReadDialog()) level.Seconds(0.5f);
        var crate = level.Rt.Scenes.Find("Crate1")!.GetComponent<PropHealth>()!;
        var cash = crate.enabledObjects.Find(o => o.Name == "CrateCash1")!;
        Assert.False(cash.ActiveSelf);                           // the cash is inside until the crate breaks
        float cashBefore = level.Gm.cashEarned;
        for (int swing = 0; swing < 3; swing++)
        {
            Assert.True(level.Click("MeleeButton1"));
            level.Seconds(1.5f);
        }
        Assert.True(crate.isDestroyed);
        level.Seconds(1.5f);
        Assert.Equal(cashBefore + 50f, level.Gm.cashEarned);
    }
}
