using RoninCity.Game.Level;

namespace RoninCity.Game.Enemies;

public sealed partial class EnemyAI
{
    private void RunSpawnGroup() =>
        KillTriggerRules.Spawn(gameManager, Transform.Position, instantiateObject, instantiateAfter, numberOfEnemies1);

    private void RunEnableGroup() => KillTriggerRules.Switch(gameManager, enableObject, enableAfter, numberOfEnemies2, on: true);

    // Runs on every hit that finds the enemy dead, against the count of that moment.
    private void RunDisableGroup() => KillTriggerRules.Switch(gameManager, disableobject, disableAfter, numberOfEnemies4, on: false);
}
