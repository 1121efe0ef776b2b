using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// The character fields every member of the controller's family keeps: health (floats, maximum 100 unless the level
/// says otherwise), the recovery delay and its countdown with regeneration, stamina, the dead flag, and the
/// take-damage operation (<see cref="TakeDamage"/>) that the controller's melee hit detection calls.
/// </summary>
public abstract class Combatant : Behaviour
{
    public float maxHealth = 100f;
    public float currentHealth = 100f;
    /// <summary>Health regained per second once the recovery delay has run out (0: none).</summary>
    public float healthRecovery;
    /// <summary>Seconds after a hit before health starts to come back.</summary>
    public float healthRecoveryDelay;
    /// <summary>Countdown of the recovery delay; restarted at <see cref="healthRecoveryDelay"/> by every hit.</summary>
    public float currentHealthRecoveryDelay;
    public float maxStamina = 200f;
    public float currentStamina = 200f;
    /// <summary>Stamina regained per second.</summary>
    public float staminaRecovery = 20f;
    public bool isDead;
    /// <summary>Raised once when health reaches 0 (level data binds it, for example to the level's fail sequence).</summary>
    public GameEvent onDead = new();

    /// <summary>Clears the dead flag and fills health, the recovery countdown and stamina (the family's start-up).</summary>
    protected void ResetVitals()
    {
        isDead = false;
        currentHealth = maxHealth;
        currentHealthRecoveryDelay = healthRecoveryDelay;
        currentStamina = maxStamina;
    }

    /// <summary>Takes one melee hit. The base lowers health and restarts the recovery countdown.</summary>
    public virtual void TakeDamage(Damage damage)
    {
        if (isDead) return;
        currentHealth -= damage.value;
        currentHealthRecoveryDelay = healthRecoveryDelay;
    }

    /// <summary>Times <see cref="healthRecovery"/> (the game's difficulty); 1 in the package itself.</summary>
    protected virtual float RecoveryScale => 1f;

    /// <summary>Counts the recovery delay down by <paramref name="dt"/>, then regenerates health and stamina.</summary>
    protected void Recover(float dt)
    {
        if (isDead || dt <= 0f) return;
        if (currentHealthRecoveryDelay > 0f) currentHealthRecoveryDelay = MathF.Max(0f, currentHealthRecoveryDelay - dt);
        else if (healthRecovery > 0f && currentHealth < maxHealth && currentHealth > 0f)
            currentHealth = MathF.Min(maxHealth, currentHealth + healthRecovery * RecoveryScale * dt);
        if (currentStamina < maxStamina) currentStamina = MathF.Min(maxStamina, currentStamina + staminaRecovery * dt);
    }
}
