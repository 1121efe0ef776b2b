using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;
using RoninCity.Game.World;

namespace RoninCity.Desktop.Autoplay;

// With the baton in hand: crates on the way are smashed open and the cash in them picked up, but only while no enemy
// is near enough to notice (the swing turns to an enemy in sight, not to the crate).
public sealed partial class AutoplayBot
{
    /// <summary>Enemies nearer than this keep the bot fighting rather than breaking things.</summary>
    private const float QuietDistance = 14f;
    /// <summary>Crates and cash farther than this are left for later.</summary>
    private const float DetourDistance = 18f;
    /// <summary>Centre to centre: from here a baton swing reaches into a crate.</summary>
    private const float CrateReach = 1.35f;

    private readonly List<PropHealth> _props = new();
    private readonly List<MoneyScript> _cash = new();

    private static bool HoldsBaton(PlayerScript ps) => ps.Transform.FindDeep("baton_weapon") is { SceneObject.ActiveInHierarchy: true };

    /// <summary>Breaks a crate or picks up cash when that is nearer than any enemy and none is close; true when it did.</summary>
    private bool BreakOrCollect(Runtime rt, PlayerScript ps, SceneObject? enemy, double now)
    {
        var own = ps.Transform.Position;
        float enemyDistance = enemy == null ? float.MaxValue : Flat(enemy.Transform.Position - own).Length();
        if (enemyDistance < QuietDistance || !HoldsBaton(ps)) return false;
        var crate = NearestIntactProp(rt, own, out float crateDistance);
        var cash = NearestCash(rt, own, out float cashDistance);
        float limit = MathF.Min(DetourDistance, enemyDistance);
        if (cash != null && cashDistance < limit && cashDistance <= crateDistance)
        {
            SetActivity("picking up", cash.SceneObject);
            Steer(rt, HeadingAlongMesh(rt, own, cash.SceneObject, now), run: false);
            Unstick(rt, own, now);
            return true;
        }
        if (crate == null || crateDistance >= limit) return false;
        var to = MathX.SafeNormalize(Flat(crate.Transform.Position - own));
        if (crateDistance > CrateReach)
        {
            SetActivity("walking to", crate.SceneObject);
            Steer(rt, crateDistance < 3f ? to : HeadingAlongMesh(rt, own, crate.SceneObject, now), run: false);
            Unstick(rt, own, now);
            return true;
        }
        SetActivity("breaking", crate.SceneObject);
        var facing = Flat(ps.Transform.Forward);
        if (Vector3.Dot(MathX.SafeNormalize(facing), to) < 0.8f)
        {
            // Turned away (a swing turned him to an enemy). He turns as he walks, and right against the crate he
            // cannot walk into it: a step back first, then in again facing it.
            Steer(rt, crateDistance < 1.15f ? -to : to, run: false);
            return true;
        }
        StandStill(rt);
        if (now >= _nextSwing && UISystem.Of(rt).Click("MeleeButton1")) _nextSwing = now + SwingInterval;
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
        _props.Clear();
        return best;
    }

    private MoneyScript? NearestCash(Runtime rt, Vector3 own, out float distance)
    {
        _cash.Clear();
        rt.Scenes.FindAll(_cash);
        MoneyScript? best = null;
        distance = float.MaxValue;
        foreach (var c in _cash)
        {
            // Cash still inside an unbroken crate cannot be reached yet.
            if (InsideIntactCrate(rt, c.Transform.Position)) continue;
            float d = Flat(c.Transform.Position - own).Length();
            if (d < distance) { distance = d; best = c; }
        }
        _cash.Clear();
        return best;
    }

    private bool InsideIntactCrate(Runtime rt, Vector3 at)
    {
        _props.Clear();
        rt.Scenes.FindAll(_props);
        bool inside = false;
        foreach (var p in _props)
            if (!p.isDestroyed && Flat(p.Transform.Position - at).Length() < 0.8f) { inside = true; break; }
        _props.Clear();
        return inside;
    }
}
