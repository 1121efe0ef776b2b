using System.Numerics;
using System.Runtime.CompilerServices;
using RoninCity.Engine;

namespace RoninCity.Game.Level;

/// <summary>
/// The kill triggers that enemies and civilians carry alike: on a death, spawn copies of templates, switch objects on
/// and switch objects off, each by a rule against the level's kill count as it stands: -1 all enemies down, 0 always,
/// 1 exactly the entry's count down; any other stored value never matches. The rule lists are the owners' own
/// enumerations, all of those same three values.
/// </summary>
internal static class KillTriggerRules
{
    private static readonly Vector3 SpawnLift = new(0f, 0.1f, 0f);

    public static bool Matches(GameManager gm, int rule, int count) => rule switch
    {
        -1 => gm.enemiesDefeated == gm.levelEnemies,
        0 => true,
        1 => gm.enemiesDefeated == count,
        _ => false,
    };

    /// <summary>Copies of the matching templates, switched on, just above <paramref name="at"/>.</summary>
    public static void Spawn<TRule>(GameManager gm, Vector3 at, List<SceneObject> templates, List<TRule> rules, List<int> counts)
        where TRule : struct, Enum
    {
        for (int i = 0; i < templates.Count; i++)
        {
            if (!Matches(gm, Rule(rules, i), counts[i])) continue;
            var template = templates[i];
            if (!template.Exists()) continue;
            var copy = Component.Instantiate(template, at + SpawnLift, template.Transform.Rotation);
            copy.SetActive(true);
        }
    }

    /// <summary>Switches the matching objects on (<paramref name="on"/>) or off.</summary>
    public static void Switch<TRule>(GameManager gm, List<SceneObject> objects, List<TRule> rules, List<int> counts, bool on)
        where TRule : struct, Enum
    {
        for (int i = 0; i < objects.Count; i++)
            if (Matches(gm, Rule(rules, i), counts[i]) && objects[i].Exists()) objects[i].SetActive(on);
    }

    // The rule enumerations are int-backed; read the value without boxing it.
    private static int Rule<TRule>(List<TRule> rules, int i) where TRule : struct, Enum
    {
        var r = rules[i];
        return Unsafe.As<TRule, int>(ref r);
    }
}
