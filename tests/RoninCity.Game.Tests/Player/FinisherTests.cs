using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.Player;

/// <summary>
/// The knockout and the two counters with the fighter prefab's graph and the thug prefab's: the choice by heading,
/// the snap into place, the stripping, the paired clips (whose victim event deals the blow) and the timed end.
/// </summary>
public sealed class FinisherTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter().WithKillCounter();

    /// <summary>A thug at <paramref name="distance"/> from the fighter along the fighter-relative bearing, turned to <paramref name="yaw"/>, made the zone's target.</summary>
    private SceneObject Target(float bearing, float yaw, float distance = 0.9f, int health = 100)
    {
        // The bearing is measured from +Z towards +X around the origin, so 90 at the default
        // distance puts the thug at (0.9, 0, 0).
        float r = bearing * MathF.PI / 180f;
        var e = _rig.MakeEnemy("Thug", new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * distance, health);
        e.Transform.Rotation = MathX.Euler(0, yaw, 0);
        _rig.Step();
        // The target is set by hand after the step, so nothing that ran in that frame can replace
        // it before the test acts.
        _rig.Ps.saz.currentTarget = e;
        return e;
    }

    /// <summary>
    /// Distance on the ground plane only, so a difference in height between the two bodies does not
    /// count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// SpecialAttack first turns the fighter to the target, so the bearing becomes the fighter's
    /// yaw. The plain difference of the two yaws then decides: 120 - 90 = 30 is below 90 and gives
    /// the knockout, 270 - 90 = 180 gives the counter. For 350 and 10 the plain difference is 340,
    /// so it is a counter although the headings lie only 20 degrees apart.
    /// </summary>
    [Theory]
    [InlineData(90f, 120f, true)]    // roughly the same way: from behind
    [InlineData(90f, 270f, false)]   // face to face
    [InlineData(90f, 179.5f, true)]  // just inside 90 either side: behind
    [InlineData(90f, 0.5f, true)]
    [InlineData(90f, 180.5f, false)] // just outside: face to face
    [InlineData(90f, 359.5f, false)]
    [InlineData(350f, 10f, false)]   // raw angles, no wrap: the same way round 0 degrees is a counter
    [InlineData(10f, 350f, false)]
    [InlineData(10f, 60f, true)]
    public void The_headings_choose_knockout_or_counter(float fighterYaw, float targetYaw, bool knockout)
    {
        Target(fighterYaw, targetYaw);
        _rig.Ps.SpecialAttack();
        Assert.Equal(fighterYaw, _rig.Fighter.Transform.EulerAngles.Y, 2);
        Assert.Equal(knockout, _rig.Anim.GetBool("KnockOut"));
        Assert.Equal(!knockout, _rig.Anim.GetBool("CounterKnockOut"));
        // Either choice takes the stick away, so this holds for every row.
        Assert.False(_rig.Vtdc.useLeftStickInput);
    }

    public static TheoryData<string, bool, float, float> Snaps => new()
    {
        // start, crouched, stop distance, victim's yaw relative to facing the fighter
        { "KnockOutAttackStart", false, 0.6f, -180f },
        { "KnockOutAttackStart", true, 0.4f, -180f },
        { "CounterKnockOutAttack1Start", false, 0.5932034f, -30f },
        { "CounterKnockOutAttack1Start", true, 0.3f, -30f },
        { "CounterKnockOutAttack2Start", false, 1.0f, 0f },
        { "CounterKnockOutAttack2Start", true, 0.8f, 0f },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void Both_snap_into_place_and_stay_there(string start, bool crouched, float stop, float turn)
    {
        // The stop distance depends on the stance, so the crouch must have reached the graph
        // before the move starts. The state check makes a late crouch fail here and not as a
        // puzzling distance below.
        if (crouched)
        {
            _rig.Vtdc.Crouch();
            _rig.Seconds(0.5f);
            Assert.Equal("Free Crouch", _rig.Anim.GetCurrentStateName(0));
        }
        // The starting distance of 1.6 and yaw of 200 match no expected result, so the start has
        // to change both for a row to pass.
        var victim = Target(90f, 200f, distance: 1.6f);
        _rig.Fighter.SendMessage(start);
        var f = _rig.Fighter.Transform;
        Assert.Equal(90f, f.EulerAngles.Y, 2);
        // Checked before any step: the snap happens within the start call itself and is not spread
        // over frames.
        Assert.Equal(stop, Vector3.Distance(f.Position, victim.Transform.Position), 4);
        // With the fighter at yaw 90, a victim facing it has yaw 270. The knockout's -180 gives
        // 90, its back to the fighter; the first counter's -30 gives 240; the second counter
        // leaves it at 270.
        Assert.Equal(MathX.Wrap360(270f + turn), victim.Transform.EulerAngles.Y, 2);
        _rig.Step(6);                                         // nothing pushes them apart once the capsule is gone
        Assert.Equal(stop, Flat(f.Position, victim.Transform.Position), 3);
    }

    [Fact]
    public void The_target_is_stripped_of_movement_and_physics_but_keeps_its_mind_and_its_place_in_sight()
    {
        var victim = Target(0f, 0f);
        // The victim must be on the sight list before the move, or finding it there afterwards
        // would not show that it was kept.
        _rig.Step(2);
        Assert.Contains(victim, _rig.Ps.enemiesInSight);
        _rig.Ps.SpecialAttack();
        _rig.Step(3);
        Assert.Null(victim.GetComponent<AIControl>());
        Assert.Null(victim.GetComponent<AgentLocomotion>());
        Assert.Null(victim.GetComponent<CapsuleCollider>());
        Assert.Null(victim.GetComponent<Rigidbody>());
        // The navigation agent is halted by its speed and not removed, unlike the four components
        // above, so the lookup must still find it.
        Assert.Equal(0f, victim.GetComponent<NavMeshAgent>()!.speed);
        Assert.False(victim.Transform.Find("EnemyVisionFront")!.SceneObject.activeSelf);
        Assert.False(victim.GetComponent<Animator>()!.applyRootMotion);
        Assert.True(victim.GetComponent<EnemyAI>()!.enabled);
        Assert.True(victim.GetComponent<Animator>()!.enabled);  // the capsule's removal is not the thug walking off
        Assert.Contains(victim, _rig.Ps.enemiesInSight);
        Assert.Equal("GetKnockOutAnim1", victim.GetComponent<Animator>()!.GetCurrentStateName(0));
    }

    [Fact]
    public void A_target_without_a_front_vision_child_is_finished_all_the_same()
    {
        var victim = Target(0f, 0f);
        Component.Destroy(victim.Transform.Find("EnemyVisionFront")!.SceneObject);
        _rig.Step();
        _rig.Ps.SpecialAttack();
        // 2.5 s is enough for the victim's clip to kill it, well before the knockout hands control
        // back at 5 s.
        _rig.Seconds(2.5f);
        Assert.True(victim.GetComponent<EnemyAI>()!.isDead);
    }

    public static TheoryData<string, float, string, string, string, string> Moves => new()
    {
        // start, end after, the fighter's last state, its bool, the victim's state, its fall
        { "KnockOutAttackStart", 5f, "KnockOutAnim3", "KnockOut", "GetKnockOutAnim1", "Death Forward" },   // away from the fighter behind
        { "CounterKnockOutAttack1Start", 3f, "CounterKnockOutAnim1", "CounterKnockOut", "GetCounterKnockOutAnim1", "Death" },
        { "CounterKnockOutAttack2Start", 2f, "CounterKnockOut2Anim1", "CounterKnockOut2", "GetCounterKnockOut2Anim1", "Death" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_victims_clip_deals_the_blow_and_the_controls_come_back_once_at_the_end(string start, float end, string last, string parameter, string victimState, string fall)
    {
        var victim = Target(0f, 180f, distance: 1.4f);
        var ai = victim.GetComponent<EnemyAI>()!;
        // Bursts already in the scene are counted first, so the later comparison sees only what
        // this move adds.
        int bloodBefore = Bursts();
        _rig.Fighter.SendMessage(start);
        var seen = new HashSet<string>();
        var victimSeen = new HashSet<string>();
        int handBacks = 0;
        // -1 means not dead yet. If the victim never dies the value stays there and fails the
        // range check after the loop.
        float diedAt = -1f;
        bool was = _rig.Vtdc.useLeftStickInput;
        Assert.False(was);
        // Runs one second past the end, 360 frames for the 5 s knockout, so that a second
        // hand-back would be counted and the graph has time to return to Free Movement.
        for (int frame = 1; frame <= (int)((end + 1f) * 60f); frame++)
        {
            _rig.Step();
            float t = frame / 60f;
            seen.Add(_rig.Anim.GetCurrentStateName(0));
            victimSeen.Add(victim.GetComponent<Animator>()!.GetCurrentStateName(0));
            if (ai.isDead && diedAt < 0f) diedAt = t;
            bool now = _rig.Vtdc.useLeftStickInput;
            // Only the change from held to free counts as a hand-back, not each frame in which the
            // stick is free.
            if (now && !was)
            {
                handBacks++;
                // The range allows for frame rounding: for an end at 5 s it accepts frames 299 to
                // 302, which is 4.983 to 5.033 s.
                Assert.InRange(t, end - 0.02f, end + 0.04f);
            }
            was = now;
        }
        Assert.Equal(1, handBacks);
        Assert.Contains(last, seen);
        Assert.Contains(victimState, victimSeen);
        Assert.Equal(fall, victim.GetComponent<Animator>()!.GetCurrentStateName(0));
        Assert.InRange(diedAt, 0.2f, end);                    // killed by its own clip, before the fighter lets go
        Assert.Equal(0, CombatRig.Health(victim));
        Assert.Equal(bloodBefore, Bursts());                  // the finishing blow draws no blood
        Assert.False(_rig.Anim.GetBool(parameter));
        Assert.False(_rig.Anim.GetBool("IsJumping"));
        Assert.False(_rig.Vtdc.isJumping);
        Assert.Equal("Free Movement", _rig.Anim.GetCurrentStateName(0));
        Assert.Null(_rig.Ps.saz.currentTarget);
    }

    [Theory]
    [InlineData("KnockOutAttackStart", 5f, "KnockOut")]
    [InlineData("CounterKnockOutAttack1Start", 3f, "CounterKnockOut")]
    public void Sword_and_throw_buttons_pressed_as_a_finisher_begins_wait_for_it_to_end(string start, float end, string parameter)
    {
        // Pressed in the finisher's first frames the graph still reports free locomotion; a swing begun then would
        // tangle with the finisher and leave the fighter held in its last state.
        var victim = Target(0f, 180f, distance: 1.4f);
        _rig.Fighter.SendMessage(start);
        // Both buttons are pressed on six frames in a row, and isAttacking is read before the
        // step, so the refusal has to come from the calls themselves.
        for (int frame = 0; frame < 6; frame++)
        {
            _rig.Ps.Melee1Start();
            _rig.Ps.ThrowBladesStart();
            Assert.False(_rig.Ps.isAttacking);
            _rig.Step();
        }
        // Half a second past the move's end, counted after the six frames above, leaves time for
        // the graph to settle in Free Movement.
        _rig.Seconds(end + 0.5f);
        Assert.True(victim.GetComponent<EnemyAI>()!.isDead);
        Assert.False(_rig.Anim.GetBool(parameter));
        Assert.Equal("Free Movement", _rig.Anim.GetCurrentStateName(0));
        Assert.True(_rig.Vtdc.useLeftStickInput);
        _rig.Ps.Melee1Start();                                // and once it is over, the sword swings again
        Assert.True(_rig.Ps.isAttacking);
    }

    /// <summary>
    /// Counts the particle bursts found in the loaded scenes. A blow that drew blood would raise
    /// the count between two calls.
    /// </summary>
    private int Bursts()
    {
        var list = new List<ParticleBurst>();
        _rig.Rt.Scenes.FindAll(list);
        return list.Count;
    }

    [Fact]
    public void The_finisher_code_deals_no_damage_itself()
    {
        var victim = Target(0f, 0f);
        victim.GetComponent<Animator>()!.speed = 0f;            // its clip never reaches the event
        _rig.Ps.SpecialAttack();
        // Equal headings choose the knockout, so 6 s runs past its 5 s end. Control must return
        // even though the victim never died.
        _rig.Seconds(6f);
        Assert.Equal(100, CombatRig.Health(victim));
        Assert.False(victim.GetComponent<EnemyAI>()!.isDead);
        Assert.True(_rig.Vtdc.useLeftStickInput);
    }

    public enum Fate { Destroyed, SwitchedOff, KilledByAnother }

    /// <summary>
    /// Each fate strikes half a second in, while the move is under way, and removes the victim in a
    /// different way: the object is gone, it is inactive, or it is dead from a hit larger than its
    /// 100 health.
    /// </summary>
    [Theory]
    [InlineData(Fate.Destroyed)]
    [InlineData(Fate.SwitchedOff)]
    [InlineData(Fate.KilledByAnother)]
    public void A_target_that_goes_mid_finisher_still_ends_it_on_time(Fate fate)
    {
        var victim = Target(0f, 0f);
        _rig.Ps.SpecialAttack();
        _rig.Seconds(0.5f);
        switch (fate)
        {
            case Fate.Destroyed: victim.Destroy(); break;
            case Fate.SwitchedOff: victim.SetActive(false); break;
            case Fate.KilledByAnother: victim.GetComponent<EnemyAI>()!.GetHit(500, true); break;
        }
        // The two waits bracket the knockout's end: 0.5 + 4.3 = 4.8 s is still held, and 0.3 s
        // more makes 5.1 s, when control must be back.
        _rig.Seconds(4.3f);
        Assert.False(_rig.Vtdc.useLeftStickInput);
        _rig.Seconds(0.3f);
        Assert.True(_rig.Vtdc.useLeftStickInput);
        Assert.False(_rig.Anim.GetBool("KnockOut"));
        // Either outcome is accepted: the target was cleared, or the reference remains but its
        // object no longer exists.
        Assert.True(_rig.Ps.saz.currentTarget == null || !_rig.Ps.saz.currentTarget.Exists());
    }

    [Fact]
    public void Refusals_change_nothing_but_the_turn()
    {
        // First refusal, a target with no health. Yaw 270 against the fighter's 90 would choose
        // the counter, which is why CounterKnockOut is the bool checked.
        var dead = Target(90f, 270f, health: 0);
        _rig.Ps.SpecialAttack();
        Assert.Equal(90f, _rig.Fighter.Transform.EulerAngles.Y, 2);   // faced, and no more
        Assert.True(_rig.Vtdc.useLeftStickInput);
        Assert.NotNull(dead.GetComponent<AIControl>());
        Assert.False(_rig.Anim.GetBool("CounterKnockOut"));

        // Second refusal, a living target while a sword swing is playing. Its heading is opposite
        // to the fighter's, so the counter is again the move that must not begin.
        var live = Target(0f, 180f);
        _rig.Ps.SelectNextWeapon();
        _rig.Step(3);
        _rig.Ps.Melee1Start();
        // Eight frames let the graph enter SwordAttackA; the state check confirms that the refusal
        // is tested during the swing.
        _rig.Step(8);
        Assert.Equal("SwordAttackA", _rig.Anim.GetCurrentStateName(0));
        // Set again because the frames stepped since Target may have changed what the zone holds.
        _rig.Ps.saz.currentTarget = live;
        _rig.Ps.SpecialAttack();
        Assert.NotNull(live.GetComponent<AIControl>());
        Assert.False(_rig.Anim.GetBool("CounterKnockOut"));

        // The swing must be over before the third refusal, so that only the lack of health can
        // explain it.
        _rig.Seconds(2f);
        _rig.Vtdc.currentHealth = 0f;
        // Yaw 45 is away from the bearing of 0 at which the live target was placed, so a turn
        // towards it would show.
        _rig.Fighter.Transform.Rotation = MathX.Euler(0, 45, 0);
        _rig.Ps.SpecialAttack();
        Assert.Equal(45f, _rig.Fighter.Transform.EulerAngles.Y, 2);   // a fallen fighter does not even turn
        Assert.NotNull(live.GetComponent<AIControl>());
    }

    [Fact]
    public void An_early_end_before_the_last_state_gives_the_stick_back_but_leaves_the_finisher_bools_and_the_timer_finishes_it()
    {
        var victim = Target(0f, 0f);
        _rig.Ps.SpecialAttack();
        _rig.Seconds(0.2f);
        // At 0.2 s the graph has not reached KnockOutAnim3, the state in which the knockout bool
        // may be cleared. The stick and target are released regardless, while KnockOut and
        // IsJumping stay up.
        _rig.Ps.KnockOutAttackEnd();
        Assert.True(_rig.Vtdc.useLeftStickInput);
        Assert.Null(_rig.Ps.saz.currentTarget);
        Assert.True(_rig.Anim.GetBool("KnockOut"));
        Assert.True(_rig.Anim.GetBool("IsJumping"));
        // That makes 5.2 s since the start, so the 5 s timer has fired. It can only have cleared
        // the bool if the early end left it running.
        _rig.Seconds(5f);
        Assert.False(_rig.Anim.GetBool("KnockOut"));
        Assert.True(victim.GetComponent<EnemyAI>()!.isDead);

        _rig.Ps.SpecialAttack();                              // no target any more: nothing
        Assert.False(_rig.Anim.GetBool("KnockOut") || _rig.Anim.GetBool("CounterKnockOut"));
    }

    [Fact]
    public void Through_the_zone_the_button_is_usable_only_with_a_target_inside()
    {
        Assert.False(_rig.SpecialButton.interactable);
        // Placed 8 units off, outside the zone, so that moving it in below makes a fresh entry and
        // the zone picks the target itself.
        var e = _rig.MakeEnemy("Thug", new Vector3(0, 0, 8), 100);
        e.Transform.Rotation = MathX.Euler(0, 0, 0);
        _rig.Step(2);
        e.Transform.Position = new Vector3(0, 0, 1.1f);      // steps into the zone, back to the fighter
        _rig.Step(3);
        Assert.Same(e, _rig.Ps.saz.currentTarget);
        Assert.True(_rig.SpecialButton.interactable);
        _rig.Ps.SpecialAttack();
        Assert.True(_rig.Anim.GetBool("KnockOut"));
        _rig.Step(3);
        Assert.False(_rig.SpecialButton.interactable);        // its body is gone from the zone
        // Past the 5 s end, to show that the button stays unusable once the victim is dead and
        // control has returned.
        _rig.Seconds(5.5f);
        Assert.True(e.GetComponent<EnemyAI>()!.isDead);
        Assert.False(_rig.SpecialButton.interactable);
    }

    [Theory]
    [InlineData("KnockOutAttackStart", 0f)]
    [InlineData("CounterKnockOutAttack1Start", 180f)]
    [InlineData("CounterKnockOutAttack2Start", 180f)]
    public void A_fighter_switched_off_mid_finisher_comes_back_free_to_move_and_fight(string start, float targetYaw)
    {
        Target(0f, targetYaw);
        _rig.Fighter.SendMessage(start);
        _rig.Seconds(0.3f);
        Assert.True(_rig.Ps.IsFinishing);
        // E at a car door, or anything else that switches him off: the finisher's end timer goes with it.
        _rig.Fighter.SetActive(false);
        _rig.Seconds(6f);
        _rig.Fighter.SetActive(true);
        _rig.Seconds(0.5f);

        Assert.False(_rig.Ps.IsFinishing);
        Assert.True(_rig.Vtdc.useLeftStickInput);
        Assert.False(_rig.Anim.GetBool("KnockOut") || _rig.Anim.GetBool("CounterKnockOut") || _rig.Anim.GetBool("CounterKnockOut2") || _rig.Anim.GetBool("IsJumping"));
        Assert.Equal("Free Movement", _rig.Anim.GetCurrentStateName(0));
        // And he fights again: the next thug can be taken.
        Target(0f, 0f);
        Assert.True(_rig.Ps.CanFinish());
    }
}
