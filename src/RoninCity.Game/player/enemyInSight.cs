using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Player;

/// <summary>
/// The fighter's sight volume: keeps the list of enemies in sight that the target choice walks, and wakes enemies
/// that come near and parks them again when they leave, as long as they have not noticed the player and do not patrol.
/// </summary>
public sealed class enemyInSight : Behaviour
{
    public PlayerScript playerscript = null!;

    private void OnTriggerEnter(Collider other)
    {
        var enemy = other.SceneObject;
        if (!enemy.CompareTag("Enemy")) return;
        var ai = enemy.GetComponent<EnemyAI>()!;
        if (!ai.playerDetected && !Patrols(enemy)) SetAwake(enemy, ai, true);
        if (!playerscript.enemiesInSight.Contains(enemy) && !ai.isDead) playerscript.enemiesInSight.Add(enemy);
    }

    private void OnTriggerExit(Collider other)
    {
        var enemy = other.SceneObject;
        if (!enemy.CompareTag("Enemy")) return;
        // A collider taken off an enemy that is still standing here (a finisher strips its capsule) is not the enemy
        // walking away: it stays awake and listed, or its finisher clip would stop before the blow.
        if (!enemy.IsDestroyed && enemy.ActiveInHierarchy && !other.IsActiveAndEnabled) return;
        var ai = enemy.GetComponent<EnemyAI>()!;
        if (!ai.playerDetected && !Patrols(enemy)) SetAwake(enemy, ai, false);
        playerscript.enemiesInSight.Remove(enemy);
    }

    private static bool Patrols(SceneObject enemy) => enemy.GetComponent<RunCirclesNavMesh>() != null;

    // Far from the fighter an unaware enemy costs nothing: no animation, no agent, no AI, a body that physics leaves alone.
    private static void SetAwake(SceneObject enemy, EnemyAI ai, bool awake)
    {
        if (enemy.GetComponent<Animator>() is { } animator) animator.enabled = awake;
        if (enemy.GetComponent<NavMeshAgent>() is { } agent) agent.enabled = awake;
        if (enemy.GetComponent<AgentLocomotion>() is { } character) character.enabled = awake;
        if (enemy.GetComponent<AIControl>() is { } control) control.enabled = awake;
        ai.enabled = awake;
        if (enemy.GetComponent<Rigidbody>() is { } body) body.isKinematic = !awake;
    }
}
