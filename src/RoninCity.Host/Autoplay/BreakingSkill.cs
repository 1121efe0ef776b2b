using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;
using RoninCity.Game.World;
using static RoninCity.Host.Autoplay.BotFrame;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// With the baton in hand: crates on the way are smashed open and the cash in them picked up, but only while no enemy
/// is near enough to notice (the swing turns to an enemy in sight, not to the crate).
/// </summary>
public sealed class BreakingSkill : IBotSkill
{
    /// <summary>Enemies nearer than this keep the bot fighting rather than breaking things.</summary>
    private const float QuietDistance = 14f;
    /// <summary>Crates and cash farther than this are left for later.</summary>
    private const float DetourDistance = 18f;
    /// <summary>Centre to centre: from here a baton swing reaches into a crate.</summary>
    private const float CrateReach = 1.35f;
    /// <summary>Cash this near an unbroken crate's centre is still inside it.</summary>
    private const float InsideCrate = 0.8f;

    private readonly Navigator _nav;
    private readonly List<PropHealth> _props = new();
    private readonly List<MoneyScript> _cash = new();

    public BreakingSkill(Navigator nav) => _nav = nav;

    private static bool HoldsBaton(PlayerScript ps) => ps.Transform.FindDeep("baton_weapon") is { SceneObject.ActiveInHierarchy: true };

    /// <summary>Breaks a crate or picks up cash when that is nearer than any enemy and none is close; true when it did.</summary>
    public bool Act(BotFrame f)
    {
        var ps = f.Fighter;
        if (ps == null) return false;
        var rt = f.Runtime;
        var enemy = f.Target;
        var own = ps.Transform.Position;
        float enemyDistance = enemy == null ? float.MaxValue : Flat(enemy.Transform.Position - own).Length();
        if (enemyDistance < QuietDistance || !HoldsBaton(ps)) return false;
        var crate = NearestIntactProp(rt, own, out float crateDistance);
        var cash = NearestCash(rt, own, out float cashDistance);
        float limit = MathF.Min(DetourDistance, enemyDistance);
        if (cash != null && cashDistance < limit && cashDistance <= crateDistance)
        {
            f.SetActivity("picking up", cash.SceneObject);
            _nav.WalkTo(f, own, cash.SceneObject);
            return true;
        }
        if (crate == null || crateDistance >= limit) return false;
        var to = MathX.SafeNormalize(Flat(crate.Transform.Position - own));
        // With nobody near, the swing turns the fighter to the crate in front of him: any side of it will do.
        var spot = crate.Transform.Position - to * CrateReach;
        float spotDistance = Flat(spot - own).Length();
        if (crateDistance > CrateReach + 2f)
        {
            f.SetActivity("walking to", crate.SceneObject);
            _nav.WalkTo(f, own, crate.SceneObject);
            return true;
        }
        if (spotDistance > 0.3f)
        {
            // Round the crate to the striking spot, keeping clear of it.
            f.SetActivity("stepping round", crate.SceneObject);
            var away = Flat(own - crate.Transform.Position);
            var dir = MathX.SafeNormalize(Flat(spot - own));
            if (away.Length() < 1.0f) dir = MathX.SafeNormalize(dir + MathX.SafeNormalize(away));
            f.Steer(dir, run: false);
            _nav.Unstick(f, own);
            return true;
        }
        f.SetActivity("breaking", crate.SceneObject);
        if (Vector3.Dot(MathX.SafeNormalize(Flat(ps.Transform.Forward)), to) < -0.2f)
        {
            // The crate behind him is not one a swing turns to: he turns as he walks, a step in toward it.
            f.Steer(to, run: false);
            return true;
        }
        f.StandStill();
        if (f.Now >= f.NextSwing && UISystem.Of(rt).Click("MeleeButton1")) f.NextSwing = f.Now + SwingInterval;
        return true;
    }

    private PropHealth? NearestIntactProp(Runtime rt, Vector3 own, out float distance)
    {
        _props.Clear();
        rt.Scenes.FindAll(_props);
        PropHealth? best = null;
        distance = float.MaxValue;
        foreach (var p in _props)
        {
            if (p.isDestroyed) continue;
            float d = Flat(p.Transform.Position - own).Length();
            if (d < distance) { distance = d; best = p; }
        }
        return best;
    }

    // The props list is the one NearestIntactProp filled this frame: nothing has run in between to break a crate.
    private MoneyScript? NearestCash(Runtime rt, Vector3 own, out float distance)
    {
        _cash.Clear();
        rt.Scenes.FindAll(_cash);
        MoneyScript? best = null;
        distance = float.MaxValue;
        foreach (var c in _cash)
        {
            // Cash still inside an unbroken crate cannot be reached yet.
            if (InsideIntactCrate(c.Transform.Position)) continue;
            float d = Flat(c.Transform.Position - own).Length();
            if (d < distance) { distance = d; best = c; }
        }
        _cash.Clear();
        _props.Clear();
        return best;
    }

    private bool InsideIntactCrate(Vector3 at)
    {
        foreach (var p in _props)
            if (!p.isDestroyed && Flat(p.Transform.Position - at).Length() < InsideCrate) return true;
        return false;
    }
}
