/*
 * Moves enemies or the fighter by position and lets the physics steps report who entered or left
 * which volume, so no contact handler is called by hand. MoveTo is the usual way to do this, and
 * enemies mostly start at FarAway, outside the sight volume. Results are read from the finisher
 * zone's currentTarget, from enemiesInSight, from the enabled flags of the enemy's components and
 * from the blocked-area text. The last test adds the fighter's own fall, which changes what an
 * enemy already in the zone does.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.Player;

/// <summary>The finisher zone, the sight volume, the finisher alert and the blocked-area notice, through real contacts.</summary>
public sealed class VolumeTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter().WithBlockedAreaNotice();
    private static readonly Vector3 FarAway = new(0, 0, 35);

    private void MoveTo(SceneObject o, Vector3 at)
    {
        // The position jumps in one go; the three steps after it give the physics time to report
        // the contact before anything is asserted.
        o.Transform.Position = at;
        _rig.Step(3);
    }

    [Fact]
    public void The_newest_entrant_is_the_finisher_target_and_its_leaving_leaves_no_target()
    {
        var a = _rig.MakeEnemy("A", FarAway);
        var b = _rig.MakeEnemy("B", FarAway + new Vector3(3, 0, 0));
        _rig.Step();
        var zone = _rig.Ps.saz;

        MoveTo(a, new Vector3(-0.3f, 0, 1.1f));
        Assert.Same(a, zone.currentTarget);
        Assert.True(_rig.SpecialButton.interactable);
        MoveTo(b, new Vector3(0.3f, 0, 1.1f));
        Assert.Same(b, zone.currentTarget);

        // Only an entry sets the target, so when B leaves, A is not taken up again although it
        // never moved.
        MoveTo(b, FarAway + new Vector3(3, 0, 0));
        Assert.Null(zone.currentTarget);                     // A is still inside
        Assert.False(_rig.SpecialButton.interactable);
        MoveTo(a, FarAway);                                   // not the target: changes nothing
        Assert.Null(zone.currentTarget);

        // Going out and in again makes A an entrant once more, which is what brings it back as the
        // target.
        MoveTo(a, new Vector3(0, 0, 1.1f));
        Assert.Same(a, zone.currentTarget);
        MoveTo(b, new Vector3(0.3f, 0, 1.1f));
        MoveTo(a, FarAway);                                   // an older candidate leaving keeps the newest
        Assert.Same(b, zone.currentTarget);
        Assert.True(_rig.SpecialButton.interactable);
    }

    /// <summary>
    /// Awake and Asleep each demand that six switches agree, with isKinematic running opposite to
    /// the rest. An enemy switched only halfway satisfies neither, so one is not the negation of
    /// the other.
    /// </summary>
    private static bool Awake(SceneObject e) =>
        e.GetComponent<Animator>()!.enabled && e.GetComponent<NavMeshAgent>()!.enabled && e.GetComponent<AgentLocomotion>()!.enabled &&
        e.GetComponent<AIControl>()!.enabled && e.GetComponent<EnemyAI>()!.enabled && !e.GetComponent<Rigidbody>()!.isKinematic;

    private static bool Asleep(SceneObject e) =>
        !e.GetComponent<Animator>()!.enabled && !e.GetComponent<NavMeshAgent>()!.enabled && !e.GetComponent<AgentLocomotion>()!.enabled &&
        !e.GetComponent<AIControl>()!.enabled && !e.GetComponent<EnemyAI>()!.enabled && e.GetComponent<Rigidbody>()!.isKinematic;

    [Fact]
    public void An_unaware_enemy_wakes_inside_the_sight_volume_and_is_parked_when_it_leaves()
    {
        var e = _rig.MakeEnemy("Sitter", FarAway);
        _rig.Step();
        // The enemy was never inside, so this move produces no exit, and its EnemyAI keeps the
        // enabled state it was made with.
        MoveTo(e, new Vector3(0, 0, 30));                   // still outside: nothing switched yet
        Assert.True(e.GetComponent<EnemyAI>()!.enabled);
        Assert.Empty(_rig.Ps.enemiesInSight);

        MoveTo(e, new Vector3(0, 0, 6));
        Assert.True(Awake(e));
        Assert.Equal(new[] { e }, _rig.Ps.enemiesInSight);

        MoveTo(e, new Vector3(0, 0, 30));
        Assert.True(Asleep(e));
        Assert.Empty(_rig.Ps.enemiesInSight);

        MoveTo(e, new Vector3(0, 0, 6));
        Assert.True(Awake(e));
    }

    /// <summary>
    /// Either flag alone is enough to keep the volume from switching the enemy's components.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Aware_or_patrolling_enemies_only_join_and_leave_the_list(bool aware, bool patrols)
    {
        var e = _rig.MakeEnemy("Watcher", FarAway, aware: aware, patrols: patrols);
        // The disabled Animator serves as a marker: waking would turn it on, and would also clear
        // isKinematic, so both are checked after the entry.
        e.GetComponent<Animator>()!.enabled = false;          // whatever the level left them as stays so
        _rig.Step();
        MoveTo(e, new Vector3(0, 0, 6));
        Assert.Equal(new[] { e }, _rig.Ps.enemiesInSight);
        Assert.False(e.GetComponent<Animator>()!.enabled);
        Assert.True(e.GetComponent<Rigidbody>()!.isKinematic);
        MoveTo(e, new Vector3(0, 0, 30));
        Assert.Empty(_rig.Ps.enemiesInSight);
        // Parking would have disabled EnemyAI, so this shows that leaving did not park the enemy.
        Assert.True(e.GetComponent<EnemyAI>()!.enabled);
        Assert.True(e.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void An_enemy_entering_twice_without_leaving_is_listed_once_and_a_dead_one_not_at_all()
    {
        var e = _rig.MakeEnemy("TwoShapes", FarAway);
        // The box spans heights 1.8 to 2.2 on the same object, so one enemy brings two colliders
        // into the volume and can be reported twice.
        e.AddComponent(new BoxCollider { size = new Vector3(0.6f, 0.4f, 0.6f), center = new Vector3(0, 2, 0) });
        var dead = _rig.MakeEnemy("Dead", FarAway + new Vector3(2, 0, 0));
        dead.GetComponent<EnemyAI>()!.isDead = true;
        _rig.Step();
        MoveTo(e, new Vector3(0, 0, 8));
        MoveTo(dead, new Vector3(2, 0, 8));
        Assert.Equal(new[] { e }, _rig.Ps.enemiesInSight);
    }

    [Fact]
    public void Leaving_one_of_two_overlapping_blocked_areas_hides_the_notice()
    {
        // NorthBlock covers z from 8 to 12 and WideBlock z from 7 to 15, so z = 10 lies in both
        // and z = 13.5 only in the second.
        _rig.MakeBlockedArea("NorthBlock", new Vector3(0, 1, 10), new Vector3(4, 2, 4));
        _rig.MakeBlockedArea("WideBlock", new Vector3(0, 1, 11), new Vector3(4, 2, 8));
        _rig.Step();
        Assert.False(_rig.BlockedText.ActiveSelf);
        MoveTo(_rig.Fighter, new Vector3(0, 0, 10));         // inside both
        Assert.True(_rig.BlockedText.ActiveSelf);
        // The overlaps are not counted: one exit hides the notice even though the fighter still
        // stands in the other area.
        MoveTo(_rig.Fighter, new Vector3(0, 0, 13.5f));      // out of NorthBlock, still in WideBlock
        Assert.False(_rig.BlockedText.ActiveSelf);
        MoveTo(_rig.Fighter, new Vector3(0, 0, 30));
        Assert.False(_rig.BlockedText.ActiveSelf);
    }

    [Fact]
    public void The_sight_volume_and_other_volumes_of_the_fighter_do_not_raise_the_notice()
    {
        _rig.MakeBlockedArea("Block", new Vector3(0, 1, 10), new Vector3(4, 2, 4));
        _rig.Step(3);                                          // inside the sight sphere, far from the capsule
        Assert.False(_rig.BlockedText.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_fallen_fighter_makes_a_living_finisher_target_stand_alert(int health, bool alert)
    {
        // At 1.1 units ahead the enemy is in the finisher zone from the start. The row with health
        // 0 gives a target that is not living, which must stay in Locomotion.
        var e = _rig.MakeEnemy("Finisher", new Vector3(0, 0, 1.1f), health: health);
        _rig.Step(3);
        Assert.Same(e, _rig.Ps.saz.currentTarget);
        var anim = e.GetComponent<Animator>()!;
        Assert.Equal("Locomotion", anim.GetCurrentStateName(0));
        _rig.Step(10);
        Assert.Equal("Locomotion", anim.GetCurrentStateName(0));   // the fighter still stands

        // Health is set directly, so what follows depends on the value alone and not on a blow
        // landing.
        _rig.Vtdc.currentHealth = 0f;
        _rig.Step(2);
        // Two steps on, the change may still be a running fade, so its destination is checked
        // here; the current state is checked after half a second, once the fade is over.
        Assert.Equal(alert ? "Alert" : "Locomotion", Heading(anim));
        _rig.Seconds(0.5f);
        Assert.Equal(alert ? "Alert" : "Locomotion", anim.GetCurrentStateName(0));

        // Played away from it, it is faded back on the next physics step while the three conditions hold.
        anim.Play("Locomotion", 0, 0f);
        _rig.Step(3);
        Assert.Equal(alert ? "Alert" : "Locomotion", Heading(anim));
    }

    // Where the layer is going: the destination of a running fade, else the current state.
    private static string Heading(Animator anim) => anim.IsInTransition(0) ? anim.GetNextStateName(0) : anim.GetCurrentStateName(0);
}
