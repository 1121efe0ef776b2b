using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Level;

/// <summary>
/// The kill triggers that enemies and civilians carry alike: on a death, spawn copies of templates, switch objects on
/// and switch objects off, each by a rule against the level's kill count as it stands. The lists and their rules live
/// here once, so <c>EnemyAI.EnableAfter</c> and <c>NPCScript.EnableAfter</c> are one enumeration and one reading of it.
/// </summary>
public abstract class KillTriggerCarrier : Behaviour
{
    /// <summary>-1 all enemies down, 0 always, 1 exactly the entry's count down; any other stored value never matches.</summary>
    public enum EnableAfter { AllEnemiesKilled = -1, ThisEnemyKilled = 0, NumberOfEnemies = 1 }

    /// <summary>The same three rules as <see cref="EnableAfter"/>, for the disable group.</summary>
    public enum DisableAfter { AllEnemiesKilledDisableAfter = -1, ThisEnemyKilledDisableAfter = 0, NumberOfEnemiesDisableAfter = 1 }

    private static readonly Vector3 SpawnLift = new(0f, 0.1f, 0f);

    public List<SceneObject> instantiateObject = new();
    [PartnerList(nameof(instantiateObject))] public List<EnableAfter> instantiateAfter = new();
    [PartnerList(nameof(instantiateObject))] public List<int> numberOfEnemies1 = new();
    public List<SceneObject> enableObject = new();
    [PartnerList(nameof(enableObject))] public List<EnableAfter> enableAfter = new();
    [PartnerList(nameof(enableObject))] public List<int> numberOfEnemies2 = new();
    public List<SceneObject> disableobject = new();
    [PartnerList(nameof(disableobject))] public List<DisableAfter> disableAfter = new();
    [PartnerList(nameof(disableobject))] public List<int> numberOfEnemies4 = new();

    internal static bool Matches(GameManager gm, int rule, int count) => rule switch
    {
        -1 => gm.enemiesDefeated == gm.levelEnemies,
        0 => true,
        1 => gm.enemiesDefeated == count,
        _ => false,
    };

    /// <summary>Copies of the matching templates, switched on, just above the carrier.</summary>
    protected void RunSpawnGroup(GameManager gm)
    {
        for (int i = 0; i < instantiateObject.Count; i++)
        {
            if (!Matches(gm, (int)instantiateAfter[i], numberOfEnemies1[i])) continue;
            var template = instantiateObject[i];
            if (!template.Exists()) continue;
            var copy = Instantiate(template, Transform.Position + SpawnLift, template.Transform.Rotation);
            copy.SetActive(true);
        }
    }

    protected void RunEnableGroup(GameManager gm)
    {
        for (int i = 0; i < enableObject.Count; i++)
            if (Matches(gm, (int)enableAfter[i], numberOfEnemies2[i]) && enableObject[i].Exists()) enableObject[i].SetActive(true);
    }

    protected void RunDisableGroup(GameManager gm)
    {
        for (int i = 0; i < disableobject.Count; i++)
            if (Matches(gm, (int)disableAfter[i], numberOfEnemies4[i]) && disableobject[i].Exists()) disableobject[i].SetActive(false);
    }
}
