using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// A simple player for --autoplay. Before each frame it does what a person at the keyboard would: clicks the
/// buttons that start a level or close a dialog, draws the sword, walks the fighter toward the nearest living enemy
/// along the navigation mesh with the movement axes, and presses the sword button once in reach. It only writes
/// input and clicks buttons; the game cannot tell it from a person.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Horizontal distance from which the bot swings: the blade reaches about 1.7 m.</summary>
    public const float SwingReach = 1.5f;

    private const float ClickInterval = 0.3f, SwingInterval = 0.15f, RepathInterval = 0.4f;
    /// <summary>Height difference within which an enemy in swing reach counts as on the fighter's level.</summary>
    private const float SwingHeight = 1.5f;

    private readonly bool _playOn;
    private readonly List<SceneObject> _enemies = new();
    private readonly List<Vector3> _corners = new();
    private double _nextClick, _nextSwing, _nextPath, _stuckSince = -1;
    private Vector3 _lastPos;
    private SceneObject? _pathTarget, _about;
    private string _doing = "";
    private int _corner;
    private NavMeshPathStatus _pathStatus;
    private GameLog? _log;
    private double _gameTime;
    private int _levelOfLowest = -1;

    /// <param name="playOnThroughEndScreens">In the window the bot goes on to the next level (or tries again); headless it stops at the end screen.</param>
    public AutoplayBot(bool playOnThroughEndScreens) => _playOn = playOnThroughEndScreens;

    /// <summary>The fighter's lowest health in the level under way (how close the bot came to losing it).</summary>
    public float LowestHealth { get; private set; } = float.NaN;

    /// <summary>What the bot is doing, for the log and the debug overlay.</summary>
    public string Activity { get; private set; } = "";

    /// <summary>Writes this frame's input. Call after the devices have written theirs and before <see cref="Runtime.Frame"/>.</summary>
    public void BeforeFrame(Runtime rt)
    {
        double now = rt.Time.RealtimeSinceStartup;
        _log = rt.Log;
        _gameTime = rt.Time.Time;
        NoteLevelReached(rt);
        // An advert covers the game: close it with its own button once that works, and touch nothing else.
        if (AdSimulation.Of(rt).Current is { } ad)
        {
            StandStill(rt);
            SetActivity("waiting out an advert", null);
            if (now >= _nextClick && ad.IsClickable(AdPresentation.CloseButtonName) && ad.Click(AdPresentation.CloseButtonName))
            {
                _nextClick = now + ClickInterval;
                SetActivity("closed an advert", null);
            }
            return;
        }
        if (PressScreenButtons(rt, now)) { StandStill(rt); return; }
        if (Drive(rt, now)) return;
        var fighter = rt.Scenes.FindWithTag("Player");
        var ps = fighter?.GetComponent<PlayerScript>();
        // A new level (the window plays on) starts the count again.
        if (rt.Scenes.CurrentBuildIndex != _levelOfLowest) { _levelOfLowest = rt.Scenes.CurrentBuildIndex; LowestHealth = float.NaN; }
        if (ps != null && ps.vtdc.currentHealth <= 0f) LowestHealth = 0f;
        if (ps == null || rt.Time.TimeScale <= 0f || ps.vtdc.currentHealth <= 0f)
        {
            StandStill(rt);
            return;
        }
        if (!(LowestHealth <= ps.vtdc.currentHealth)) LowestHealth = ps.vtdc.currentHealth;
        Fight(rt, ps, now);
    }

    private void Fight(Runtime rt, PlayerScript ps, double now)
    {
        var ui = UISystem.Of(rt);
        var target = NearestLivingEnemy(rt, ps.Transform.Position);
        var own = ps.Transform.Position;
        NoteWatchedGround(rt, now);
        // The gun stays out only while it is the right tool; otherwise it goes away before anything else.
        if (UseGun(rt, ps, target, now)) return;
        if (ps.weaponState != PlayerScript.WeaponState.Melee)
        {
            StandStill(rt);
            if (now >= _nextClick && ui.Click("WeaponSwitchButton")) { _nextClick = now + ClickInterval; SetActivity("drawing the sword", null); }
            return;
        }
        if (Escort(rt, own, target, now)) return;
        if (BreakOrCollect(rt, ps, target, now)) return;
        if (target == null)
        {
            StandStill(rt);
            KeepLow(rt, ps, false, now);
            SetActivity("no enemy left", null);
            return;
        }
        if (FinisherRunning(rt, ps) || PressFinisher(rt, ps, now)) return;
        if (ThrowBlades(rt, ps, target, now)) return;
        if (FetchCar(rt, ps, target, now)) return;
        KeepLow(rt, ps, NearTurnedBack(ps), now);
        var to = target.Transform.Position - own;
        float flat = new Vector2(to.X, to.Z).Length();
        if (flat <= SwingReach && MathF.Abs(to.Y) < SwingHeight)
        {
            StandStill(rt);
            SetActivity("fighting", target);
            // The sword button turns the fighter to the nearest enemy in sight and chains the combo.
            if (now >= _nextSwing && ui.Click("MeleeButton1")) _nextSwing = now + SwingInterval;
            return;
        }
        var heading = HeadingAlongMesh(rt, own, target, now);
        if (heading == Vector3.Zero)
        {
            // At the edge of watched ground with the target inside it: wait for him to come out, or for a clear throw.
            StandStill(rt);
            SetActivity("waiting out of sight of the watchers for", target);
            return;
        }
        SetActivity(ps.vtdc.isCrouching ? "creeping up on" : "walking to", target);
        heading = PastParkedCars(own, heading, now);
        Steer(rt, heading, run: flat > 4f && !ps.vtdc.isCrouching);
        Unstick(rt, own, now);
    }

    private SceneObject? NearestLivingEnemy(Runtime rt, Vector3 from)
    {
        _enemies.Clear();
        rt.Scenes.FindAllWithTag("Enemy", _enemies);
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
}
