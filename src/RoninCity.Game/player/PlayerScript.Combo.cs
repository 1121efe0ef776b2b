using RoninCity.Engine;

namespace RoninCity.Game.Player;

public sealed partial class PlayerScript
{
    /// <summary>A swing only from a living fighter that is not attacking already.</summary>
    public void SpecialMeleeAttack()
    {
        if (vtdc.currentHealth > 0f && !isAttacking) Melee1Start();
    }

    /// <summary>
    /// The sword button: turns toward the nearest enemy, then begins swing 1 from free locomotion, or chains swing 2
    /// or 3 while the previous swing's state plays (even during an attack). One call begins at most one swing.
    /// </summary>
    public void Melee1Start()
    {
        if (_inFinisher) return;
        var facingBefore = Transform.Forward;
        // A baton swung with nobody near goes at the crate in front, not back at the last man fought.
        bool atProp = !isAttacking && TurnToProp(fists: false);
        if (!atProp) CheckDistance();
        var target = atProp ? null : currentFireTarget;
        bool began = false;
        var state = animator.GetCurrentStateName(0);
        if (!isAttacking && state is "Free Movement" or "Free Crouch")
        {
            began = true;
            BeginSwing();
            vtdc.SetMelee1Start();
            Invoke(nameof(Melee1End), 2f);
        }
        state = animator.GetCurrentStateName(0);
        if (state == "SwordAttackA")
        {
            began = true;
            BeginSwing();
            vtdc.SetMelee2Start();
            Invoke(nameof(Melee2End), 3f);
        }
        else if (state == "SwordAttackB")
        {
            began = true;
            BeginSwing();
            vtdc.SetMelee3Start();
            Invoke(nameof(Melee3End), 4f);
        }
        if (began) StepInToward(target, facingBefore);
    }

    private void BeginSwing()
    {
        isAttacking = true;
        vtdc.useLeftStickInput = false;
    }

    // Each end cancels its own pending timer, so an early call ends the swing once; chaining cancels nothing.
    public void Melee1End()
    {
        CancelInvoke(nameof(Melee1End));
        isAttacking = false;
        vtdc.SetMelee1End();
        vtdc.useLeftStickInput = true;
    }

    public void Melee2End()
    {
        CancelInvoke(nameof(Melee2End));
        isAttacking = false;
        vtdc.SetMelee2End();
        vtdc.useLeftStickInput = true;
    }

    public void Melee3End()
    {
        CancelInvoke(nameof(Melee3End));
        isAttacking = false;
        vtdc.SetMelee3End();
        vtdc.useLeftStickInput = true;
    }

    /// <summary>Animation event: the blade starts to cut; the sword's strike volume deals damage from now on.</summary>
    public void SetMeleeHittingTrue()
    {
        meleeHitting = true;
        SetTrail(true);
    }

    /// <summary>Animation event: the cut is over.</summary>
    public void SetMeleeHittingFalse()
    {
        meleeHitting = false;
        SetTrail(false);
    }

    private void SetTrail(bool on)
    {
        var trail = MeleeWeaponMesh.Transform.Find("trailRenderer")!.SceneObject.GetComponent<TrailRenderer>()!;
        trail.enabled = on;
    }

    /// <summary>Animation event: one of the swing sounds, picked at random, over whatever the fighter is playing.</summary>
    public void SwordAttackSound()
    {
        if (meleeAttackAudios.Length == 0) return;
        _audio!.PlayOneShot(meleeAttackAudios[Random.Range(0, meleeAttackAudios.Length)]);
    }

    public void Firing()
    {
        isFiring = true;
        vtdc.SetFiringStart();
    }

    public void StopFiring()
    {
        isFiring = false;
        closestDistance = 100f;
        currentFireTarget = null;
        vtdc.SetFiringStop();
    }

    /// <summary>Animation event of the firing pose: one shot where the fighter and its muzzle face.</summary>
    public void WeaponFire() => player_weapon.Fire();
}
