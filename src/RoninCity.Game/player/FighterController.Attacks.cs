/*
 * Starts and ends the fighter's attacks and gun poses by setting animator flags. A Start method
 * tests the current animation state and passes the result to Begin, which raises isJumping, the
 * attack's own parameter and "IsJumping"; the matching End method lowers the same three through
 * Finish. When the test fails, the call does nothing and the caller gets no sign of it. All the
 * attacks share the one isJumping flag, so each Start that took effect needs its End before
 * locomotion drives the animator again.
 */
namespace RoninCity.Game.Player;

public partial class FighterController
{
    // The "Set" entry points are what buttons, clips and PlayerScript call; each hands over to its animation operation.
    public void SetMelee1Start() => Melee1AnimationStart();
    public void SetMelee1End() => Melee1AnimationEnd();
    public void SetMelee2Start() => Melee2AnimationStart();
    public void SetMelee2End() => Melee2AnimationEnd();
    public void SetMelee3Start() => Melee3AnimationStart();
    public void SetMelee3End() => Melee3AnimationEnd();
    public void SetFiringStart() => FiringAnimation();
    public void SetFiringStop() => StopFiringAnimation();
    public void SetKnockoutStart() => KnockOutAnimationStart();
    public void SetKnockoutEnd() => KnockOutAnimationEnd();
    public void SetCounterKnockoutStart() => CounterKnockOutAnimationStart();
    public void SetCounterKnockoutEnd() => CounterKnockOutAnimationEnd();
    public void SetCounterKnockout2Start() => CounterKnockOut2AnimationStart();
    public void SetCounterKnockout2End() => CounterKnockOut2AnimationEnd();
    public void SetEquipGun() => EquipGunAnimation();
    public void SetUnEqiupGun() => UnEquipGunAnimation();

    public void Melee1AnimationStart() => Begin(InFreeLocomotion, "Melee1");
    /// <summary>
    /// The melee ends pass true, so they work from any state, even if the swing has already blended
    /// into another.
    /// </summary>
    public void Melee1AnimationEnd() => Finish(true, "Melee1");
    /// <summary>
    /// The combo is chained by state: the second swing starts only during SwordAttackA, the third
    /// only during SwordAttackB. Called from "Free Movement", this changes nothing.
    /// </summary>
    public void Melee2AnimationStart() => Begin(baseLayerState == "SwordAttackA", "Melee2");
    public void Melee2AnimationEnd() => Finish(true, "Melee2");
    public void Melee3AnimationStart() => Begin(baseLayerState == "SwordAttackB", "Melee3");
    public void Melee3AnimationEnd() => Finish(true, "Melee3");
    /// <summary>
    /// Stricter than InFreeLocomotion: firing can't start from "Free Crouch".
    /// </summary>
    public void FiringAnimation() => Begin(baseLayerState == "Free Movement", "Firing");
    /// <summary>
    /// Accepts "Free Movement" too, so firing can be called off while the base layer has not yet
    /// reached "Fire".
    /// </summary>
    public void StopFiringAnimation() => Finish(baseLayerState is "Free Movement" or "Fire", "Firing");
    public void KnockOutAnimationStart() => Begin(InFreeLocomotion, "KnockOut");
    // The finishers end only in their last state; called earlier they leave the body to the finisher.
    public void KnockOutAnimationEnd() => Finish(baseLayerState == "KnockOutAnim3", "KnockOut");
    public void CounterKnockOutAnimationStart() => Begin(InFreeLocomotion, "CounterKnockOut");
    public void CounterKnockOutAnimationEnd() => Finish(baseLayerState == "CounterKnockOutAnim1", "CounterKnockOut");
    public void CounterKnockOut2AnimationStart() => Begin(InFreeLocomotion, "CounterKnockOut2");
    public void CounterKnockOut2AnimationEnd() => Finish(baseLayerState == "CounterKnockOut2Anim1", "CounterKnockOut2");
    /// <summary>
    /// Aiming is judged on the full-body layer, whatever the base layer plays. "Null" is the name
    /// of a state there, not a missing value.
    /// </summary>
    public void EquipGunAnimation() => Begin(fullBodyLayerState == "Null", "Aim");
    public void UnEquipGunAnimation() => Finish(fullBodyLayerState == "Aim_T", "Aim");
    public void ThrowBladesAnimationStart() => Begin(InFreeLocomotion, "throwBlades");
    public void ThrowBladesAnimationEnd() => Finish(true, "throwBlades");

    /// <summary>Flips walk-only: the stick then never makes the fighter run.</summary>
    public void WalkRun() => walkOnly = !walkOnly;

    private bool InFreeLocomotion => baseLayerState is "Free Movement" or "Free Crouch";

    // An attack owns the body while the jumping flag is up: locomotion stops driving the animator.
    private void Begin(bool condition, string parameter)
    {
        if (!condition) return;
        isJumping = true;
        animator?.SetBool(parameter, true);
        animator?.SetBool("IsJumping", true);
    }

    /// <summary>
    /// Lowers only the named parameter; another attack's parameter keeps its value until its own
    /// end is called.
    /// </summary>
    private void Finish(bool condition, string parameter)
    {
        if (!condition) return;
        isJumping = false;
        animator?.SetBool(parameter, false);
        animator?.SetBool("IsJumping", false);
    }
}
