using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// Throwing blades (T) at an enemy who has not noticed the fighter, from range: one blade kills him. Kept for the
/// ones it pays to stay away from: a gunman, or an enemy standing in ground a camera or lookout watches. A thug
/// with his back turned is better taken by hand (the knockout).
/// </summary>
public sealed partial class AutoplayBot
{
    private const float ThrowMin = 3f, ThrowMax = 12f;
    private const double ThrowInterval = 2.2;
    private double _nextThrow;

    private bool ThrowBlades(Runtime rt, PlayerScript ps, SceneObject target, double now)
    {
        if (now < _nextThrow || ps.isAttacking) return false;
        var ai = target.GetComponent<EnemyAI>();
        if (ai == null || ai.playerDetected) return false;
        bool gunman = target.GetComponent<WeaponManagerScript>() != null;
        if (!gunman && !InWatchedGround(target.Transform.Position)) return false;
        var own = ps.Transform.Position;
        float d = Flat(target.Transform.Position - own).Length();
        if (d < ThrowMin || d > ThrowMax || !InClearView(ps, target)) return false;
        // The throw turns the fighter to the nearest enemy he has in sight: that must be this one.
        if (NearestInSight(ps) != target) return false;
        StandStill(rt);
        if (!UISystem.Of(rt).Click("ThrowButton")) return false;
        _nextThrow = now + ThrowInterval;
        SetActivity("throwing blades at", target);
        return true;
    }

    /// <summary>Whether the line from the fighter's chest to the enemy's meets nothing but the enemy.</summary>
    private static bool InClearView(PlayerScript ps, SceneObject enemy)
    {
        var from = ps.Transform.Position + new Vector3(0f, 1.3f, 0f);
        var to = enemy.Transform.Position + new Vector3(0f, 1.2f, 0f);
        if (!Physics.Linecast(from, to, out var hit)) return true;
        var struck = hit.collider.SceneObject;
        return struck == enemy || struck.Transform.IsChildOf(enemy.Transform) || struck.CompareTag("Player");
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
