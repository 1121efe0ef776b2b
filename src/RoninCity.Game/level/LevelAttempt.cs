using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Level;

/// <summary>
/// What one try at a level leaves for the next try at the same level: the tips already read (a retry starts straight
/// at play, without the title card and without what was read) and the last checkpoint the fighter reached (where
/// the failed screen's checkpoint button starts him, with the enemies he had beaten still down). It lives on an
/// object that survives scene loads, and forgets everything when a level opens that is not a retry of its level.
/// </summary>
public sealed class LevelAttempt : Behaviour
{
    /// <summary>The object's name in the surviving scene.</summary>
    public const string ObjectName = "LevelAttempt";

    /// <summary>One checkpoint's record: where the fighter stood, and what the level had lost by then.</summary>
    public sealed class CheckpointRecord
    {
        public string name = "";
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        /// <summary>Paths of the enemies defeated before it, in the order they fell (kill triggers count them in order).</summary>
        public readonly List<string> defeated = new();
        /// <summary>Paths of the cash pickups taken before it, with their amounts.</summary>
        public readonly List<string> pickups = new();
        public readonly List<float> pickupAmounts = new();
        /// <summary>Paths of the escorted pedestrians already inside their safe house.</summary>
        public readonly List<string> escortsHome = new();
        /// <summary>Seconds of play the level's clock had counted when the fighter got there.</summary>
        public double seconds;
        /// <summary>What had already spoiled the medals by then: a blow or shot taken, a watcher's notice, the cousin hit.</summary>
        public bool hurt, seen, cousinHit;
        /// <summary>Blades and rounds the fighter still carried (below 0: no limit); what he spent before stays spent.</summary>
        public int bladesLeft = -1, roundsLeft = -1;
    }

    private readonly HashSet<string> _read = new(StringComparer.Ordinal);
    private int _level = -1;
    private bool _retryPending;
    private bool _fromCheckpoint;

    /// <summary>The level this record is about (-1 before any).</summary>
    public int Level => _level;

    /// <summary>The last checkpoint reached in this level, or null.</summary>
    public CheckpointRecord? Checkpoint { get; private set; }

    /// <summary>True while the open level was entered as a retry (RESTART or the checkpoint button on its own screens).</summary>
    public bool IsRetry { get; private set; }

    /// <summary>True while the open level was entered at its last checkpoint.</summary>
    public bool AtCheckpoint { get; private set; }

    /// <summary>The record of this runtime, made on first use on an object that survives scene loads.</summary>
    public static LevelAttempt For(SceneManager scenes)
    {
        var roots = scenes.PersistentScene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Name == ObjectName && !roots[i].IsDestroyed && roots[i].GetComponent<LevelAttempt>() is { } found) return found;
        var obj = SceneObject.Create(ObjectName, scenes.PersistentScene);
        return obj.AddComponent<LevelAttempt>();
    }

    /// <summary>
    /// A level is opening: a retry of the same level keeps what was read (and, from the checkpoint button, the
    /// checkpoint); anything else starts a fresh record. Returns whether this is a retry.
    /// </summary>
    public bool BeginLevel(int level)
    {
        bool retry = _retryPending && level == _level;
        AtCheckpoint = retry && _fromCheckpoint && Checkpoint != null;
        if (!retry)
        {
            _read.Clear();
            Checkpoint = null;
            _level = level;
        }
        else if (!AtCheckpoint) Checkpoint = null;  // a full restart begins the level again, checkpoints too
        _retryPending = _fromCheckpoint = false;
        IsRetry = retry;
        return retry;
    }

    /// <summary>The next load of this level is a retry; from its last checkpoint when <paramref name="fromCheckpoint"/>.</summary>
    public void ExpectRetry(int level, bool fromCheckpoint)
    {
        if (level != _level)
        {
            _read.Clear();
            Checkpoint = null;
            _level = level;
        }
        _retryPending = true;
        _fromCheckpoint = fromCheckpoint && Checkpoint != null;
    }

    /// <summary>Marks a panel (the tutorial, a tip volume, by its path) as read in this level.</summary>
    public void MarkRead(string key) => _read.Add(key);

    /// <summary>Whether the panel under <paramref name="key"/> was read in an earlier try at this level.</summary>
    public bool WasRead(string key) => _read.Contains(key);

    /// <summary>Keeps <paramref name="record"/> as the level's last checkpoint.</summary>
    public void SaveCheckpoint(CheckpointRecord record) => Checkpoint = record;
}
