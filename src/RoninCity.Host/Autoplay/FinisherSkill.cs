using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;
using System.Numerics;
using static RoninCity.Host.Autoplay.BotFrame;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// The finisher: whenever the FINISH button lights (an enemy right in front), the bot presses it instead of swinging.
/// From behind that is the knockout, face to face the counter; both end the enemy at once. While one plays, hands off.
/// </summary>
public sealed class FinisherSkill : IBotSkill
{
    private const double FinisherInterval = 0.5;
    /// <summary>Real seconds before the bot tries again on an enemy whose finisher did not take.</summary>
    private const double FinisherRetrySeconds = 3;

    private readonly List<SceneObject> _enemies = new();
    private double _nextFinisher, _finisherRefusedUntil;
    private SceneObject? _finisherRefused;

    public bool Act(BotFrame f)
    {
        var ps = f.Fighter;
        if (ps == null || f.Target == null) return false;
        return FinisherRunning(f, ps) || PressFinisher(f, ps);
    }

    private bool PressFinisher(BotFrame f, PlayerScript ps)
    {
        double now = f.Now;
        if (now < _nextFinisher || ps.isAttacking) return false;
        var button = UISystem.Of(f.Runtime).FindButton("SpecialAttackButton");
        if (button == null || !button.IsClickable || !button.interactable) return false;
        // The button stays lit after its enemy has gone: it is worth pressing only with a living enemy right in front,
        // and not again at one for whom a press just did nothing.
        var enemy = EnemyRightInFront(f, ps);
        if (enemy == null || (enemy == _finisherRefused && now < _finisherRefusedUntil)) return false;
        f.StandStill();
        if (!button.Click()) return false;
        _nextFinisher = now + FinisherInterval;
        // A finisher that takes locks the stick at once; one that does not leaves the fighter free to swing.
        if (ps.vtdc.useLeftStickInput)
        {
            _finisherRefused = enemy;
            _finisherRefusedUntil = now + FinisherRetrySeconds;
            return false;
        }
        f.SetActivity("finisher on", enemy);
        return true;
    }

    /// <summary>
    /// A finisher plays (the stick is locked with no swing or throw under way): hands off the buttons until the fighter
    /// is free again, as a swing pressed into its first frame would tangle the two.
    /// </summary>
    private static bool FinisherRunning(BotFrame f, PlayerScript ps)
    {
        if (ps.vtdc.useLeftStickInput || ps.isAttacking) return false;
        f.StandStill();
        return true;
    }

    /// <summary>A living enemy an arm's length in front of the fighter, where the finisher takes him.</summary>
    private SceneObject? EnemyRightInFront(BotFrame f, PlayerScript ps)
    {
        var own = ps.Transform.Position;
        var fwd = Flat(ps.Transform.Forward);
        f.Enemies(_enemies);
        SceneObject? found = null;
        foreach (var e in _enemies)
        {
            if (e.GetComponent<EnemyAI>() is not { isDead: false }) continue;
            var to = Flat(e.Transform.Position - own);
            float ahead = Vector3.Dot(to, fwd);
            float side = (to - fwd * ahead).Length();
            if (ahead is > 0.3f and < 2f && side < 0.8f && MathF.Abs(e.Transform.Position.Y - own.Y) < 1f) { found = e; break; }
        }
        _enemies.Clear();
        return found;
    }
}
