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
        LevelAttempt.For(Scenes).SaveCheckpoint(record);
        Log.Info($"Checkpoint {SceneObject.Name}: {record.defeated.Count} down");
    }

    /// <summary>
    /// Puts the level back where <paramref name="record"/> left it: the enemies beaten before it gone and counted,
    /// the cash taken counted, the fighter (and anyone he escorts) at the checkpoint.
    /// </summary>
    public static void Restore(SceneManager scenes, GameManager gm, LevelAttempt.CheckpointRecord record, GameLog log)
    {
        for (int i = 0; i < record.defeated.Count; i++)
        {
            var enemy = scenes.Find(record.defeated[i])?.GetComponent<EnemyAI>();
            if (enemy != null) enemy.RestoreDefeated();
            else log.Warning($"Checkpoint {record.name}: no enemy at \"{record.defeated[i]}\" to keep down.");
        }
        for (int i = 0; i < record.pickups.Count; i++)
        {
            var pickup = scenes.Find(record.pickups[i])?.GetComponent<MoneyScript>();
            if (pickup != null) pickup.RestoreTaken();
            else gm.AddCash(record.pickupAmounts[i]);
        }
        var fighter = gm.player;
        if (fighter.Exists())
        {
            fighter.Transform.Position = record.position;
            fighter.Transform.Rotation = record.rotation;
            PlaceEscorts(scenes, fighter.Transform);
        }
        // The fighter stands in it: it must not record again at once (he would keep nothing new anyway).
        var all = new List<Checkpoint>();
        scenes.FindAll(all);
        for (int i = 0; i < all.Count; i++)
            if (all[i].SceneObject.Name == record.name) all[i]._reached = true;
        log.Info($"Retry from checkpoint {record.name}");
    }

    // Someone walking at the fighter's heels starts a few steps behind him, not back at the level's start.
    private static void PlaceEscorts(SceneManager scenes, Transform fighter)
    {
        var escorts = new List<EscortFollow>();
        scenes.FindAll(escorts);
        for (int i = 0; i < escorts.Count; i++)
        {
            var e = escorts[i];
            if (e.IsHome) continue;
            var spot = fighter.Position - fighter.Forward * e.followDistance;
            e.Transform.Position = spot;
            e.Transform.Rotation = fighter.Rotation;
            e.GetComponent<NavMeshAgent>()?.Warp(spot);
        }
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        bool trigger = false;
        foreach (var c in SceneObject.Components) if (c is Collider { isTrigger: true }) trigger = true;
        if (!trigger) check.Problem(null, $"'{SceneObject.Name}' has no trigger collider (a collider with 'isTrigger'), so the fighter never reaches it");
    }
}
