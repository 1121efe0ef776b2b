using RoninCity.Engine;

namespace RoninCity.Game.Player;

public sealed partial class PlayerScript
{
    /// <summary>The throw button: from free locomotion and no other attack, the throw animation begins; it ends in 2 s at the latest.</summary>
    public void ThrowBladesStart()
    {
        if (isAttacking || _inFinisher) return;
        if (animator.GetCurrentStateName(0) is not ("Free Movement" or "Free Crouch")) return;
        if (player_weapon.bladesLeft == 0) { player_weapon.RefuseThrow("NO BLADES LEFT"); return; }
        if (!AnyEnemyInSight()) { player_weapon.RefuseThrow("NO TARGET"); return; }
        isAttacking = true;
        vtdc.useLeftStickInput = false;
        vtdc.ThrowBladesAnimationStart();
        Invoke(nameof(ThrowBladesEnd), 2f);
    }

    /// <summary>Animation event of the throw: one blade, at the nearest enemy in sight.</summary>
    public void ThrowBladesFire()
    {
        CheckDistance();
        player_weapon.ThrowBladeAttack();
    }

    /// <summary>Ends the throw; called early by the throw's clip, the timer then does not run it again.</summary>
    public void ThrowBladesEnd()
    {
        CancelInvoke(nameof(ThrowBladesEnd));
        isAttacking = false;
        vtdc.ThrowBladesAnimationEnd();
        vtdc.useLeftStickInput = true;
    }

    // A throw needs someone to throw at: a living enemy inside the sight volume.
    private bool AnyEnemyInSight()
    {
        for (int i = 0; i < enemiesInSight.Count; i++)
        {
            var e = enemiesInSight[i];
            if (e.Exists() && e.ActiveInHierarchy && e.GetComponent<Enemies.EnemyAI>() is { isDead: false }) return true;
        }
        return false;
    }
}
