/*
 * Checks that the FINISH button's lit state agrees with what pressing it does. Each test spawns
 * its enemies, lets the rig step, then moves one to 1.1 in front of the fighter so that it enters
 * the zone from outside. The button is read before SpecialAttack is called, and the fighter's
 * stick flag and animator bools then tell whether a finisher began. The last test starts a
 * finisher and strikes the fighter during it and again after it, comparing his health.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;

namespace RoninCity.Game.Tests.Player;

/// <summary>
/// The FINISH button lights exactly when F starts a finisher: enemies of each kind stepping into the zone at every
/// bearing and heading, and the moments a press would do nothing (a swing under way, the gun drawn, a dead target).
/// </summary>
public sealed class FinishButtonTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter().WithKillCounter();

    /// <summary>
    /// Unlike the rig's MakeEnemy, this takes any yaw and leaves the prefab's own awareness alone.
    /// Speed 0 keeps the agent from walking off the spot where a test puts it.
    /// </summary>
    private SceneObject Enemy(string prefab, Vector3 position, float yaw, int health = 100)
    {
        _rig.Rt.MakeCurrent();
        var e = SceneObject.Instantiate(_rig.Content.GetPrefab(prefab), position, MathX.Euler(0, yaw, 0));
        e.Name = "Foe";
        e.GetComponent<NavMeshAgent>()!.speed = 0f;
        e.GetComponent<HealthManager>()!.health = health;
        var ai = e.GetComponent<EnemyAI>()!;
        ai.gameManager = _rig.Gm;
        return e;
    }

    /// <summary>
    /// A finisher takes the stick away and sets one of the two bools within the SpecialAttack call,
    /// so this can be asked straight after it, without a frame between.
    /// </summary>
    private bool Started() => !_rig.Vtdc.useLeftStickInput &&
        (_rig.Anim.GetBool("KnockOut") || _rig.Anim.GetBool("CounterKnockOut"));

    public static TheoryData<string, float, float> Angles()
    {
        // Three prefabs, three bearings and eight yaws give 72 cases.
        var data = new TheoryData<string, float, float>();
        foreach (var prefab in new[] { "enemies/FistThug", "enemies/Gunman", "enemies/ThugBrawler" })
            foreach (var bearing in new[] { -25f, 0f, 25f })
                foreach (var yaw in new[] { 0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f })
                    data.Add(prefab, bearing, yaw);
        return data;
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void Lit_exactly_when_a_press_starts_a_finisher(string prefab, float bearing, float yaw)
    {
        float r = bearing * MathX.Deg2Rad;
        var e = Enemy(prefab, new Vector3(0, 0, 9), yaw);
        _rig.Step(2);
        // Bearing 25 gives sin 0.423 and cos 0.906, so the enemy lands at about (0.46, 0, 1.00):
        // still 1.1 away, but off to one side.
        e.Transform.Position = new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * 1.1f;
        _rig.Step(3);
        bool lit = _rig.SpecialButton.interactable;
        _rig.Ps.SpecialAttack();
        Assert.Equal(lit, Started());
        // The equality above would also hold if the button stayed dark and nothing started, so the
        // lit state is required as well.
        Assert.True(lit, "an enemy right in front is finished from any heading");
    }

    public enum Moment { SwingUnderWay, GunDrawn, ReelingFromAShot, TargetDead, AfterTheFinisher }

    [Theory]
    [InlineData(Moment.SwingUnderWay)]
    [InlineData(Moment.GunDrawn)]
    [InlineData(Moment.ReelingFromAShot)]
    [InlineData(Moment.TargetDead)]
    [InlineData(Moment.AfterTheFinisher)]
    public void Dark_whenever_a_press_would_do_nothing(Moment moment)
    {
        var e = Enemy("enemies/Gunman", new Vector3(0, 0, 9), 90f);
        _rig.Step(2);
        e.Transform.Position = new Vector3(0, 0, 1.1f);
        _rig.Step(3);
        // The button must be lit first, so that the darkness checked later comes from the chosen
        // moment and not from an enemy that never reached the zone.
        Assert.True(_rig.SpecialButton.interactable);
        switch (moment)
        {
            case Moment.SwingUnderWay: _rig.Ps.Melee1Start(); break;
            case Moment.GunDrawn: _rig.Ps.Equip_Unequip_Gun(); break;
            // A gunman's shot throws the fighter into his hit reaction, the moment FINISH used to stay lit in vain.
            case Moment.ReelingFromAShot: _rig.Anim.Play("Hit Reaction", 0, 0f); break;
            case Moment.TargetDead: e.GetComponent<EnemyAI>()!.GetHit(1000, false); break;
            case Moment.AfterTheFinisher:
                _rig.Ps.SpecialAttack();
                // Longer than the longest finisher, the knockout with its 5 seconds, so the end
                // timer has run whichever move was chosen.
                _rig.Seconds(5.5f);
                break;
        }
        _rig.Step(moment == Moment.ReelingFromAShot ? 2 : 6);
        Assert.False(_rig.SpecialButton.interactable);
        var head = _rig.Fighter.Transform.Rotation;
        // The moment itself may already have changed these values, so the press is judged by
        // comparing before and after, not against fixed ones.
        bool stick = _rig.Vtdc.useLeftStickInput;
        bool knock = _rig.Anim.GetBool("KnockOut"), counter = _rig.Anim.GetBool("CounterKnockOut");
        _rig.Ps.SpecialAttack();
        Assert.Equal(stick, _rig.Vtdc.useLeftStickInput);
        Assert.Equal(knock, _rig.Anim.GetBool("KnockOut"));
        Assert.Equal(counter, _rig.Anim.GetBool("CounterKnockOut"));
    }

    /// <summary>
    /// While the fighter finishes one enemy, another's fist that is already in the air and a gunman's shot do him no
    /// harm, and neither starts a new attack; once the finisher is over they hurt again.
    /// </summary>
    [Fact]
    public void The_others_hold_back_while_the_fighter_is_locked_in_a_finisher()
    {
        var victim = Enemy("enemies/FistThug", new Vector3(0, 0, 9), 180f);
        var puncher = _rig.MakeEnemy("Puncher", new Vector3(3, 0, 0), aware: true);
        var gunman = Enemy("enemies/Gunman", new Vector3(-6, 0, 0), 90f);
        var wms = gunman.GetComponent<WeaponManagerScript>()!;
        _rig.Step(2);
        victim.Transform.Position = new Vector3(0, 0, 1.1f);
        _rig.Step(3);
        // With recovery off, health lost to a blow cannot grow back before it is compared.
        _rig.Vtdc.healthRecovery = 0f;
        _rig.Ps.SpecialAttack();
        Assert.True(_rig.Ps.IsFinishing);

        var ai = puncher.GetComponent<EnemyAI>()!;
        var arm = ai.forearm!;
        // The forearm is first held away from the fighter for two frames, then armed, then moved
        // onto him. The second punch therefore also comes in from outside, though the first left
        // the arm at his body.
        void Punch()
        {
            arm.Transform.Position = new Vector3(2.5f, 1.3f, 2.5f);
            _rig.Step(2);
            ai.SetHittingTrue();
            arm.Transform.Position = _rig.Fighter.Transform.Position + new Vector3(0, 1.2f, 0);
            _rig.Step(2);
        }
        Punch();
        // The target is set by hand, so the shot does not wait for the gunman to notice the
        // fighter.
        wms.lastTarget = _rig.Fighter;
        wms.Fire();
        // Exactly full health means that neither the punch nor the shot took anything.
        Assert.Equal(100f, _rig.Vtdc.currentHealth);

        _rig.Seconds(5.5f);
        Assert.False(_rig.Ps.IsFinishing);
        Punch();
        wms.lastTarget = _rig.Fighter;
        wms.Fire();
        // The punch and the shot are judged together: between them they must cost more than 5 of
        // his 100 health.
        Assert.True(_rig.Vtdc.currentHealth < 100f - 5f, $"health {_rig.Vtdc.currentHealth}");
    }
}
