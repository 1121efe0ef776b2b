using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// The plain fight: walks the fighter toward the nearest living enemy along the navigation mesh (crouching past a
/// turned back, round parked cars) and presses the sword button once in reach; the swing turns to him and chains the
/// combo. Asked last among the skills that need an enemy, it always acts when there is one.
/// </summary>
public sealed class SwordSkill : IBotSkill
{
    /// <summary>Horizontal distance from which the bot swings: the blade reaches about 1.7 m.</summary>
    public const float SwingReach = 1.5f;
    /// <summary>Height difference within which an enemy in swing reach counts as on the fighter's level.</summary>
    private const float SwingHeight = 1.5f;
    /// <summary>Farther than this from the enemy the fighter runs rather than walks.</summary>
    private const float RunBeyond = 4f;

    private readonly StealthSkill _stealth;
    private readonly Navigator _nav;

    public SwordSkill(StealthSkill stealth, Navigator nav)
    {
        _stealth = stealth;
        _nav = nav;
    }

    public bool Act(BotFrame f)
    {
        var ps = f.Fighter;
        var target = f.Target;
        if (ps == null || target == null) return false;
        var rt = f.Runtime;
        var own = ps.Transform.Position;
        _stealth.KeepLow(f, ps, _stealth.NearTurnedBack(f, ps));
        var to = target.Transform.Position - own;
        float flat = new Vector2(to.X, to.Z).Length();
        if (flat <= SwingReach && MathF.Abs(to.Y) < SwingHeight)
        {
            f.StandStill();
            f.SetActivity("fighting", target);
            // The sword button turns the fighter to the nearest enemy in sight and chains the combo.
            if (f.Now >= f.NextSwing && UISystem.Of(rt).Click("MeleeButton1")) f.NextSwing = f.Now + BotFrame.SwingInterval;
            return true;
        }
        var heading = _nav.HeadingAlongMesh(f, own, target);
        if (heading == Vector3.Zero)
        {
            // At the edge of watched ground with the target inside it: wait for him to come out, or for a clear throw.
            f.StandStill();
            f.SetActivity("waiting out of sight of the watchers for", target);
            return true;
        }
        f.SetActivity(ps.vtdc.isCrouching ? "creeping up on" : "walking to", target);
        heading = _nav.PastParkedCars(own, heading, f.Now);
        f.Steer(heading, run: flat > RunBeyond && !ps.vtdc.isCrouching);
        _nav.Unstick(f, own);
        return true;
    }
}
