/*
 * Checks the sword combo as a set of calls and timers, apart from any clip. FreezeAnimation holds
 * the graph in a named state, Melee1Start picks a swing from that state, and simulated seconds
 * then run until the swing's timer ends it. The swings share isAttacking, the stick flag and the
 * jumping flags, but each has its own bool and its own timer, so one swing's end can release flags
 * while another's bool is still up. The timing tests keep a running clock in their comments to
 * show which timer is due.
 */
namespace RoninCity.Game.Tests.Player;

/// <summary>
/// The combo's own rules with the fighter's animation held still, so no clip event ends a swing: which call begins
/// which swing, what is refused, and the end timers (2, 3 and 4 seconds of game time) with their cancellation.
/// </summary>
public sealed class SwordComboTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter();

    private bool Bool(string name) => _rig.Anim.GetBool(name);

    /// <summary>
    /// The frozen state alone selects the swing: free locomotion gives the first, SwordAttackA the
    /// second and SwordAttackB the third. The last column is that swing's timer.
    /// </summary>
    [Theory]
    [InlineData("Free Movement", "Melee1", 2f)]
    [InlineData("Free Crouch", "Melee1", 2f)]
    [InlineData("SwordAttackA", "Melee2", 3f)]
    [InlineData("SwordAttackB", "Melee3", 4f)]
    public void Melee1Start_begins_the_swing_that_fits_the_state_and_its_timer_ends_it(string state, string swing, float seconds)
    {
        _rig.FreezeAnimation(state);
        _rig.Ps.Melee1Start();
        Assert.True(_rig.Ps.isAttacking);
        Assert.False(_rig.Vtdc.useLeftStickInput);
        Assert.True(_rig.Vtdc.isJumping);
        Assert.True(Bool(swing));
        Assert.True(Bool("IsJumping"));

        // The two waits bracket the timer: a 2 s swing must still run at 1.9 s and be over at 2.1
        // s.
        _rig.Seconds(seconds - 0.1f);
        Assert.True(_rig.Ps.isAttacking);
        Assert.True(Bool(swing));
        _rig.Seconds(0.2f);
        Assert.False(_rig.Ps.isAttacking);
        Assert.True(_rig.Vtdc.useLeftStickInput);
        Assert.False(_rig.Vtdc.isJumping);
        Assert.False(Bool(swing));
        Assert.False(Bool("IsJumping"));
    }

    [Theory]
    [InlineData("SwordAttackC")]
    [InlineData("Hit Reaction")]
    [InlineData("Fire")]
    public void Outside_free_locomotion_and_the_first_two_swings_Melee1Start_begins_nothing(string state)
    {
        _rig.FreezeAnimation(state);
        _rig.Ps.Melee1Start();
        Assert.False(_rig.Ps.isAttacking);
        Assert.True(_rig.Vtdc.useLeftStickInput);
        Assert.False(Bool("Melee1") || Bool("Melee2") || Bool("Melee3"));
    }

    [Fact]
    public void SpecialMeleeAttack_refuses_during_a_swing_and_from_a_fallen_fighter()
    {
        // Frozen in the first swing, the call that gets through would start the second, so Melee2
        // is the bool that shows whether a refusal held.
        _rig.FreezeAnimation("SwordAttackA");
        _rig.Ps.isAttacking = true;
        _rig.Ps.SpecialMeleeAttack();
        Assert.False(Bool("Melee2"));                 // a direct Melee1Start would have chained swing 2

        _rig.Ps.isAttacking = false;
        _rig.Vtdc.currentHealth = 0f;
        _rig.Ps.SpecialMeleeAttack();
        Assert.False(Bool("Melee2"));

        // With health back and no attack in progress the same call works, which shows that the two
        // refusals came from those conditions and not from the state.
        _rig.Vtdc.currentHealth = 50f;
        _rig.Ps.SpecialMeleeAttack();
        Assert.True(Bool("Melee2"));
    }

    [Fact]
    public void A_direct_Melee1Start_chains_swing_2_although_an_attack_is_in_progress()
    {
        _rig.FreezeAnimation("SwordAttackA");
        // Set by hand to stand for a first swing under way. SpecialMeleeAttack refuses on this
        // flag, but Melee1Start does not look to it when chaining.
        _rig.Ps.isAttacking = true;
        _rig.Ps.Melee1Start();
        Assert.True(Bool("Melee2"));
        Assert.True(_rig.Ps.isAttacking);
    }

    [Fact]
    public void An_early_Melee2End_ends_the_swing_at_once_and_its_timer_never_ends_a_later_attack()
    {
        _rig.FreezeAnimation("SwordAttackA");
        _rig.Ps.Melee1Start();                            // swing 2, its end due at 3 s
        _rig.Seconds(1f);
        _rig.Ps.Melee2End();
        Assert.False(_rig.Ps.isAttacking);
        Assert.False(Bool("Melee2"));
        Assert.True(_rig.Vtdc.useLeftStickInput);

        _rig.FreezeAnimation("Free Movement");
        _rig.Seconds(0.5f);
        _rig.Ps.Melee1Start();                            // swing 1 at 1.5 s, its end due at 3.5 s
        Assert.True(_rig.Ps.isAttacking);
        // 1.5 + 1.7 = 3.2 s lies between the cancelled end at 3 s and the new one at 3.5 s, so a
        // timer left over from swing 2 would be caught here. The last wait reaches 3.7 s.
        _rig.Seconds(1.7f);                               // past 3 s: the cancelled timer stays quiet
        Assert.True(_rig.Ps.isAttacking);
        Assert.False(_rig.Vtdc.useLeftStickInput);
        Assert.True(Bool("Melee1"));
        _rig.Seconds(0.5f);
        Assert.False(_rig.Ps.isAttacking);
    }

    [Fact]
    public void Chaining_leaves_the_first_swings_timer_running_into_the_second()
    {
        _rig.FreezeAnimation("Free Movement");
        _rig.Ps.Melee1Start();                            // swing 1 at 0 s: ends at 2 s
        _rig.Seconds(0.5f);
        _rig.FreezeAnimation("SwordAttackA");
        _rig.Ps.Melee1Start();                            // swing 2 at 0.5 s: ends at 3.5 s
        Assert.True(Bool("Melee1") && Bool("Melee2"));

        _rig.Seconds(1.6f);                               // 2.1 s
        // Swing 1's timer clears the shared flags although swing 2 is still counted as running, so
        // the stick is free while Melee2 stays up until its own end at 3.5 s.
        Assert.False(_rig.Ps.isAttacking);
        Assert.True(_rig.Vtdc.useLeftStickInput);
        Assert.False(Bool("Melee1"));
        Assert.False(Bool("IsJumping"));
        Assert.False(_rig.Vtdc.isJumping);
        Assert.True(Bool("Melee2"));

        _rig.Seconds(1.5f);                               // 3.6 s
        Assert.False(Bool("Melee2"));
    }

    [Fact]
    public void A_paused_game_holds_the_swing_timers()
    {
        _rig.FreezeAnimation("Free Movement");
        _rig.Ps.Melee1Start();
        _rig.Rt.Time.TimeScale = 0f;
        // Far longer than the 2 s timer, yet none of it counts at time scale 0. After resuming,
        // the full 2 s still has to pass.
        _rig.Seconds(5f);
        Assert.True(_rig.Ps.isAttacking);
        _rig.Rt.Time.TimeScale = 1f;
        _rig.Seconds(2.1f);
        Assert.False(_rig.Ps.isAttacking);
    }

    [Fact]
    public void An_end_with_no_swing_running_still_clears_the_flags_and_gives_the_stick_back()
    {
        _rig.Vtdc.useLeftStickInput = false;
        _rig.Ps.isAttacking = true;
        // No swing was started, so no timer is pending; the end must release both flags without
        // relying on one.
        _rig.Ps.Melee3End();
        Assert.False(_rig.Ps.isAttacking);
        Assert.True(_rig.Vtdc.useLeftStickInput);
    }
}
