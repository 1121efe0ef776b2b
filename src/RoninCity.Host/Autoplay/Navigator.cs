using System.Numerics;
using RoninCity.Engine;
using static RoninCity.Host.Autoplay.BotFrame;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// Getting about on foot, for every skill that walks somewhere: the way along the navigation mesh (kept out of watched
/// ground), round a car left in the street, and a side-step when the fighter walks without getting anywhere.
/// </summary>
public sealed class Navigator
{
    private const double RepathInterval = 0.4;
    /// <summary>Metres from a path corner at which the bot heads for the next one.</summary>
    private const float CornerReached = 0.6f;
    /// <summary>Moving less than this between checks, for <see cref="OnFootStuckSeconds"/>, is being stuck.</summary>
    private const float OnFootStuckDistance = 0.3f;
    private const double OnFootStuckSeconds = 1.5;
    /// <summary>The probe for a parked car pinning the fighter: at his waist, this wide.</summary>
    private const float PinProbeHeight = 0.9f, PinProbeRadius = 1.6f;
    /// <summary>A car's half width and half length, for walking round it.</summary>
    private const float CarHalfWidth = 1.1f, CarHalfLength = 2.6f;
    private static readonly int VehicleLayer = Layers.Mask("Vehicle");

    private readonly StealthSkill _stealth;
    private readonly List<Vector3> _corners = new();
    private readonly List<Collider> _blockers = new();
    private SceneObject? _pathTarget;
    private double _nextPath, _stuckSince = -1;
    private int _corner;
    private NavMeshPathStatus _pathStatus;
    private Vector3 _lastPos;
    private Vector3? _detour;
    private double _detourUntil;

    public Navigator(StealthSkill stealth) => _stealth = stealth;

    /// <summary>
    /// The way to the target along the navigation mesh, keeping out of watched ground (straight at it without a mesh or a
    /// path); zero when the target stands in watched ground and the fighter is already at its edge.
    /// </summary>
    public Vector3 HeadingAlongMesh(BotFrame f, Vector3 own, SceneObject target)
    {
        var goal = target.Transform.Position;
        if (target != _pathTarget || f.Now >= _nextPath)
        {
            _pathTarget = target;
            _nextPath = f.Now + RepathInterval;
            _corners.Clear();
            _corner = 0;
            var mesh = NavigationSystem.Of(f.Runtime).Mesh;
            _pathStatus = mesh == null ? NavMeshPathStatus.PathInvalid : mesh.FindPath(own, goal, _corners, _stealth.AvoidFrom(own));
            if (_pathStatus == NavMeshPathStatus.PathInvalid) _corners.Clear();
        }
        while (_corner < _corners.Count && Flat(_corners[_corner] - own).Length() < CornerReached) _corner++;
        if (_corner >= _corners.Count && _corners.Count > 0 && _stealth.InWatchedGround(goal)) return Vector3.Zero;
        var next = _corner < _corners.Count ? _corners[_corner] : goal;
        return MathX.SafeNormalize(Flat(next - own));
    }

    /// <summary>Walks toward <paramref name="target"/> along the mesh and side-steps if that gets nowhere.</summary>
    public void WalkTo(BotFrame f, Vector3 own, SceneObject target, bool run = false)
    {
        f.Steer(HeadingAlongMesh(f, own, target), run);
        Unstick(f, own);
    }

    /// <summary>Walking but not getting anywhere (a crate, another enemy in the way): side-step for a moment.</summary>
    public void Unstick(BotFrame f, Vector3 own)
    {
        double now = f.Now;
        if (Flat(own - _lastPos).Length() > OnFootStuckDistance)
        {
            _lastPos = own;
            _stuckSince = now;
            return;
        }
        if (_stuckSince < 0) _stuckSince = now;
        if (now - _stuckSince < OnFootStuckSeconds) return;
        _nextPath = 0;
        // Pinned against a parked car (and a kerb or a wall): step away from it first.
        _blockers.Clear();
        Physics.OverlapSphere(own + Vector3.UnitY * PinProbeHeight, PinProbeRadius, _blockers, VehicleLayer);
        if (_blockers.Count > 0)
        {
            var away = Flat(own - _blockers[0].Transform.Root.Position);
            _blockers.Clear();
            if (away.LengthSquared() > 1e-4f) { f.Steer(Vector3.Normalize(away), run: false); return; }
        }
        f.Runtime.Input.SetDeviceAxis("Horizontal", (int)(now * 0.5) % 2 == 0 ? 1f : -1f);
        f.Runtime.Input.SetDeviceAxis("Vertical", 0f);
    }

    /// <summary>
    /// The navigation mesh knows nothing of a car left in the street: a way that runs into one within a few metres goes
    /// round its nearer end instead, as a player walks round it; the corner chosen is kept until reached.
    /// </summary>
    public Vector3 PastParkedCars(Vector3 own, Vector3 heading, double now)
    {
        if (heading == Vector3.Zero) return heading;
        if (_detour is { } kept)
        {
            var left = Flat(kept - own);
            if (now < _detourUntil && left.Length() > 0.6f) return Vector3.Normalize(left);
            _detour = null;
        }
        if (!Physics.Raycast(own + Vector3.UnitY * 0.9f, heading, out var hit, 2.5f, VehicleLayer)) return heading;
        var car = hit.collider.Transform.Root;
        var local = car.InverseTransformPoint(own);
        var ahead = car.InverseTransformDirection(heading);
        // Round the end the way already leans to (the nearer end when it leans to neither).
        float end = MathF.Abs(ahead.Z) > 0.2f ? MathF.Sign(ahead.Z) : local.Z >= 0f ? 1f : -1f;
        float side = MathF.Abs(local.X) > CarHalfWidth ? MathF.Sign(local.X) : ahead.X >= 0f ? 1f : -1f;
        var corner = car.TransformPoint(new Vector3(side * (CarHalfWidth + 0.7f), 0f, end * (CarHalfLength + 0.9f)));
        var to = Flat(corner - own);
        if (to.LengthSquared() < 0.04f) return heading;
        _detour = corner;
        _detourUntil = now + 4;
        return Vector3.Normalize(to);
    }

    /// <summary>
    /// The navigation mesh knows nothing of where the car was left: from its far side the way to the door goes round
    /// the nearer end of the car, not into its flank. Null when the door's side is already at hand.
    /// </summary>
    public static Vector3? RoundTheCar(Transform door, Vector3 own)
    {
        var car = door.Root;
        var doorLocal = car.InverseTransformPoint(door.Position);
        var ownLocal = car.InverseTransformPoint(own);
        float side = MathF.Sign(doorLocal.X);
        // On the door's side, or still far off (the mesh knows the streets): no detour.
        if (side == 0f || ownLocal.X * side > CarHalfWidth || MathF.Abs(ownLocal.X) > 6f || MathF.Abs(ownLocal.Z) > 8f) return null;
        float end = ownLocal.Z >= 0f ? CarHalfLength + 0.9f : -(CarHalfLength + 0.9f);
        // Along the flank to beyond the nearer end, then across to the door's side.
        var corner = MathF.Abs(ownLocal.Z) > CarHalfLength ? new Vector3(side * (CarHalfWidth + 0.6f), 0f, end) : new Vector3(ownLocal.X, 0f, end);
        return car.TransformPoint(corner);
    }
}
