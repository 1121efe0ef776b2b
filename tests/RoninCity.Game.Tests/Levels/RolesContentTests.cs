using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.Pedestrians;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// Who is who, at a glance, in every level: the gang wears its red and civilians never do, no civilian dresses like
/// an enemy of his level, the cousin looks like nobody else there, and an enemy that takes a long beating is built
/// for it.
/// </summary>
public sealed class RolesContentTests : IDisposable
{
    private RealLevel? _level;

    public void Dispose()
    {
        _level?.Dispose();
    }

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    private Runtime Open(int level)
    {
        _level = new RealLevel(level);
        return _level.Rt;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Civilians_dress_unlike_the_gang_and_the_cousin_unlike_anyone(int level)
    {
        var rt = Open(level);
        var civilians = new List<NPCScript>();
        rt.Scenes.FindAll(civilians, includeInactive: true);
        var enemies = new List<EnemyAI>();
        rt.Scenes.FindAll(enemies, includeInactive: true);
        var problems = new List<string>();
        foreach (var c in civilians)
        {
            var look = c.GetComponent<Outfit>();
            if (look == null) continue;
            foreach (var (part, colour) in Worn(look))
                if (GangRed(colour)) problems.Add($"civilian '{c.SceneObject.Path}' wears the gang's red ({part} {colour})");
            foreach (var e in enemies)
            {
                var theirs = e.GetComponent<Outfit>();
                if (theirs == null) continue;
                if (Near(look.shirt, theirs.shirt))
                    problems.Add($"civilian '{c.SceneObject.Path}' wears the shirt of enemy '{e.SceneObject.Path}' ({look.shirt} beside {theirs.shirt})");
            }
        }
        foreach (var cousin in civilians)
        {
            if (!cousin.levelFailIfKilled || cousin.GetComponent<Outfit>() is not { } his) continue;
            foreach (var other in civilians)
                if (other != cousin && other.GetComponent<Outfit>() is { } o && Near(o.shirt, his.shirt))
                    problems.Add($"'{other.SceneObject.Path}' dresses like the protected '{cousin.SceneObject.Path}'");
            foreach (var e in enemies)
                if (e.GetComponent<Outfit>() is { } o && Near(o.shirt, his.shirt))
                    problems.Add($"enemy '{e.SceneObject.Path}' dresses like the protected '{cousin.SceneObject.Path}'");
        }
        Assert.True(problems.Count == 0, $"level {level}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_enemy_wears_the_gangs_colour_and_a_heavy_is_built_heavier(int level)
    {
        var rt = Open(level);
        var enemies = new List<EnemyAI>();
        rt.Scenes.FindAll(enemies, includeInactive: true);
        var problems = new List<string>();
        foreach (var e in enemies)
        {
            var look = e.GetComponent<Outfit>();
            var health = e.GetComponent<HealthManager>();
            if (look == null || health == null) continue;
            bool red = GangRed(look.accent) || GangRed(look.shirt) || (look.headgear != Outfit.Headgear.None && GangRed(look.headgearColor));
            // The boss in white and the police-uniformed are the level's own; the rest of the gang shows its red.
            if (!red && e.SceneObject.Name != "Boss") problems.Add($"enemy '{e.SceneObject.Path}' shows none of the gang's red");
            // Half again a fist thug's 100: a man who takes that beating looks like it.
            if (health.health >= 150 && (look.build is not (Outfit.Build.Heavy or Outfit.Build.Broad) || e.Transform.LocalScale.Y < 1.05f))
                problems.Add($"enemy '{e.SceneObject.Path}' takes {health.health} but is built {look.build} at scale {e.Transform.LocalScale.Y:0.00}");
        }
        Assert.True(problems.Count == 0, $"level {level}:\n" + string.Join("\n", problems));
    }

    private static IEnumerable<(string part, Color colour)> Worn(Outfit o)
    {
        yield return ("shirt", o.shirt);
        if (o.longSleeves || o.top != Outfit.Top.Shirt) yield return ("sleeves", o.sleeves);
        if (o.headgear != Outfit.Headgear.None) yield return ("headgear", o.headgearColor);
    }

    // The gang's crimson: a strong red, as on its shirts, bandanas and caps.
    private static bool GangRed(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        if (max < 0.3f || max - min < 0.35f * max || c.R < max) return false;
        float hue = (c.G - c.B) / (max - min) * 60f;
        return hue > -20f && hue < 20f;
    }

    private static bool Near(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return MathF.Sqrt(dr * dr + dg * dg + db * db) < 0.2f;
    }
}
