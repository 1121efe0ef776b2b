/*
 * Runs whole sword swings with live animation and real contacts, and judges them by the health of
 * thugs placed around the fighter. Each test sets out its enemies, usually calls DrawSword, then
 * presses Melee1Start and steps through the swing. A thug starts at 1000 health and loses 50 per
 * strike, so the remaining health tells how often it was cut. The sword must be drawn before the
 * press, as the last test shows by leaving it sheathed.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Tests.Player;

/// <summary>
/// The real thing: the fighter prefab's clips swing the sword on the hand bone, their events open and close the
/// hitting window, and the blade's volume sweeps through enemies standing in front.
/// </summary>
public sealed class SwordSwingTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter();

    private SceneObject EnemyAt(float distance, float side = 0f) => _rig.MakeEnemy("Thug", new Vector3(side, 0, distance));

    private void DrawSword()
    {
        _rig.Ps.SelectNextWeapon();
        _rig.Step(3);
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1.2f)]
    [InlineData(1.5f)]
    public void One_swing_lands_one_strike_on_an_enemy_in_front(float distance)
    {
        var enemy = EnemyAt(distance);
        DrawSword();
        var seen = new HashSet<string>();
        bool hitInsideWindow = true;
        int health = CombatRig.Health(enemy);
        _rig.Ps.Melee1Start();
        // 90 frames are 1.5 s, less than the first swing's 2 s timer, so a swing that is over by
        // then was ended by its clip.
        for (int i = 0; i < 90; i++)
        {
            _rig.Step();
            seen.Add(_rig.Anim.GetCurrentStateName(0));
            int now = CombatRig.Health(enemy);
            // Health is compared frame by frame, because the total at the end could not show a
            // loss that came while the window was shut.
            if (now != health && !_rig.Ps.meleeHitting) hitInsideWindow = false;
            health = now;
        }
        Assert.Equal(1000 - 50, CombatRig.Health(enemy));
        Assert.True(hitInsideWindow);
        Assert.Contains("SwordAttackA", seen);
        Assert.Equal("Free Movement", _rig.Anim.GetCurrentStateName(0));
        Assert.False(_rig.Ps.isAttacking);                 // the clip ended the swing before its timer
        Assert.False(_rig.Ps.meleeHitting);
        Assert.Contains(_rig.Fighter.GetComponent<AudioSource>()!.LastPlayedClip, new[] { "swing1", "swing2", "swing3" });
    }

    [Fact]
    public void Three_presses_chain_the_three_swings_each_cutting_once()
    {
        var enemy = EnemyAt(1.2f);
        DrawSword();
        var states = new List<string>();
        for (int i = 0; i < 150; i++)
        {
            // The later presses, at frames 20 and 50, have to fall within the first and second
            // swings, since the state at the press decides which swing follows.
            if (i is 0 or 20 or 50) _rig.Ps.Melee1Start();
            _rig.Step();
            var s = _rig.Anim.GetCurrentStateName(0);
            // Records a state only when it changes, so the list gives the order of states and not
            // their length.
            if (states.Count == 0 || states[^1] != s) states.Add(s);
        }
        Assert.Equal(new[] { "Free Movement", "SwordAttackA", "SwordAttackB", "SwordAttackC", "Free Movement" }, states);
        Assert.Equal(1000 - 150, CombatRig.Health(enemy));
        Assert.False(_rig.Anim.GetBool("Melee1") || _rig.Anim.GetBool("Melee2") || _rig.Anim.GetBool("Melee3"));
        Assert.True(_rig.Vtdc.useLeftStickInput);
    }

    [Fact]
    public void The_fighter_turns_to_the_nearest_enemy_in_sight_before_it_cuts_and_spares_the_one_behind()
    {
        // The enemy to the side is 1.2 units away and the other is 3, so the nearer one at bearing
        // 90 sets the turn.
        var beside = EnemyAt(0f, 1.2f);                     // to the right: the swing turns toward it
        var behind = EnemyAt(-3f);
        DrawSword();
        _rig.Ps.Melee1Start();
        // Read before any step, so the turn is made within the press itself.
        Assert.Equal(90f, _rig.Fighter.Transform.EulerAngles.Y, 1);
        _rig.Seconds(1.5f);
        Assert.Equal(950, CombatRig.Health(beside));
        Assert.Equal(1000, CombatRig.Health(behind));
    }

    [Fact]
    public void With_the_sword_sheathed_nothing_is_cut()
    {
        var enemy = EnemyAt(1.2f);
        // The same three frames as DrawSword but without selecting a weapon, so the sheathed sword
        // is the difference from the swings that cut at this distance.
        _rig.Step(3);
        _rig.Ps.Melee1Start();
        _rig.Seconds(1.5f);
        Assert.Equal(1000, CombatRig.Health(enemy));
    }
}
