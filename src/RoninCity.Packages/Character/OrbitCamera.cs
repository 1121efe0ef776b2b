using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// The fighter's follow camera. It orbits the target with the mouse (Input.LookDelta) and follows it; in a fight it
/// turns to frame the fighter and the nearest enemy in sight (tag <see cref="enemyTag"/>) side by side, so the enemy
/// is never hidden behind him; left alone while he runs it swings round behind him; it never drops below
/// <see cref="minPitch"/>, so it never looks up from the ground; a sphere cast from the fighter keeps it in front of
/// walls and lamp posts. It places the camera afresh every late update, so an effect that adds an offset after it
/// (a shake) needs no undoing. It carries the audio listener, so sounds are heard from the camera.
/// </summary>
public sealed partial class OrbitCamera : Behaviour
{
    public Transform? target;
    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float pivotHeight = 1.5f;
    /// <summary>How much lower the camera looks while the target fighter crouches.</summary>
    public float crouchPivotDrop = 0.5f;
    public float distance = 4.2f;
    public float minDistance = 0.6f;
    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float sensitivity = 0.2f;
    public float yaw;
    public float pitch = 15f;
    /// <summary>Lowest pitch: above the horizontal, so the camera looks down at the street, never up from it.</summary>
    public float minPitch = 4f;
    public float maxPitch = 70f;
    /// <summary>How fast the camera follows, per second (0 snaps).</summary>
    public float followSharpness = 12f;
    /// <summary>Radius of the probe that keeps the camera off walls; wide enough for the near plane's corners.</summary>
    public float collisionRadius = 0.3f;
    /// <summary>Layers that block the view; the target's own layer is left out so the fighter never pushes the camera in.</summary>
    public int obstacleLayers = Physics.DefaultRaycastLayers;

    /// <summary>Seconds after the player last turned the camera before it turns by itself (recentring, framing).</summary>
    public float autoTurnDelay = 1.2f;
    /// <summary>Degrees per second the camera swings behind a running fighter.</summary>
    public float recenterSpeed = 120f;
    /// <summary>Speed (m/s) from which the fighter counts as running for the recentring.</summary>
    public float recenterFromSpeed = 2.5f;

    /// <summary>Frame fights: turn to show the nearest enemy in sight beside the fighter.</summary>
    public bool frameFights = true;
    public string enemyTag = "Enemy";
    /// <summary>How near (m) an enemy must be to count as the fight.</summary>
    public float fightRange = 8f;
    /// <summary>Least degrees off the line from fighter to enemy the camera stands (more when they are close), so the two stand side by side.</summary>
    public float fightSideAngle = 28f;
    /// <summary>Degrees per second the camera turns to frame a fight.</summary>
    public float fightTurnSpeed = 150f;

    private Vector3 _pivot, _lastTargetPos;
    private FighterMotor? _fighter;
    private bool _placed;
    private float _sinceLook = float.MaxValue;

    /// <summary>How far the camera stands from where it looks now (shorter than wanted when a wall is close).</summary>
    public float currentDistance { get; private set; }

    /// <summary>The enemy the camera frames now, or null outside a fight.</summary>
    public SceneObject? fightTarget { get; private set; }

    private void Awake()
    {
        if (GetComponent<AudioListener>() == null) SceneObject.AddComponent<AudioListener>();
    }

    private void LateUpdate()
    {
        if (target == null || !target.Exists()) return;
        float dt = Time.UnscaledDeltaTime;
        var look = Input.LookDelta;
        if (look != Vector2.Zero) _sinceLook = 0f;
        else _sinceLook += dt;
        yaw = MathX.Wrap360(yaw + look.X * sensitivity);
        pitch = Math.Clamp(pitch + look.Y * sensitivity, minPitch, maxPitch);

        var feet = target.Position;
        if (_fighter == null || _fighter.SceneObject != target.SceneObject) _fighter = target.SceneObject.GetComponent<FighterMotor>();
        float height = _fighter != null && _fighter.isCrouching ? pivotHeight - crouchPivotDrop : pivotHeight;
        var wanted = feet + new Vector3(0f, height, 0f);
        float k = followSharpness <= 0f || !_placed ? 1f : MathX.Clamp01(followSharpness * dt);
        _pivot = _placed ? Vector3.Lerp(_pivot, wanted, k) : wanted;
        float runSpeed = _placed && Time.DeltaTime > 0f ? Flat(feet - _lastTargetPos).Length() / Time.DeltaTime : 0f;
        _lastTargetPos = feet;
        _placed = true;

        var lookAt = _pivot;
        float d = distance;
        fightTarget = frameFights ? NearestEnemyInSight(_pivot) : null;
        bool mayTurn = _sinceLook >= autoTurnDelay;
        if (fightTarget != null)
        {
            var to = Flat(fightTarget.Transform.Position - feet);
            float sep = to.Length();
            if (mayTurn && sep > 0.1f)
            {
                float enemyYaw = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
                // Stand so that the fighter shows left of the enemy: the fighter's buttons fill the right of the screen.
                const float side = -1f;
                // Close in, turn further round, so the two stand apart on screen (about 0.9 m side by side).
                float angle = MathF.Min(65f, MathF.Max(fightSideAngle, MathF.Asin(MathF.Min(1f, 0.9f / sep)) * MathX.Rad2Deg));
                yaw = TurnTowards(yaw, enemyYaw + side * angle, fightTurnSpeed * dt);
            }
            // Look between the two, and stand back a little more the further apart they are.
            lookAt = _pivot + to * 0.5f;
            d = MathF.Min(distance * 1.5f, distance + MathF.Max(0f, sep - 2f) * 0.35f);
        }
        else if (mayTurn && runSpeed >= recenterFromSpeed)
        {
            var f = Flat(target.Forward);
            if (f.LengthSquared() > 1e-6f)
                yaw = TurnTowards(yaw, MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, recenterSpeed * dt);
        }

        var rotation = MathX.Euler(pitch, yaw, 0f);
        var back = -Vector3.Transform(MathX.Forward, rotation);
        var camAt = KeepInFront(lookAt + back * d, out float kept);
        currentDistance = kept;
        Transform.SetPositionAndRotation(camAt, MathX.LookRotation(MathX.SafeNormalize(lookAt - camAt)));
    }

    // The camera on the line from the fighter's pivot to where it wants to be, stopped short of anything solid on
    // it (a wall, a lamp post), and never nearer the look point than the minimum distance allows.
    private Vector3 KeepInFront(Vector3 desired, out float fromLookPoint)
    {
        var ray = desired - _pivot;
        float len = ray.Length();
        var at = desired;
        if (len > 1e-4f)
        {
            var dir = ray / len;
            int mask = obstacleLayers & ~(1 << target!.SceneObject.Layer);
            if (Physics.SphereCast(_pivot, collisionRadius, dir, out var hit, len, mask))
                at = _pivot + dir * MathF.Max(hit.distance, MathF.Min(minDistance, len));
        }
        fromLookPoint = Vector3.Distance(at, _pivot);
        return at;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The signed difference b - a in degrees, in -180..180.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    private static float TurnTowards(float current, float wanted, float maxStep)
    {
        float delta = DeltaAngle(current, wanted);
        return MathX.Wrap360(current + Math.Clamp(delta, -maxStep, maxStep));
    }
}
