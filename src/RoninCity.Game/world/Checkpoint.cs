using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;
using RoninCity.Packages.Character;

namespace RoninCity.Game.World;

/// <summary>
/// A checkpoint at a group of enemies: the fighter walking in keeps where he stands and what the level has lost so
/// far (enemies beaten, cash taken), so that a lost level can be taken again from here with all that still done.
/// A later checkpoint replaces an earlier one; one that was already reached in this try does nothing.
/// </summary>
public sealed class Checkpoint : Behaviour, IContentChecked
{
    /// <summary>Where the fighter stands when the level is taken again from here; this object's own place when unset.</summary>
    public SceneObject? spawnPoint;

    private GameManager? _gm;
    private bool _reached;

    /// <summary>True once the fighter has reached this checkpoint in this try.</summary>
    public bool Reached => _reached;

    private void Start() => _gm = Scenes.Find("GameManager")?.GetComponent<GameManager>();

    private void OnTriggerEnter(Collider other)
    {
        if (_reached || !other.CompareTag("Player") || _gm == null) return;
        var ui = _gm.uicontroller;
        if (ui != null && ui.LevelEnded) return;
        if (other.SceneObject.GetComponent<FighterMotor>() is { isDead: true }) return;
        _reached = true;
        var at = spawnPoint.Exists() ? spawnPoint!.Transform : Transform;
        var record = new LevelAttempt.CheckpointRecord
        {
            name = SceneObject.Name,
            position = at.Position,
            rotation = at.Rotation,
        };
        record.defeated.AddRange(_gm.Defeated);
        record.pickups.AddRange(_gm.PickupsTaken);
        record.pickupAmounts.AddRange(_gm.PickupAmounts);
        var escorts = new List<EscortFollow>();
        Scenes.FindAll(escorts);
        for (int i = 0; i < escorts.Count; i++)
            if (escorts[i].IsHome) record.escortsHome.Add(escorts[i].SceneObject.Path);
        // The win taken from here is the whole run's: its clock and what already spoiled the medals carry on.
        record.seconds = ui?.PlaySeconds ?? 0.0;
        if (_gm.player.Exists() && _gm.player.GetComponent<Player.PlayerWeaponScript>() is { } weapon)
        {
            record.bladesLeft = weapon.bladesLeft;
            record.roundsLeft = weapon.roundsLeft;
        }
        if (RunMedals.Of(Runtime) is { } medals)
        {
            record.hurt = medals.Hurt;
            record.seen = medals.Seen;
            record.cousinHit = medals.CousinHit;
        }
        LevelAttempt.For(Scenes).SaveCheckpoint(record);
        Log.Info($"Checkpoint {SceneObject.Name}: {record.defeated.Count} down");
        var notice = ui?.InGameUI.Transform.Find(NoticeName)?.SceneObject;
        if (notice != null) StartSequence(ShowNotice(notice));
    }

    /// <summary>The HUD's "checkpoint" line, a child of the in-level HUD by this name.</summary>
    public const string NoticeName = "checkpointText";

    private static System.Collections.IEnumerator ShowNotice(SceneObject notice)
    {
        notice.SetActive(true);
        yield return Wait.Seconds(2.5f);
        notice.SetActive(false);
    }

    /// <summary>
    /// Puts the level back where <paramref name="record"/> left it: the enemies beaten before it gone and counted,
    /// the cash taken counted, the fighter (and anyone he escorts) at the checkpoint.
    /// </summary>
    public static void Restore(SceneManager scenes, GameManager gm, LevelAttempt.CheckpointRecord record, GameLog log)
    {
        for (int i = 0; i < record.defeated.Count; i++)
        {
            var enemy = FindByPath(scenes, record.defeated[i])?.GetComponent<EnemyAI>();
            if (enemy != null) enemy.RestoreDefeated();
            else log.Warning($"Checkpoint {record.name}: no enemy at \"{record.defeated[i]}\" to keep down.");
        }
        for (int i = 0; i < record.pickups.Count; i++)
        {
            // Cash that lay in a crate is found even while the crate still hides it.
            var pickup = FindByPath(scenes, record.pickups[i])?.GetComponent<MoneyScript>();
            if (pickup != null) pickup.RestoreTaken();
            else gm.AddCash(record.pickupAmounts[i]);
        }
        var fighter = gm.player;
        if (fighter.Exists())
        {
            fighter.Transform.Position = record.position;
            fighter.Transform.Rotation = record.rotation;
            PlaceEscorts(scenes, fighter.Transform, record);
        }
        // The fighter stands in it: it must not record again at once (he would keep nothing new anyway).
        var all = new List<Checkpoint>();
        scenes.FindAll(all);
        for (int i = 0; i < all.Count; i++)
            if (all[i].SceneObject.Name == record.name) all[i]._reached = true;
        log.Info($"Retry from checkpoint {record.name}");
    }

    // Someone walking at the fighter's heels starts a few steps behind him, not back at the level's start; one
    // already taken home is home again, out of harm's way.
    private static void PlaceEscorts(SceneManager scenes, Transform fighter, LevelAttempt.CheckpointRecord record)
    {
        var escorts = new List<EscortFollow>();
        scenes.FindAll(escorts);
        for (int i = 0; i < escorts.Count; i++)
        {
            var e = escorts[i];
            bool home = record.escortsHome.Contains(e.SceneObject.Path) && e.home.Exists();
            if (home && e.GetComponent<Pedestrians.NPCScript>() is { } npc) npc.levelFailIfKilled = false;
            var spot = home ? e.home!.Transform.Position : fighter.Position - fighter.Forward * e.followDistance;
            e.Transform.Position = spot;
            e.Transform.Rotation = fighter.Rotation;
            e.GetComponent<NavMeshAgent>()?.Warp(spot);
        }
    }

    // An object by its path from a root, switched on or not (the scene's own finding sees only active objects).
    private static SceneObject? FindByPath(SceneManager scenes, string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        var roots = scenes.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name != rootName || roots[i].IsDestroyed) continue;
            if (slash < 0) return roots[i];
            var t = roots[i].Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        bool trigger = false;
        foreach (var c in SceneObject.Components) if (c is Collider { isTrigger: true }) trigger = true;
        if (!trigger) check.Problem(null, $"'{SceneObject.Name}' has no trigger collider (a collider with 'isTrigger'), so the fighter never reaches it");
    }
}
