using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;
using static RoninCity.Host.Autoplay.BotFrame;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// The gun, for a gunman the sword cannot reach safely: one who has noticed the fighter and stands where no walk
/// leads (behind a barrier line) or only a long way round. The bot draws it (G), turns to face him with the stick,
/// holds fire (H) in short bursts and puts the gun away (G) when it is no longer the right tool.
/// </summary>
public sealed class GunSkill : IBotSkill
{
    private const float GunRange = 22f, GunMinRange = 3f;
    /// <summary>Degrees off the target within which the fighter holds still and fires.</summary>
    private const float AimTolerance = 4f;
    private const double BurstSeconds = 0.9, GunCheckInterval = 0.5, FireTakeSeconds = 0.4;

    /// <summary>Seconds of shooting at one enemy without wounding him before a gun-only bot walks right up to him.</summary>
    private const double StallSeconds = 3;

    private readonly List<Vector3> _gunPath = new();
    private readonly bool _atAnyone;
    private SceneObject? _stalledOn, _closingIn;
    private int _stallHealth;
    private double _stallSince;
    private SceneObject? _gunTarget;
    private double _nextGunCheck, _burstStarted, _burstEnds;
    private bool _firing;

    /// <param name="atAnyone">
    /// The gun is the only move: draw it and keep it out, and shoot any enemy in range and clear view (walking up to one
    /// whom the shots keep missing); the walk itself is another skill's.
    /// </param>
    public GunSkill(bool atAnyone = false) => _atAnyone = atAnyone;

    /// <summary>True while the gun has the bot's attention this frame (drawing, aiming, firing or putting it away).</summary>
    public bool Act(BotFrame f)
    {
        var ps = f.Fighter;
        if (ps == null) return false;
        var rt = f.Runtime;
        double now = f.Now;
        if (_atAnyone) return ActAtAnyone(f, ps);
        if (now >= _nextGunCheck)
        {
            _nextGunCheck = now + GunCheckInterval;
            _gunTarget = f.Target != null && SwordCannotReach(rt, ps, f.Target) ? f.Target : null;
        }
        var ui = UISystem.Of(rt);
        if (_gunTarget == null || !_gunTarget.Exists() || _gunTarget.GetComponent<EnemyAI>() is not { isDead: false })
        {
            HoldFire(rt, false);
            if (!ps.isGunEquipped) return false;
            f.StandStill();
            if (now >= f.NextClick && ui.Click("GunButton")) { f.NextClick = now + ClickInterval; f.SetActivity("putting the gun away", null); }
            return true;
        }
        return AimAndFire(f, ps);
    }

    private bool ActAtAnyone(BotFrame f, PlayerScript ps)
    {
        var target = f.Target;
        double now = f.Now;
        if (target == null) { HoldFire(f.Runtime, false); return false; }
        float d = Flat(target.Transform.Position - ps.Transform.Position).Length();
        if (now >= _nextGunCheck || _gunTarget != target)
        {
            _nextGunCheck = now + GunCheckInterval;
            _gunTarget = d <= GunRange && InClearView(ps, target) && (_closingIn != target || d < 2.5f) ? target : null;
        }
        NoteStall(target, now);
        if (_gunTarget != null) return AimAndFire(f, ps);
        HoldFire(f.Runtime, false);
        if (ps.isGunEquipped) return false;
        f.StandStill();
        if (now >= f.NextClick && !ps.isAttacking && UISystem.Of(f.Runtime).Click("GunButton")) f.NextClick = now + ClickInterval;
        return true;
    }

    // Shots that keep missing (a wall right behind a man leaning on it takes them) send the bot up close.
    private void NoteStall(SceneObject target, double now)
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
        if (now - _stallSince > StallSeconds) { _closingIn = target; _gunTarget = null; }
    }

    /// <summary>With <see cref="_gunTarget"/> alive: draws the gun, turns to him and fires in bursts. True while busy.</summary>
    private bool AimAndFire(BotFrame f, PlayerScript ps)
    {
        if (_gunTarget == null || !_gunTarget.Exists()) return false;
        var rt = f.Runtime;
        double now = f.Now;
        var ui = UISystem.Of(rt);
        if (!ps.isGunEquipped)
        {
            f.StandStill();
            if (now >= f.NextClick && !ps.isAttacking && ui.Click("GunButton")) { f.NextClick = now + ClickInterval; f.SetActivity("drawing the gun on", _gunTarget); }
            return true;
        }
        var to = Flat(_gunTarget.Transform.Position - ps.Transform.Position);
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(Flat(ps.Transform.Forward), MathX.SafeNormalize(to)), -1f, 1f)) * 180f / MathF.PI;
        if (_firing)
        {
            f.StandStill();
            // Fire held while the fighter was still busy (a throw ending) does not take: let go and press again.
            bool shooting = ps.GetComponent<Animator>()?.GetCurrentStateName(0) == "Fire";
            if (now < _burstEnds && (shooting || now < _burstStarted + FireTakeSeconds)) { HoldFire(rt, true); return true; }
            HoldFire(rt, false);
            return true;
        }
        if (ps.isAttacking) { f.StandStill(); return true; }
        if (off > AimTolerance)
        {
            // A short push on the stick turns the fighter toward him; he fires standing still.
            f.SetActivity("aiming at", _gunTarget);
            f.Steer(MathX.SafeNormalize(to), run: false);
            return true;
        }
        f.StandStill();
        _burstStarted = now;
        _burstEnds = now + BurstSeconds;
        HoldFire(rt, true);
        f.SetActivity("shooting", _gunTarget);
        return true;
    }

    private void HoldFire(Runtime rt, bool down)
    {
        if (!down && !_firing) return;
        _firing = down;
        rt.Input.SetKey(Key.H, down);
    }

    /// <summary>An aware gunman in range and in clear view whom no walk reaches, or only a long way round.</summary>
    private bool SwordCannotReach(Runtime rt, PlayerScript ps, SceneObject target)
    {
        var ai = target.GetComponent<EnemyAI>();
        if (ai == null || ai.isDead || !ai.playerDetected || target.GetComponent<WeaponManagerScript>() == null) return false;
        if (ps.player_weapon.roundsLeft == 0) return false;
        var own = ps.Transform.Position;
        var goal = target.Transform.Position;
        float straight = Flat(goal - own).Length();
        if (straight > GunRange || straight < GunMinRange || !InClearView(ps, target)) return false;
        var mesh = NavigationSystem.Of(rt).Mesh;
        if (mesh == null) return false;
        var status = mesh.FindPath(own, goal, _gunPath);
        if (status == NavMeshPathStatus.PathInvalid || _gunPath.Count == 0) return true;
        if (Flat(_gunPath[^1] - goal).Length() > 2f) return true;
        float walk = 0f;
        for (int i = 0; i + 1 < _gunPath.Count; i++) walk += Flat(_gunPath[i + 1] - _gunPath[i]).Length();
        return walk > straight * 2f + 10f;
    }
}
