using RoninCity.Engine;
using RoninCity.Game.Level;

namespace RoninCity.Game.Player;

public partial class FighterController
{
    /// <summary>
    /// Damage from an enemy's fist or gun: lowers health (no floor; the controller's own death handling takes over
    /// at 0), restarts the recovery countdown, flashes the HUD and plays the hit reaction.
    /// </summary>
    public void CustomDamage(int damage)
    {
        damage = Difficulty.Scale(damage, Difficulty.Tuning(Runtime));
        if (damage > 0) RunMedals.Of(Runtime)?.TookDamage();
        currentHealth -= damage;
        currentHealthRecoveryDelay = healthRecoveryDelay;
        if (hud != null)
        {
            // The bar (and the vignette's share) is scaled to a fixed 100, whatever the fighter's maximum.
            hud.Hit(damage, currentHealth, 100f);
            if (hud.healthFill != null) hud.healthFill.fillAmount = MathX.Clamp01(currentHealth / 100f);
        }
        if (animator != null)
        {
            animator.SetInteger("Recoil_ID", 1);
            animator.SetTrigger("HitReaction");
        }
    }
}
