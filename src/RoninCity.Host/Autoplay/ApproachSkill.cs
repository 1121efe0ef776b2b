using System.Numerics;
using static RoninCity.Host.Autoplay.BotFrame;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// The walk of a bot without the sword: toward the nearest enemy along the mesh, keeping low past a turned back, and
/// standing still once close, where its one move (asked before this) has to do the rest.
/// </summary>
public sealed class ApproachSkill : IBotSkill
{
    private const float CloseEnough = 2.5f, RunBeyond = 8f;

    private readonly StealthSkill _stealth;
    private readonly Navigator _nav;

    public ApproachSkill(StealthSkill stealth, Navigator nav)
    {
        _stealth = stealth;
        _nav = nav;
    }

    public bool Act(BotFrame f)
    {
        var ps = f.Fighter;
        var target = f.Target;
        if (ps == null || target == null) return false;
        var own = ps.Transform.Position;
        float d = Flat(target.Transform.Position - own).Length();
        var heading = ps.isAttacking || d <= CloseEnough ? Vector3.Zero : _nav.HeadingAlongMesh(f, own, target);
        if (heading == Vector3.Zero)
        {
            f.StandStill();
            f.SetActivity("waiting on", target);
            return true;
        }
        _stealth.KeepLow(f, ps, _stealth.NearTurnedBack(f, ps));
        f.SetActivity("walking to", target);
        f.Steer(_nav.PastParkedCars(own, heading, f.Now), run: d > RunBeyond && !ps.vtdc.isCrouching);
        _nav.Unstick(f, own);
        return true;
    }
}
