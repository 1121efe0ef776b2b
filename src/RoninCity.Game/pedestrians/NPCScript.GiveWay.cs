using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Pedestrians;

public sealed partial class NPCScript
{
    /// <summary>Closer than this, a fighter walking into a standing civilian makes him step out of the way.</summary>
    private const float GiveWayReach = 1.1f;
    private const float GiveWaySpeed = 1.6f;

    private Vector3 _fighterWas;
    private bool _fighterSeen;

    // A civilian standing still (in a pose, at his stall, cowering, in panic) never plugs a passage: when the fighter
    // walks into him he sidesteps, or, where the sides are walls or stalls, walks on ahead out of the way.
    private void GiveWay(float dt)
    {
        var fighter = gameManager != null ? gameManager.player : null;
        if (isDead || dt <= 0f || fighter == null || !fighter.ActiveInHierarchy) { _fighterSeen = false; return; }
        var at = fighter.Transform.Position;
        var moved = Flat(at - _fighterWas);
        bool seen = _fighterSeen;
        _fighterWas = at;
        _fighterSeen = true;
        if (!seen || nma == null || Flat(nma.velocity).LengthSquared() > 0.04f) return;
        var own = Transform.Position;
        var toMe = Flat(own - at);
        float d = toMe.Length();
        float speed = moved.Length() / dt;
        if (d > GiveWayReach || d < 1e-3f || speed < 0.5f) return;
        var heading = moved / moved.Length();
        // Only a fighter coming on at him, not one passing by or backing off.
        if (Vector3.Dot(heading, toMe / d) < 0.3f) return;
        var side = new Vector3(heading.Z, 0f, -heading.X);
        if (Vector3.Dot(side, toMe) < 0f) side = -side;
        float step = GiveWaySpeed * dt;
        var mesh = NavigationSystem.Of(Runtime).Mesh;
        if (mesh == null) return;
        // Half a metre of clear ground beyond the step, so the capsule has room where it lands.
        if (TryStep(mesh, own, side, step) || TryStep(mesh, own, Vector3.Normalize(side + heading), step) || TryStep(mesh, own, heading, step)) return;
    }

    private bool TryStep(NavMesh mesh, Vector3 own, Vector3 dir, float step)
    {
        if (!mesh.IsWalkable(own + dir * (step + 0.5f))) return false;
        nma.Warp(own + dir * step);
        return true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
