using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// The unaware men of the real levels as a player walks up to them: stopping a pace or two off, turned only roughly
/// toward him, three presses of SWING put him down (the baton's three blows on the construction site).
/// </summary>
public sealed class SwingReachLevelTests
{
    [Theory]
    [InlineData(9, "Thug2", 1.7f, 35f)]       // seated on the site, beside no crate
    [InlineData(9, "Thug5", 2.1f, -60f)]      // leaning on a wall
    public void Three_swings_from_a_pace_or_two_off_put_an_unaware_man_down(int n, string name, float distance, float offAim)
    {
        using var level = new RealLevel(n);
        level.Begin();
        var enemy = level.Rt.Scenes.Find(name)!;
        var ai = enemy.GetComponent<EnemyAI>()!;
        var at = enemy.Transform.Position;
        var f = level.Fighter;
        f.Transform.Position = new Vector3(at.X - distance, 0, at.Z);      // west of him, looking roughly his way
        f.Transform.Rotation = MathX.Euler(0, 90 + offAim, 0);
        level.Seconds(0.5f);
        while (level.ReadDialog()) level.Seconds(0.5f);
        Assert.False(ai.playerDetected);
        for (int swing = 0; swing < 3; swing++)
        {
            Assert.True(level.Click("MeleeButton1"));
            level.Seconds(1.5f);
        }
        Assert.True(ai.isDead, $"{name} has {enemy.GetComponent<Game.Level.HealthManager>()!.health} left");
    }
}
