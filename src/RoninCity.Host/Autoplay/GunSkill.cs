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

    private readonly List<Vector3> _gunPath = new();
    private SceneObject? _gunTarget;
    private double _nextGunCheck, _burstStarted, _burstEnds;
    private bool _firing;

    /// <summary>True while the gun has the bot's attention this frame (drawing, aiming, firing or putting it away).</summary>
    public bool Act(BotFrame f)
    {
        var ps = f.Fighter;
        if (ps == null) return false;
        var rt = f.Runtime;
        double now = f.Now;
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
