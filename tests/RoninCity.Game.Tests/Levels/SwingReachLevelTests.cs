using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// The unaware men of the real levels as a player walks up to them: stopping a pace or two off, turned only roughly
/// toward him (or standing at his side), three presses of SWING put him down (the sword's two cuts, the baton's
/// three blows on the construction site).
/// </summary>
public sealed class SwingReachLevelTests
{
    [Theory]
    [InlineData(9, "Thug2", 1.7f, 35f)]       // seated on the site, beside no crate
    [InlineData(9, "Thug5", 2.1f, -60f)]      // leaning on a wall
    [InlineData(2, "Thug4", 1.9f, 80f)]
    [InlineData(2, "Thug5", 1.9f, 80f)]
    [InlineData(2, "Thug3", -1.9f, 80f)]
    [InlineData(6, "Thug2", 2.2f, -85f)]
    [InlineData(6, "Thug3", 1.8f, 45f)]       // seated
    public void Three_swings_from_a_pace_or_two_off_put_an_unaware_man_down(int n, string name, float distance, float offAim)
    {
        using var level = new RealLevel(n);
        level.Begin();
        var enemy = level.Rt.Scenes.Find(name)!;
        var ai = enemy.GetComponent<EnemyAI>()!;
        var at = enemy.Transform.Position;
        var f = level.Fighter;
        f.Transform.Position = new Vector3(at.X - distance, 0, at.Z);      // west of him (east when negative), looking roughly his way
        f.Transform.Rotation = MathX.Euler(0, (distance > 0 ? 90 : -90) + offAim, 0);
        level.Seconds(0.5f);
        // A tip or a story page (typed out letter by letter) may open where he stands; he reads it to the end.
        for (int i = 0; i < 6000 && (level.ReadDialog() || level.Rt.Time.TimeScale == 0f); i++) level.Frames(1);
        Assert.False(ai.playerDetected);
        // Where the level opens with the sword sheathed, the player draws it first.
        if (f.GetComponent<Game.Player.PlayerScript>()!.weaponState == Game.Player.PlayerScript.WeaponState.None)
        {
            Assert.True(level.Click("WeaponSwitchButton"));
            level.Seconds(0.5f);
        }
        for (int swing = 0; swing < 3; swing++)
        {
            Assert.True(level.Click("MeleeButton1"));
            level.Seconds(1.5f);
        }
        Assert.True(ai.isDead, $"{name} has {enemy.GetComponent<Game.Level.HealthManager>()!.health} left");
    }
}
