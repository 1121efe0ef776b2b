using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Player;

public sealed partial class PlayerScript
{
    private enum Finisher { KnockOut, Counter1, Counter2 }

    // From a finisher's start to its end: for its first frames the graph still reports free locomotion, and a swing or
    // a throw begun then would tangle with it and leave the fighter held in the finisher's last state.
    private bool _inFinisher;

    /// <summary>What the three finishers differ in; everything else they share.</summary>
    private readonly struct FinisherMove(float turn, float standingStop, float crouchedStop, string victimState, float transition, float endAfter)
    {
        public readonly float Turn = turn;
        public readonly float StandingStop = standingStop;
        public readonly float CrouchedStop = crouchedStop;
        public readonly string VictimState = victimState;
        /// <summary>Below 0: the victim's state plays at once, no cross-fade.</summary>
        public readonly float Transition = transition;
        public readonly float EndAfter = endAfter;
    }

    private static readonly FinisherMove[] Finishers =
    [
        new(-180f, 0.6f, 0.4f, "GetKnockOutAnim1", -1f, 5f),
        new(-30f, 0.5932034f, 0.3f, "GetCounterKnockOutAnim1", 0.3f, 3f),
        new(0f, 1.0f, 0.8f, "GetCounterKnockOut2Anim1", 0f, 2f),
    ];

    /// <summary>
    /// The special button: faces the target in the finisher zone, then takes it from behind (the knockout) when the
    /// two headings lie within 90 degrees of each other, face to face (the first counter) otherwise. The headings are
    /// compared as the transforms report them (0..360), without wrapping.
    /// </summary>
    public void SpecialAttack()
    {
        var target = saz.currentTarget;
        // With the gun drawn the button is away; the key does nothing either.
        if (vtdc.currentHealth <= 0f || !target.Exists() || isGunEquipped) return;
        Transform.LookAt(target!.Transform.Position);
        float a = target.Transform.LocalEulerAngles.Y;
        float p = Transform.LocalEulerAngles.Y;
        if (a <= p + 90f && a >= p - 90f) KnockOutAttackStart();
        else CounterKnockOutAttack1Start();
    }

    public void KnockOutAttackStart()
    {
        if (!StartFinisher(Finisher.KnockOut)) return;
        vtdc.SetKnockoutStart();
        Invoke(nameof(KnockOutAttackEnd), Finishers[(int)Finisher.KnockOut].EndAfter);
    }

    public void CounterKnockOutAttack() => CounterKnockOutAttack1Start();

    public void CounterKnockOutAttack1Start()
    {
        if (!StartFinisher(Finisher.Counter1)) return;
        vtdc.SetCounterKnockoutStart();
        Invoke(nameof(CounterKnockOutAttack1End), Finishers[(int)Finisher.Counter1].EndAfter);
    }

    public void CounterKnockOutAttack2Start()
    {
        if (!StartFinisher(Finisher.Counter2)) return;
        vtdc.SetCounterKnockout2Start();
        Invoke(nameof(CounterKnockOutAttack2End), Finishers[(int)Finisher.Counter2].EndAfter);
    }

    // The ends do not cancel their timers: an early call (an animation event) is repeated by the timer.
    public void KnockOutAttackEnd()
    {
        vtdc.SetKnockoutEnd();
        EndFinisher();
    }

    public void CounterKnockOutAttack1End()
    {
        vtdc.SetCounterKnockoutEnd();
        EndFinisher();
    }

    public void CounterKnockOutAttack2End()
    {
        vtdc.SetCounterKnockout2End();
        EndFinisher();
    }

    /// <summary>True from a finisher's start to its end: the fighter cannot defend himself, so enemies hold back.</summary>
    public bool IsFinishing => _inFinisher;

    /// <summary>
    /// Whether the special button would start a finisher now: a living fighter, free to move (not swinging, throwing,
    /// shooting, reeling from a hit or in another finisher), the gun holstered, and a living target in the zone.
    /// </summary>
    public bool CanFinish()
    {
        if (vtdc.currentHealth <= 0f || _inFinisher || isAttacking || isGunEquipped) return false;
        var target = saz.currentTarget;
        if (!target.Exists() || !target!.ActiveInHierarchy) return false;
        var health = target.GetComponent<HealthManager>();
        if (health == null || health.health <= 0) return false;
        if (target.GetComponent<Enemies.EnemyAI>() is { isDead: true }) return false;
        return animator.GetCurrentStateName(0) is "Free Movement" or "Free Crouch";
    }

    // The zone lights the button when a target steps in; it stays lit only while a press would really do something
    // (not after a finisher has taken its target, nor while the fighter reels from a shot).
    private void LightFinishButton()
    {
        var button = saz.Special_button;
        if (button == null) return;
        bool can = CanFinish();
        if (button.interactable != can) button.interactable = can;
    }

    private void EndFinisher()
    {
        _inFinisher = false;
        vtdc.useLeftStickInput = true;
        if (saz.currentTarget.Exists()) saz.currentTarget = null;
    }

    /// <summary>
    /// Snaps the fighter and the target against each other, strips the target of everything that moves it and starts
    /// its half of the paired animation. False, with nothing changed, unless there is a living target and the fighter
    /// stands in free locomotion. The kill itself comes from the victim's clip (its event calls CallGetHitFromAnimator).
    /// </summary>
    private bool StartFinisher(Finisher which)
    {
        var target = saz.currentTarget;
        if (!target.Exists() || target!.GetComponent<HealthManager>()!.health <= 0) return false;
        // A swing or throw just begun still reads as free locomotion for a frame or two; it is not.
        if (isAttacking || animator.GetCurrentStateName(0) is not ("Free Movement" or "Free Crouch")) return false;
        ref readonly var move = ref Finishers[(int)which];
        vtdc.useLeftStickInput = false;

        var victim = target.Transform;
        Transform.LookAt(victim.Position);
        victim.LookAt(Transform.Position);
        if (move.Turn != 0f)
        {
            var e = victim.LocalEulerAngles;
            victim.LocalEulerAngles = new Vector3(e.X, e.Y + move.Turn, e.Z);
        }

        var state = animator.GetCurrentStateName(0);
        float stop = state == "Free Movement" ? move.StandingStop : state == "Free Crouch" ? move.CrouchedStop : float.NaN;
        if (!float.IsNaN(stop))
        {
            float d = Vector3.Distance(Transform.LocalPosition, victim.LocalPosition);
            Transform.Position += Transform.Forward * (d - stop);
        }

        Strip(target);
        var victimAnimator = target.GetComponent<Animator>()!;
        victimAnimator.applyRootMotion = false;
        // Taken from behind, the victim falls forward, away from the fighter, where its graph has that fall.
        if (which == Finisher.KnockOut && victimAnimator.GetParameterIndex("KnockedOut") >= 0) victimAnimator.SetBool("KnockedOut", true);
        if (move.Transition < 0f) victimAnimator.Play(move.VictimState);
        else victimAnimator.CrossFade(move.VictimState, move.Transition);
        _inFinisher = true;
        return true;
    }

    // For good: the victim can no longer walk, collide or fall; its EnemyAI stays and runs on.
    private static void Strip(SceneObject target)
    {
        target.GetComponent<NavMeshAgent>()!.speed = 0f;
        Destroy(target.GetComponent<AIControl>());
        Destroy(target.GetComponent<AgentLocomotion>());
        // Switched off at once as well, so nothing bumps into it before the removal at the end of the frame.
        var capsule = target.GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.Enabled = false;
        Destroy(capsule);
        Destroy(target.GetComponent<Rigidbody>());
        var vision = target.Transform.Find("EnemyVisionFront");
        vision?.SceneObject.SetActive(false);
    }
}
