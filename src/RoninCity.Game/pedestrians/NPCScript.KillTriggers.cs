using RoninCity.Game.Level;

namespace RoninCity.Game.Pedestrians;

public sealed partial class NPCScript
{
    // A civilian's death does not move the kill count: the rules read it as it stands.
    private void RunSpawnGroup() =>
        KillTriggerRules.Spawn(gameManager, Transform.Position, instantiateObject, instantiateAfter, numberOfEnemies1);

    private void RunEnableGroup() => KillTriggerRules.Switch(gameManager, enableObject, enableAfter, numberOfEnemies2, on: true);

    private void RunDisableGroup() => KillTriggerRules.Switch(gameManager, disableobject, disableAfter, numberOfEnemies4, on: false);
}
