using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;

namespace RoninCity.Game.Player;

public sealed partial class PlayerScript
{
    /// <summary>With no living enemy in sight nearer than this, a swing may turn to a breakable prop instead.</summary>
    public float propTurnEnemyDistance = 4f;
    /// <summary>How far (over the ground, to the prop's centre) a prop may stand for a swing to turn to it.</summary>
    public float propReach = 3.2f;
    /// <summary>A prop farther than this (to its centre) draws the swing a short step in, as a player closes in to strike.</summary>
    public float propStrikeDistance = 1.2f;
    /// <summary>The longest such step.</summary>
    public float propLunge = 1.4f;
    /// <summary>Half-angle of what counts as in front for that turn, in degrees: beside him counts, behind him not.</summary>
    public float propTurnAngle = 100f;

    private readonly List<PropHealth> _props = new();
    private readonly List<StandaloneDamageable> _dents = new();
    private int _batonKnown = -1;

    // Only a baton breaks crates; a sword swung at one would only look silly.
    private bool HoldsBaton
    {
        get
        {
            if (_batonKnown < 0) _batonKnown = MeleeWeaponMesh.Exists() && MeleeWeaponMesh.Transform.FindDeep("baton_weapon") != null ? 1 : 0;
            return _batonKnown == 1;
        }
    }

    /// <summary>
    /// The unarmed attack's aim (bound before the punch itself): turns to the nearest living enemy close by, else to
    /// the nearest prop the fists can batter in front.
    /// </summary>
    public void FaceStrikeTarget()
    {
        if (vtdc.currentHealth <= 0f || _inFinisher || isAttacking) return;
        var enemy = NearestLivingInSight(out float d);
        if (enemy != null && d < propTurnEnemyDistance)
        {
            var at = enemy.Transform.Position;
            FaceFlat(new Vector3(at.X, Transform.Position.Y, at.Z));
            return;
        }
        TurnToProp(fists: true);
    }

    /// <summary>
    /// A swing with no enemy near turns to the nearest unbroken prop in front that the weapon in hand can break.
    /// True when it turned, so the swing does not also turn back to an old target far away.
    /// </summary>
    private bool TurnToProp(bool fists)
    {
        if (!fists && !HoldsBaton) return false;
        var enemy = NearestLivingInSight(out float enemyD);
        if (enemy != null && enemyD < propTurnEnemyDistance) return false;
        var own = Transform.Position;
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return false;
        forward = Vector3.Normalize(forward);
        float cosLimit = MathF.Cos(propTurnAngle * MathX.Deg2Rad);
        Transform? best = null;
        float bestD = propReach;
        if (fists)
        {
            _dents.Clear();
            Scenes.FindAll(_dents);
            for (int i = 0; i < _dents.Count; i++) Consider(_dents[i].Transform, ref best, ref bestD);
            _dents.Clear();
        }
        else
        {
            _props.Clear();
            Scenes.FindAll(_props);
            for (int i = 0; i < _props.Count; i++)
                if (!_props[i].isDestroyed) Consider(_props[i].Transform, ref best, ref bestD);
            _props.Clear();
        }
        if (best == null) return false;
        var p = best.Position;
        FaceFlat(new Vector3(p.X, own.Y, p.Z));
        // Nothing stands between (it is the nearest thing in front that matters), so the step is a plain move.
        if (bestD > propStrikeDistance) Transform.Position = own + Transform.Forward * MathF.Min(bestD - propStrikeDistance, propLunge);
        return true;

        void Consider(Transform prop, ref Transform? bestSoFar, ref float nearest)
        {
            var to = prop.Position - own;
            to.Y = 0f;
            float dist = to.Length();
            if (dist >= nearest || dist < 1e-3f || Vector3.Dot(to / dist, forward) < cosLimit) return;
            bestSoFar = prop;
            nearest = dist;
        }
    }

    private SceneObject? NearestLivingInSight(out float distance)
    {
        SceneObject? best = null;
        distance = float.MaxValue;
        var own = Transform.Position;
        for (int i = 0; i < enemiesInSight.Count; i++)
        {
            var e = enemiesInSight[i];
            if (!e.Exists() || !e.ActiveInHierarchy || e.GetComponent<EnemyAI>() is not { isDead: false }) continue;
            float d = Vector3.Distance(e.Transform.Position, own);
            if (d < distance) { distance = d; best = e; }
        }
        return best;
    }
}
