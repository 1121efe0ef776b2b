using RoninCity.Engine;
using RoninCity.Game.Enemies;

namespace RoninCity.Game.Player;

/// <summary>
/// A thrown blade in flight. It cuts the first enemy it touches, far deeper when the enemy has not noticed the
/// fighter, and is gone; anything else it flies through (the template's lifetime takes the ones that miss).
/// </summary>
public sealed class NinjaBlades : Behaviour
{
    public const int UnawareDamage = 200;

    public int damageAmnt;

    private bool _spent;

    private void OnTriggerEnter(Collider other)
    {
        var struck = other.SceneObject;
        if (_spent || !struck.CompareTag("Enemy")) return;
        var enemy = struck.GetComponent<EnemyAI>()!;
        if (!enemy.isDead) enemy.GetHit(enemy.playerDetected ? damageAmnt : UnawareDamage, true);
        // One blade, one victim, even when two enemies are touched in the same step.
        _spent = true;
        SceneObject.Destroy();
    }
}
