using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// What every skill shares in a frame: the runtime and the clock, the fighter, the nearest living enemy, and one pair
/// of hands: the stick, the pace of button presses and swings, and the line saying what the bot is doing.
/// </summary>
public sealed class BotFrame
{
    /// <summary>Real seconds between presses of one button, and between swings.</summary>
    public const float ClickInterval = 0.3f, SwingInterval = 0.15f;
    /// <summary>Stick deflection when walking rather than running.</summary>
    private const float WalkStick = 0.6f;

    private readonly List<SceneObject> _enemies = new();
    private string _doing = "";
    private SceneObject? _about;

    public Runtime Runtime { get; private set; } = null!;
    /// <summary>Real seconds since start-up: the bot's own pace, like a player's hands.</summary>
    public double Now { get; private set; }
    /// <summary>The fighter on foot this frame (null while driving, dead or before the level).</summary>
    public PlayerScript? Fighter { get; set; }
    /// <summary>The nearest living enemy to the fighter, found once the fighter is known.</summary>
    public SceneObject? Target { get; set; }
    /// <summary>The real second from which another button press is due, and another swing.</summary>
    public double NextClick { get; set; }
    public double NextSwing { get; set; }

    /// <summary>What the bot is doing, for the log and the debug overlay.</summary>
    public string Activity { get; private set; } = "";

    internal void Begin(Runtime rt)
    {
        Runtime = rt;
        Now = rt.Time.RealtimeSinceStartup;
        Fighter = null;
        Target = null;
    }

    public void SetActivity(string doing, SceneObject? about)
    {
        if (ReferenceEquals(doing, _doing) && about == _about) return;
        _doing = doing;
        _about = about;
        Activity = about == null ? doing : doing + " " + about.Name;
        Runtime.Log.Debug($"Bot at {Runtime.Time.Time:0.0} s: {Activity}");
    }

    /// <summary>Sets the movement axes so the camera-relative controller walks along <paramref name="worldDirection"/>.</summary>
    public void Steer(Vector3 worldDirection, bool run)
    {
        var rt = Runtime;
        var cam = Camera.Main(rt)?.Transform;
        var forward = Flat(cam?.Forward ?? MathX.Forward);
        forward = forward.LengthSquared() < 1e-6f ? MathX.Forward : Vector3.Normalize(forward);
        var right = Vector3.Cross(MathX.Up, forward);
        float scale = run ? 1f : WalkStick;
        rt.Input.SetDeviceAxis("Horizontal", Vector3.Dot(worldDirection, right) * scale);
        rt.Input.SetDeviceAxis("Vertical", Vector3.Dot(worldDirection, forward) * scale);
    }

    public void StandStill()
    {
        Runtime.Input.SetDeviceAxis("Horizontal", 0f);
        Runtime.Input.SetDeviceAxis("Vertical", 0f);
    }

    /// <summary>The living enemy nearest <paramref name="from"/>, or null.</summary>
    public SceneObject? NearestLivingEnemy(Vector3 from)
    {
        _enemies.Clear();
        Runtime.Scenes.FindAllWithTag("Enemy", _enemies);
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var e in _enemies)
        {
            var ai = e.GetComponent<EnemyAI>();
            if (ai == null || ai.isDead) continue;
            float d = Vector3.DistanceSquared(e.Transform.Position, from);
            if (d < bestD) { bestD = d; best = e; }
        }
        _enemies.Clear();
        return best;
    }

    /// <summary>Every object tagged "Enemy" now, into <paramref name="into"/> (cleared first).</summary>
    public void Enemies(List<SceneObject> into)
    {
        into.Clear();
        Runtime.Scenes.FindAllWithTag("Enemy", into);
    }

    /// <summary>Whether the line from the fighter's chest to the enemy's meets nothing but the enemy.</summary>
    public static bool InClearView(PlayerScript ps, SceneObject enemy)
    {
        var from = ps.Transform.Position + new Vector3(0f, 1.3f, 0f);
        var to = enemy.Transform.Position + new Vector3(0f, 1.2f, 0f);
        if (!Physics.Linecast(from, to, out var hit)) return true;
        var struck = hit.collider.SceneObject;
        return struck == enemy || struck.Transform.IsChildOf(enemy.Transform) || struck.CompareTag("Player");
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
