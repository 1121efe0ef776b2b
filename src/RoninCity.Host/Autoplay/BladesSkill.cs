using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;
using static RoninCity.Host.Autoplay.BotFrame;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// Throwing blades (T) at an enemy who has not noticed the fighter, from range: one blade kills him. Kept for the
/// ones it pays to stay away from: a gunman, or an enemy standing in ground a camera or lookout watches. A thug
/// with his back turned is better taken by hand (the knockout).
/// </summary>
public sealed class BladesSkill : IBotSkill
{
    private const float ThrowMin = 3f, ThrowMax = 12f;
    private const double ThrowInterval = 2.2;

    private readonly StealthSkill _stealth;
    private readonly bool _atAnyone;
    private double _nextThrow;

    /// <param name="atAnyone">Blades are the only move: throw at anyone in reach, aware or not, until they run out.</param>
    public BladesSkill(StealthSkill stealth, bool atAnyone = false)
    {
        _stealth = stealth;
        _atAnyone = atAnyone;
    }

    public bool Act(BotFrame f)
    {
        var ps = f.Fighter;
        var target = f.Target;
        if (ps == null || target == null) return false;
        double now = f.Now;
        if (now < _nextThrow || ps.isAttacking || ps.player_weapon.bladesLeft == 0) return false;
        var ai = target.GetComponent<EnemyAI>();
        if (ai == null) return false;
        if (!_atAnyone)
        {
            if (ai.playerDetected) return false;
            bool gunman = target.GetComponent<WeaponManagerScript>() != null;
            if (!gunman && !_stealth.InWatchedGround(target.Transform.Position)) return false;
        }
        var own = ps.Transform.Position;
        float d = Flat(target.Transform.Position - own).Length();
        if (d < ThrowMin || d > ThrowMax || !InClearView(ps, target)) return false;
        // The throw turns the fighter to the nearest enemy he has in sight: that must be this one.
        if (NearestInSight(ps) != target) return false;
        f.StandStill();
        if (!UISystem.Of(f.Runtime).Click("ThrowButton")) return false;
        _nextThrow = now + ThrowInterval;
        f.SetActivity("throwing blades at", target);
        return true;
    }

    private static SceneObject? NearestInSight(PlayerScript ps)
    {
        SceneObject? best = null;
        float bestD = float.MaxValue;
        var own = ps.Transform.Position;
        foreach (var e in ps.enemiesInSight)
        {
            if (!e.Exists() || e.GetComponent<EnemyAI>() is not { isDead: false }) continue;
            float d = Vector3.DistanceSquared(e.Transform.Position, own);
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }
}
