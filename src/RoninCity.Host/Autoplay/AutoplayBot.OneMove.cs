using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// A bot without the sword: it walks up to the nearest enemy and uses only what it was allowed from range, the gun
/// at anyone in clear view or blades at anyone (aware or not) until they run out. It exists to show that a level
/// cannot be won that way.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Seconds of shooting at one enemy without wounding him before the bot walks right up to him.</summary>
    private const double GunStallSeconds = 3;
    private SceneObject? _stalledOn, _closingIn;
    private int _stallHealth;
    private double _stallSince;

    private bool Allowed(BotMoves move) => (_moves & move) != 0;

    private void FightAtRange(Runtime rt, PlayerScript ps, SceneObject? target, double now)
    {
        if (target == null)
        {
            HoldFire(rt, false);
            StandStill(rt);
            SetActivity("no enemy left", null);
            return;
        }
        var own = ps.Transform.Position;
        float d = Flat(target.Transform.Position - own).Length();
        bool inView = InClearView(ps, target);
        if (Allowed(BotMoves.Gun))
        {
            if (now >= _nextGunCheck || _gunTarget != target)
            {
                _nextGunCheck = now + GunCheckInterval;
                _gunTarget = d <= GunRange && inView && (_closingIn != target || d < 2.5f) ? target : null;
            }
            NoteGunStall(target, now);
            if (_gunTarget != null && AimAndFire(rt, ps, now)) return;
            HoldFire(rt, false);
            if (!ps.isGunEquipped)
            {
                StandStill(rt);
                if (now >= _nextClick && !ps.isAttacking && UISystem.Of(rt).Click("GunButton")) _nextClick = now + ClickInterval;
                return;
            }
        }
        else if (Allowed(BotMoves.Blades) && ThrowAtAnyone(rt, ps, target, d, inView, now)) return;
        if (ps.isAttacking || d <= 2.5f)
        {
            StandStill(rt);
            SetActivity("waiting on", target);
            return;
        }
        KeepLow(rt, ps, NearTurnedBack(ps), now);
        var heading = HeadingAlongMesh(rt, own, target, now);
        if (heading == Vector3.Zero) { StandStill(rt); SetActivity("waiting out of sight of the watchers for", target); return; }
        SetActivity("walking to", target);
        Steer(rt, PastParkedCars(own, heading, now), run: d > 8f && !ps.vtdc.isCrouching);
        Unstick(rt, own, now);
    }

    // Shots that keep missing (a wall right behind a man leaning on it takes them) send the bot up close.
    private void NoteGunStall(SceneObject target, double now)
    {
        int health = target.GetComponent<Game.Level.HealthManager>()?.health ?? 0;
        if (target != _stalledOn || health != _stallHealth || !_firing && _gunTarget == null)
        {
            if (target != _stalledOn) _closingIn = null;
            _stalledOn = target;
            _stallHealth = health;
            _stallSince = now;
            return;
        }
        if (now - _stallSince > GunStallSeconds) { _closingIn = target; _gunTarget = null; }
    }

    private bool ThrowAtAnyone(Runtime rt, PlayerScript ps, SceneObject target, float d, bool inView, double now)
    {
        if (now < _nextThrow || ps.isAttacking || ps.player_weapon.bladesLeft == 0) return false;
        if (d > ThrowMax || !inView || NearestInSight(ps) != target) return false;
        StandStill(rt);
        if (!UISystem.Of(rt).Click("ThrowButton")) return false;
        _nextThrow = now + ThrowInterval;
        SetActivity("throwing blades at", target);
        return true;
    }
}
