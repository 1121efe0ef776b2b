using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;

namespace RoninCity.Game.Tests.Player;

/// <summary>
/// The baton and the fists against the props of the construction site, with the game's prefabs: a swing with no
/// enemy near turns to the nearest breakable prop in front, and a crate goes in a few swings of the baton.
/// </summary>
public sealed class PropSwingTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter(prefab: "player/FighterBaton").WithKillCounter();

    private SceneObject Prop(string prefab, float bearing, float distance)
    {
        float r = bearing * MathX.Deg2Rad;
        _rig.Rt.MakeCurrent();
        return SceneObject.Instantiate(_rig.Content.GetPrefab(prefab), new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * distance, Quaternion.Identity);
    }

    private float Heading()
    {
        float y = _rig.Fighter.Transform.EulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    [Theory]
    [InlineData(50f, 1.6f, null, 50f)]          // nobody near: the swing goes at the crate
    [InlineData(-70f, 1.4f, null, -70f)]
    [InlineData(135f, 1.4f, null, 0f)]          // behind him: no turn
    [InlineData(95f, 1.4f, null, 95f)]          // right beside him: he turns
    [InlineData(40f, 2.6f, null, 40f)]          // a step away: he turns (and steps in)
    [InlineData(40f, 3.6f, null, 0f)]           // beyond reach: no turn
    [InlineData(50f, 1.6f, -30f, -30f)]         // an enemy close by comes first
    public void A_baton_swing_turns_to_the_crate_in_front_when_no_enemy_is_near(float crateBearing, float crateDistance, float? enemyBearing, float expected)
    {
        _rig.Ps.SelectNextWeapon();
        Prop("world/BreakableCrate", crateBearing, crateDistance);
        if (enemyBearing is float eb)
        {
            float r = eb * MathX.Deg2Rad;
            _rig.MakeEnemy("Thug", new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * 2.5f, 100, aware: true);
        }
        _rig.Step(3);
        var before = _rig.Fighter.Transform.Position;
        _rig.Ps.Melee1Start();
        Assert.Equal(expected, Heading(), 1);
        // Turned to a crate beyond striking distance, he closes in to it; never past it. Turned to the enemy (2.5 off),
        // he closes in to striking distance of the man instead.
        float moved = Vector3.Distance(before, _rig.Fighter.Transform.Position);
        float expectStep = enemyBearing != null ? 2.5f - 1.1f
            : expected == crateBearing ? MathF.Max(0f, MathF.Min(crateDistance - 1.2f, 1.4f)) : 0f;
        Assert.Equal(expectStep, moved, 2);
    }

    [Fact]
    public void A_crate_goes_in_a_few_swings_with_its_wood_knock()
    {
        _rig.Ps.SelectNextWeapon();
        var crate = Prop("world/BreakableCrate", 35f, 1.5f);
        var health = crate.GetComponent<PropHealth>()!;
        _rig.Step(3);
        int swings = 0;
        while (!health.isDestroyed && swings < 8)
        {
            _rig.Ps.Melee1Start();
            _rig.Seconds(1.6f);
            swings++;
        }
        Assert.True(health.isDestroyed, $"still whole after {swings} swings");
        Assert.InRange(swings, 2, 4);
        Assert.Contains(_rig.Rt.Audio.Started, e => e.Source.SceneObject == crate && e.Clip.Name == "wood_knock");
    }

    [Fact]
    public void The_fists_turn_to_a_barrier_in_front()
    {
        Prop("world/Barrier", -45f, 1.5f);
        _rig.Step(3);
        _rig.Ps.FaceStrikeTarget();
        Assert.Equal(-45f, Heading(), 1);
    }
}
