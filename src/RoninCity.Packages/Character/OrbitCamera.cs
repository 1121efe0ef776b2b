using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// The fighter's follow camera. The player owns its heading: the mouse (Input.LookDelta) turns it, and it never
/// turns by itself while the player steers; only after <see cref="recentreDelay"/> seconds of straight running with
/// the keys unchanged and no look input does it ease round behind the fighter (the "CameraRecentre" preference turns
/// that off). In a fight (living enemies tagged <see cref="enemyTag"/> within <see cref="fightRange"/>) it stands
/// further back and higher, more so the more enemies there are, so it looks over the crowd rather than into it.
/// Walls, props and cars between the fighter and the camera pull it in or lift it over them; characters never pull
/// it in (that would bury it in a crowd). It never drops below <see cref="minPitch"/> and never sits inside a
/// collider. It places the camera afresh every late update, always on the line through the pivot at its yaw, so an
/// effect that adds an offset after it (a shake) needs no undoing. It carries the audio listener.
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
    /// <summary>Degrees per pixel of mouse movement at a "MouseSensitivity" of 100 %.</summary>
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
    /// <summary>
    /// Layers that pull the camera in or lift it (walls, props, cars). Characters are left out: the camera looks
    /// over them instead, and the target's own layer never counts.
    /// </summary>
    public int obstacleLayers = Physics.DefaultRaycastLayers & ~Layers.Mask("Player", "Enemy", "NPC", "Strike", "Vision");

    /// <summary>Seconds of unchanged keys and no look input, running straight ahead, before the camera recentres.</summary>
    public float recentreDelay = 3f;
    /// <summary>Degrees per second of that gentle recentring.</summary>
    public float recentreSpeed = 35f;
    /// <summary>Speed (m/s) from which the fighter counts as running for the recentring.</summary>
    public float recenterFromSpeed = 2.5f;
    /// <summary>Whether this camera may recentre at all; the "CameraRecentre" preference can turn it off as well.</summary>
    public bool autoRecentre = true;

    /// <summary>Frame fights: stand back and look down over the fighter and the enemies around him.</summary>
    public bool frameFights = true;
    public string enemyTag = "Enemy";
    /// <summary>How near (m) an enemy must be to count as the fight.</summary>
    public float fightRange = 8f;
    /// <summary>Extra metres back in a fight with one enemy, and per further enemy in range.</summary>
    public float fightPullBack = 1.2f, crowdPullBack = 0.6f;
    /// <summary>Lowest pitch in a fight with one enemy, and degrees more per further enemy (up to <see cref="crowdMaxPitch"/>).</summary>
    public float fightPitch = 22f, crowdPitchStep = 4f, crowdMaxPitch = 38f;
    /// <summary>How quickly the framing eases in and out of a fight, per second.</summary>
    public float fightBlendSpeed = 2.5f;

    private Vector3 _pivot, _lastTargetPos;
    private FighterMotor? _fighter;
    private Camera? _camera;
    private bool _placed;
    private Vector2 _lastMove;
    private float _sinceInput = float.MaxValue, _fightBlend;

    /// <summary>How far the camera stands from where it looks now (shorter than wanted when a wall is close).</summary>
    public float currentDistance { get; private set; }

    /// <summary>The pitch the camera was placed at this frame: the player's, raised for a fight or to see over an obstacle.</summary>
    public float placedPitch { get; private set; }

    /// <summary>The nearest living enemy in fight range that the fighter can see, or null outside a fight.</summary>
    public SceneObject? fightTarget { get; private set; }

    /// <summary>Living enemies within fight range at the last look (the crowd the framing makes room for).</summary>
    public int enemiesInRange { get; private set; }

    /// <summary>Whether the camera turned itself this frame (recentring), as opposed to being turned by the player.</summary>
    public bool recentring { get; private set; }

    private void Awake()
    {
        if (GetComponent<AudioListener>() == null) SceneObject.AddComponent<AudioListener>();
        _camera = GetComponent<Camera>();
    }

    private void LateUpdate()
    {
        if (target == null || !target.Exists()) return;
        float dt = Time.UnscaledDeltaTime;
        ApplyPreferences();
        var look = Input.LookDelta;
        var move = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (look != Vector2.Zero || move != _lastMove) _sinceInput = 0f;
        else _sinceInput += dt;
        _lastMove = move;
        float invert = _invertLook ? -1f : 1f;
        float degPerPixel = sensitivity * _sensitivityScale;
        yaw = MathX.Wrap360(yaw + look.X * degPerPixel);
        pitch = Math.Clamp(pitch + look.Y * degPerPixel * invert, minPitch, maxPitch);

        var feet = target.Position;
        if (_fighter == null || _fighter.SceneObject != target.SceneObject) _fighter = target.SceneObject.GetComponent<FighterMotor>();
        float height = _fighter != null && _fighter.isCrouching ? pivotHeight - crouchPivotDrop : pivotHeight;
        var wanted = feet + new Vector3(0f, height, 0f);
        float k = followSharpness <= 0f || !_placed ? 1f : MathX.Clamp01(followSharpness * dt);
        _pivot = _placed ? Vector3.Lerp(_pivot, wanted, k) : wanted;
        float runSpeed = _placed && Time.DeltaTime > 0f ? Flat(feet - _lastTargetPos).Length() / Time.DeltaTime : 0f;
        _lastTargetPos = feet;
        bool first = !_placed;
        _placed = true;

        fightTarget = frameFights ? LookForFight(_pivot) : null;
        bool fighting = fightTarget != null;
        _fightBlend = first ? (fighting ? 1f : 0f) : MathX.MoveTowards(_fightBlend, fighting ? 1f : 0f, fightBlendSpeed * dt);

        recentring = false;
        if (autoRecentre && _recentrePreferred && !fighting && _sinceInput >= recentreDelay && runSpeed >= recenterFromSpeed && StraightAhead(move))
        {
            var f = Flat(target.Forward);
            if (f.LengthSquared() > 1e-6f)
            {
                float before = yaw;
                yaw = TurnTowards(yaw, MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, recentreSpeed * dt);
                recentring = before != yaw;
            }
        }

        // A crowd asks for more room: further back and looking down more steeply, never lower than the player chose.
        int extra = Math.Max(0, enemiesInRange - 1);
        float fightPitchNow = MathF.Min(crowdMaxPitch, fightPitch + crowdPitchStep * extra);
        // The nearest enemy out of the picture (between the camera and the fighter, or beside): stand further back
        // along the same line, which brings both in front, rather than turn the view away from where the player put it.
        bool enemyOut = fighting && OutOfPicture(fightTarget!.Transform.Position + new Vector3(0f, pivotHeight * 0.8f, 0f)) != 0;
        _wider = first ? 0f : MathX.MoveTowards(_wider, enemyOut ? 1f : 0f, (enemyOut ? 3f : 0.3f) * dt);
        float wantPitch = MathF.Max(pitch, MathX.Lerp(pitch, fightPitchNow, _fightBlend));
        float wantDistance = distance + _fightBlend * (fightPullBack + crowdPullBack * MathF.Min(extra, 4)) + overviewPullBack * _wider;
        Place(wantPitch, wantDistance, dt, first);
    }

    /// <summary>Metres further back the camera stands while the nearest enemy is out of the picture.</summary>
    public float overviewPullBack = 4f;
    private float _wider;

    // Where a point lies against the picture as the camera stands now: 0 inside, 1 below it (or behind the camera),
    // 2 beside or above it.
    private int OutOfPicture(Vector3 point)
    {
        if (_camera == null) return 0;
        var d = point - Transform.Position;
        float z = Vector3.Dot(d, Transform.Forward);
        if (z <= 0.2f) return 1;
        float tanHalf = MathF.Tan(_camera.fieldOfView * 0.5f * MathX.Deg2Rad) * 0.92f;
        var screen = Runtime.Screen;
        float aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 16f / 9f;
        if (Vector3.Dot(d, Transform.Up) < -z * tanHalf) return 1;
        return MathF.Abs(Vector3.Dot(d, Transform.Right)) > z * tanHalf * aspect || Vector3.Dot(d, Transform.Up) > z * tanHalf ? 2 : 0;
    }

    // Only a plain forward run lets the camera swing behind him: turning it under a held sideways key would turn the
    // way that key runs, and the fighter would run in circles.
    // Walking on (at least half forward, within about 11 degrees of straight) is what lets the camera recentre.
    private const float AheadAtLeast = 0.5f, AheadSideShare = 0.2f;

    private static bool StraightAhead(Vector2 move) => move.Y > AheadAtLeast && MathF.Abs(move.X) < AheadSideShare * move.Y;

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
