using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Pedestrians;

public sealed partial class NPCScript
{
    private static readonly Vector3 SpawnLift = new(0f, 0.1f, 0f);

    /// <summary>
    /// One kill-trigger rule against the level's kill count as it stands (a civilian's death does not move it):
    /// -1 all enemies down, 0 always, 1 exactly <paramref name="count"/> down; any other value never matches.
    /// </summary>
    private bool RuleMatches(int rule, int count) => rule switch
    {
        -1 => gameManager.enemiesDefeated == gameManager.levelEnemies,
        0 => true,
        1 => gameManager.enemiesDefeated == count,
        _ => false,
    };

    private void RunSpawnGroup()
    {
        for (int i = 0; i < instantiateObject.Count; i++)
        {
            if (!RuleMatches((int)instantiateAfter[i], numberOfEnemies1[i])) continue;
            var template = instantiateObject[i];
            if (!template.Exists()) continue;
            var copy = Instantiate(template, Transform.Position + SpawnLift, template.Transform.Rotation);
            copy.SetActive(true);
        }
    }

    private void RunEnableGroup()
    {
        for (int i = 0; i < enableObject.Count; i++)
            if (RuleMatches((int)enableAfter[i], numberOfEnemies2[i]) && enableObject[i].Exists()) enableObject[i].SetActive(true);
    }

    private void RunDisableGroup()
    {
        for (int i = 0; i < disableobject.Count; i++)
            if (RuleMatches((int)disableAfter[i], numberOfEnemies4[i]) && disableobject[i].Exists()) disableobject[i].SetActive(false);
    }
}
