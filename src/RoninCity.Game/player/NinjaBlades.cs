using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Player;

/// <summary>
/// A thrown blade in flight. It cuts the first enemy it touches, far deeper when the enemy has not noticed the
/// fighter, and is gone; anything else it flies through (the template's lifetime takes the ones that miss).
/// </summary>
public sealed class NinjaBlades : Behaviour
{
    public const int UnawareDamage = 200;

    /// <summary>Damage against an enemy that has noticed the fighter.</summary>
    public int damageAmnt;
    /// <summary>Damage against one that has not; the thrower may lower it for a level whose heavies wear vests.</summary>
    public int unawareDamage = UnawareDamage;

    private bool _spent;

    private void OnTriggerEnter(Collider other)
    {
        var struck = other.SceneObject;
        if (_spent || !struck.CompareTag("Enemy")) return;
        var enemy = struck.GetComponent<EnemyAI>()!;
        if (!enemy.isDead)
        {
            int damage = enemy.playerDetected ? damageAmnt : unawareDamage;
            var health = struck.GetComponent<Level.HealthManager>();
            // A blade's cut sounds like a blade, whether it wounds or kills.
            var flight = GetComponent<Rigidbody>()?.velocity ?? Transform.Forward;
            CombatFeedback.Landed(this, struck, flight, HitKind.Blade, heavy: health != null && health.health - damage <= 0);
            enemy.GetHit(damage, true);
        }
        // One blade, one victim, even when two enemies are touched in the same step.
        _spent = true;
        SceneObject.Destroy();
    }
}
