using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Pedestrians;
using RoninCity.Game.World;

namespace RoninCity.Game.Level;

/// <summary>The medals of a level, as bits of the preference "Medals&lt;N&gt;" (per difficulty, as the records are).</summary>
[Flags]
public enum Medal
{
    None = 0,
    /// <summary>Won within the level's time to beat (the level manager's <c>medalSeconds</c>).</summary>
    Time = 1,
    /// <summary>Every coin the level holds picked up.</summary>
    Cash = 2,
    /// <summary>Won without taking a blow or a shot.</summary>
    Unhurt = 4,
    /// <summary>Won without any watcher, camera or enemy eye noticing the fighter (levels with cameras or lookouts).</summary>
    Unseen = 8,
    /// <summary>Won with the protected cousin never hit (the escort level).</summary>
    CousinSafe = 16,
}

/// <summary>
/// What one attempt at a level does towards its medals: which the level offers (read from the level when it opens)
/// and what has spoiled them so far. Made on the level's own object tree, so a new attempt starts clean.
/// </summary>
public sealed class RunMedals : Behaviour
{
    public const string ObjectName = "RunMedals";

    /// <summary>The medals this level offers.</summary>
    public Medal Offered { get; private set; }

    /// <summary>Every coin the level held when it opened, crates' loot included.</summary>
    public float CashInLevel { get; private set; }

    public bool Hurt { get; private set; }
    public bool Seen { get; private set; }
    public bool CousinHit { get; private set; }

    /// <summary>The open level's record, made when first asked for; null outside a level.</summary>
    public static RunMedals? Of(Runtime rt)
    {
        var scene = rt.Scenes.ActiveScene;
        if (rt.Scenes.CurrentBuildIndex < 1 && rt.Scenes.Find("GameManager") == null) return null;
        var found = rt.Scenes.Find(ObjectName);
        if (found != null && found.GetComponent<RunMedals>() is { } medals) return medals;
        var obj = SceneObject.Create(ObjectName, scene);
        var made = obj.AddComponent<RunMedals>();
        made.Survey();
        return made;
    }

    public void TookDamage() => Hurt = true;
    public void Noticed() => Seen = true;
    public void CousinStruck() => CousinHit = true;

    /// <summary>The medals this attempt has earned with a win of <paramref name="seconds"/> and <paramref name="cash"/>.</summary>
    public Medal Earned(double seconds, float cash, float medalSeconds)
    {
        var won = Medal.None;
        if ((Offered & Medal.Time) != 0 && seconds <= medalSeconds) won |= Medal.Time;
        if ((Offered & Medal.Cash) != 0 && cash + 0.01f >= CashInLevel) won |= Medal.Cash;
        if (!Hurt) won |= Medal.Unhurt;
        if ((Offered & Medal.Unseen) != 0 && !Seen) won |= Medal.Unseen;
        if ((Offered & Medal.CousinSafe) != 0 && !CousinHit) won |= Medal.CousinSafe;
        return won;
    }

    // Looks the level over once: its time to beat, its coins, its watchers and whom it asks the fighter to protect.
    private void Survey()
    {
        var offered = Medal.Unhurt;
        var gm = Scenes.FindFirst<GameManager>();
        if (gm != null && gm.medalSeconds > 0f) offered |= Medal.Time;
        float cash = 0f;
        bool watchers = false, cousin = false;
        var money = new List<MoneyScript>();
        var vision = new List<PlayerDetected>();
        var people = new List<NPCScript>();
        foreach (var root in SceneObject.Scene!.Roots)
        {
            money.Clear();
            vision.Clear();
            people.Clear();
            root.GetComponentsInChildren(money, includeInactive: true);
            foreach (var m in money) cash += MathF.Max(0f, m.amount);
            root.GetComponentsInChildren(vision, includeInactive: true);
            foreach (var v in vision) watchers |= v.visionType is PlayerDetected.VisionType.Camera or PlayerDetected.VisionType.RunOnSight;
            root.GetComponentsInChildren(people, includeInactive: true);
            foreach (var p in people) cousin |= p.levelFailIfKilled;
        }
        if (cash > 0f) offered |= Medal.Cash;
        if (watchers) offered |= Medal.Unseen;
        if (cousin) offered |= Medal.CousinSafe;
        Offered = offered;
        CashInLevel = cash;
    }
}
