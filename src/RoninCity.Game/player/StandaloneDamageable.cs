using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Player;

/// <summary>
/// Lets the fighter's own punches and kicks damage a prop (a crate, a bin, a barrier): shows the hit, lowers its
/// health and bar, and from the first hit on shows the damaged version in place of the intact one.
/// </summary>
public sealed class StandaloneDamageable : Combatant
{
    /// <summary>Switched off by every hit (the intact look).</summary>
    public SceneObject[] enableObjects = Array.Empty<SceneObject>();
    /// <summary>Switched on by every hit (the damaged look).</summary>
    public SceneObject[] disableObjects = Array.Empty<SceneObject>();
    public WorldHealthBar? healthSlider;

    private void Start()
    {
        ResetVitals();
        healthSlider = GetComponentInChildren<WorldHealthBar>(includeInactive: true);
        // The bar may have started before us and read the health we had before filling it.
        if (healthSlider != null)
        {
            healthSlider.maxValue = maxHealth;
            healthSlider.SetValue(currentHealth);
        }
    }

    public override void TakeDamage(Damage damage)
    {
        if (isDead || damage == null) return;
        var centre = new Vector3(Transform.Position.X, damage.hitPosition.Y, Transform.Position.Z);
        var along = centre - damage.hitPosition;
        var rotation = along.LengthSquared() > 1e-8f ? MathX.LookRotation(along) : Transform.Rotation;
        SendMessage("TriggerHitParticle", new HitEffectInfo(centre, rotation, damage.attackName));
        // Health may go below 0; what happens then is the level's business (the object swap).
        currentHealth -= damage.value;
        currentHealthRecoveryDelay = healthRecoveryDelay;
        healthSlider?.Damage(damage.value);
        damage.sender?.SendMessage("PlayHitSound");
        SendMessage("GamepadVibration", 0.25f);
        for (int i = 0; i < enableObjects.Length; i++) enableObjects[i]?.SetActive(false);
        for (int i = 0; i < disableObjects.Length; i++) disableObjects[i]?.SetActive(true);
    }
}
