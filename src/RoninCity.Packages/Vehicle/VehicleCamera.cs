using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Vehicle;

/// <summary>
/// The car camera: trails the follow target from behind and above, catching up smoothly rather than rigidly, and
/// looks a little ahead of the car, further the faster it goes. The target is set by whoever puts a driver in.
/// </summary>
public sealed class VehicleCamera : Behaviour, IContentChecked
{
    public Transform? target;
    public float distance = 7f;
    public float height = 2.6f;
    /// <summary>How quickly the camera closes on its place behind the car (per second; higher is stiffer).</summary>
    public float followSharpness = 4f;
    /// <summary>How quickly it turns with the car's heading (per second).</summary>
    public float headingSharpness = 3f;
    /// <summary>Metres ahead of the car to look at, per m/s of speed, up to <see cref="maxLookAhead"/>.</summary>
    public float lookAheadPerSpeed = 0.25f;
    public float maxLookAhead = 6f;
    public float lookHeight = 1.1f;
    /// <summary>Layers that stop the camera: it pulls in in front of a wall rather than looking through it.</summary>
    public int obstacleLayers = Layers.Mask("Default", "Building", "Ground");
    /// <summary>How far the camera keeps in front of a wall it was pulled in by, metres.</summary>
    public float wallMargin = 0.3f;
    /// <summary>Closer than this behind the car (a wall at its bumper) the camera goes up over the roof, by <see cref="roofLift"/>.</summary>
    public float closeBehind = 3.5f, roofLift = 2.2f;
    /// <summary>Radius of the sphere that keeps the camera (and its near plane) off walls and trunks.</summary>
    public float clipRadius = 0.35f;
    /// <summary>Degrees the car's view is wider than the chosen field of view ("FieldOfView"): speed reads better a little wider.</summary>
    public float fieldOfViewExtra = 5f;

    private static readonly int VehicleLayer = Layers.Mask("Vehicle");
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _lastTargetPos;
    private Transform? _snappedTo;

    /// <summary>Follows <paramref name="newTarget"/> from the next frame, starting right behind it.</summary>
    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        _snappedTo = null;
    }

    private void OnEnable() => _snappedTo = null;

    private void LateUpdate()
    {
        if (!target.Exists()) return;
        if (GetComponent<Camera>() is { } cam)
            cam.fieldOfView = PlayerSettings.Read(Runtime.Prefs, PlayerSettings.FieldOfView, Runtime.Log) + fieldOfViewExtra;
        var t = Transform;
        var pos = target!.Position;
        var fwd = target.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : _heading;
        float dt = Time.DeltaTime;
        if (_snappedTo != target || dt <= 0f)
        {
            _heading = flat;
            _lastTargetPos = pos;
            _snappedTo = target;
            t.Position = Unblocked(pos + Vector3.UnitY * lookHeight, Place(pos), out _);
            t.LookAt(pos + Vector3.UnitY * lookHeight);
            if (dt <= 0f) return;
        }
        var velocity = (pos - _lastTargetPos) / dt;
        _lastTargetPos = pos;
        _heading = Vector3.Normalize(Vector3.Lerp(_heading, flat, 1f - MathF.Exp(-headingSharpness * dt)));
        var wanted = Place(pos);
        var next = Vector3.Lerp(t.Position, wanted, 1f - MathF.Exp(-followSharpness * dt));
        t.Position = Unblocked(pos + Vector3.UnitY * lookHeight, next, out bool overRoof);
        float speed = MathF.Max(0f, Vector3.Dot(new Vector3(velocity.X, 0f, velocity.Z), flat));
        // From over the roof the road ahead would leave the car below the picture.
        float ahead = overRoof ? 0f : MathF.Min(maxLookAhead, speed * lookAheadPerSpeed);
        t.LookAt(pos + flat * ahead + Vector3.UnitY * lookHeight);
    }

    // From above the car towards the camera's place: a sphere as wide as the near plane's corners swept along the way
    // stops the camera in front of a wall, a trunk or a corner, so nothing of them fills the picture; then, should the
    // camera still touch something (it was already too near when the car swung round), it steps in towards the car.
    private Vector3 Unblocked(Vector3 from, Vector3 to, out bool overRoof)
    {
        overRoof = false;
        var d = to - from;
        float len = d.Length();
        if (len < 1e-3f) return to;
        var dir = d / len;
        var at = to;
        bool blocked = Physics.SphereCast(from, clipRadius, dir, out var hit, len, obstacleLayers);
        if (blocked) at = from + dir * MathF.Max(0.5f, hit.distance - wallMargin * 0.5f);
        float back = Vector3.Distance(at, from);
        for (int i = 0; i < 24 && back > 0.5f && Physics.CheckSphere(at, clipRadius * 0.5f, obstacleLayers); i++)
        {
            back = MathF.Max(0.5f, back - 0.25f);
            at = from + dir * back;
            blocked = true;
        }
        if ((blocked && back < closeBehind) || Physics.CheckSphere(at, clipRadius * 0.5f, VehicleLayer))
        {
            overRoof = true;
            // A wall at the bumper leaves no room behind, or the car backed into its camera: look down from over the
            // roof instead of from inside the car.
            float up = Physics.SphereCast(from, clipRadius, Vector3.UnitY, out var over, roofLift, obstacleLayers) ? MathF.Max(0f, over.distance - wallMargin) : roofLift;
            at = from + Vector3.UnitY * up + dir * MathF.Min(back, 1f);
        }
        return at;
    }

    private Vector3 Place(Vector3 targetPos) => targetPos - _heading * distance + Vector3.UnitY * height;

    void IContentChecked.CheckContent(ContentCheck check)
    {
        // Less than 0 makes the camera run away from the car instead of closing on it.
        check.NotNegative(nameof(followSharpness), followSharpness);
        check.NotNegative(nameof(headingSharpness), headingSharpness);
        check.NotNegative(nameof(distance), distance);
        check.NotNegative(nameof(lookAheadPerSpeed), lookAheadPerSpeed);
        check.NotNegative(nameof(maxLookAhead), maxLookAhead);
        check.NotNegative(nameof(wallMargin), wallMargin);
        check.NotNegative(nameof(clipRadius), clipRadius);
    }
}
