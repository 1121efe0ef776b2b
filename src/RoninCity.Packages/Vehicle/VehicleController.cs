using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Vehicle;

/// <summary>
/// A car on a rigid body with ray-cast wheels (<see cref="VehicleWheel"/> components below it): springs and dampers
/// hold the body up, the tyres grip along and across their heading within a friction circle, an engine drives the
/// driven wheels through an automatic gearbox, and brakes and a handbrake slow it. Fed four inputs every physics step
/// (steer -1..1, throttle -1..1 where below 0 drives backwards, brake 0..1, handbrake 0..1); disabled, it drives nothing.
/// </summary>
public sealed partial class VehicleController : Behaviour
{
    [NonSerialized] public float steerInput;
    [NonSerialized] public float throttleInput;
    [NonSerialized] public float brakeInput;
    [NonSerialized] public float handbrakeInput;

    /// <summary>Wheel lock at a standstill, degrees; it narrows towards <see cref="highSpeedSteerAngle"/> as the car speeds up.</summary>
    public float maxSteerAngle = 34f;
    public float highSpeedSteerAngle = 8f;
    /// <summary>Forward speed (m/s) at which the lock has narrowed to <see cref="highSpeedSteerAngle"/>.</summary>
    public float steerNarrowingSpeed = 28f;
    /// <summary>How fast the front wheels follow the steering input, in full locks per second.</summary>
    public float steerResponse = 5f;

    public float maxEngineTorque = 340f;
    public float idleRpm = 900f;
    public float maxRpm = 6500f;
    public float shiftUpRpm = 6000f;
    public float shiftDownRpm = 2600f;
    public List<float> gearRatios = new() { 3.2f, 2.1f, 1.5f, 1.15f };
    public float reverseRatio = 4.6f;
    /// <summary>Backward speed (m/s) above which the reverse gear gives no more drive: it is for backing out, not for racing.</summary>
    public float maxReverseSpeed = 6f;
    /// <summary>
    /// Drag of the engine in reverse with the pedal let go, newton-metres at the crank: through the reverse gear's high
    /// ratio it stops a car the player backed out and let go of within a few metres, instead of letting it roll on.
    /// </summary>
    public float reverseEngineBraking = 120f;
    public float finalDrive = 3.4f;
    public float drivetrainEfficiency = 0.85f;
    /// <summary>Time without drive while the gearbox changes up, seconds.</summary>
    public float shiftTime = 0.2f;

    /// <summary>Largest brake force per wheel, newtons (the tyre's grip limits it further).</summary>
    public float brakeForce = 9000f;
    public float handbrakeForce = 7000f;
    /// <summary>Tyre friction coefficient against the road.</summary>
    public float tyreGrip = 1.05f;
    /// <summary>Share of the sideways grip that a wheel locked by the handbrake keeps.</summary>
    public float handbrakeSideGrip = 0.28f;
    /// <summary>Share of the sideways slip a wheel takes out in one step (below 1 keeps four coupled wheels calm).</summary>
    public float sideStiffness = 0.6f;
    /// <summary>Air drag, newtons per (m/s) squared, and rolling resistance, newtons per m/s.</summary>
    public float dragCoefficient = 2.0f;
    public float rollingResistance = 25f;
    /// <summary>Below this speed (m/s) with no pedal pressed the brakes hold the car: it stands, it never creeps.</summary>
    public float parkingBrakeSpeed = 1f;
    /// <summary>
    /// Layers the wheels stand on: the road, kerbs and whatever else is built into the street, never people or other
    /// vehicles (a wheel that took a thug or a parked car for road would ride up it and fling the car).
    /// </summary>
    public int groundLayers = Physics.DefaultRaycastLayers & ~Layers.Mask("Radar", "Invisible", "Player", "Enemy", "NPC", "Vehicle", "Strike", "Vision", "UI");

    private readonly List<VehicleWheel> _wheels = new(4);
    private Rigidbody _body = null!;
    private int _gear;
    private float _rpm;
    private float _shiftTimer;
    private float _steerNow;
    private int _drivenCount;
    private float _brakeNow;
    private Vector3 _gravity;

    /// <summary>Signed speed along the car's heading, m/s (negative rolling backwards).</summary>
    public float ForwardSpeed => _body == null ? 0f : Vector3.Dot(_body.velocity, Transform.Forward);

    /// <summary>Current gear: 1.. forward, -1 reverse.</summary>
    public int Gear => _gear < 0 ? -1 : _gear + 1;
    public float EngineRpm => _rpm;
    /// <summary>The front wheels' angle this step, degrees (positive to the right).</summary>
    public float SteerAngle => _steerNow;
    public IReadOnlyList<VehicleWheel> Wheels => _wheels;
    public Rigidbody Body => _body;

    private void Awake()
    {
        _body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"'{Name}': a vehicle needs a Rigidbody on its root.");
        _wheels.Clear();
        SceneObject.GetComponentsInChildren(_wheels, includeInactive: true);
        _drivenCount = 0;
        foreach (var w in _wheels)
        {
            w.CaptureMount();
            if (w.driven) _drivenCount++;
        }
    }

    private void OnEnable()
    {
        ForgetSuspension();
        ForgetTrail();
    }

    private void ForgetSuspension()
    {
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].HasHistory = false;
    }

    private void OnDisable()
    {
        steerInput = throttleInput = brakeInput = 0f;
        handbrakeInput = 0f;
    }

    /// <summary>
    /// The reset key: a car on its side or roof is put back on its wheels where it lies (heading kept); an upright car
    /// (stuck against something) is backed out to where it last drove freely, a few metres back along its way. Either way
    /// it ends at rest, just above the ground.
    /// </summary>
    public void ResetVehicle()
    {
        var t = Transform;
        if (t.Up.Y > UprightUp && BackOut(t.Position)) return;
        PlaceAt(t.Position, Yaw(t));
    }

    private static float Yaw(Transform t)
    {
        var fwd = t.Forward;
        return MathF.Abs(fwd.X) + MathF.Abs(fwd.Z) < 1e-4f ? t.EulerAngles.Y : MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg;
    }

    private void PlaceAt(Vector3 pos, float yaw)
    {
        var t = Transform;
        var probe = pos + Vector3.UnitY * 3f;
        float ground = Physics.Raycast(probe, -Vector3.UnitY, out var hit, 20f, groundLayers, _body) ? hit.point.Y : pos.Y;
        t.SetPositionAndRotation(new Vector3(pos.X, ground + 0.1f, pos.Z), MathX.Euler(0f, yaw, 0f));
        _body.velocity = Vector3.Zero;
        _body.angularVelocity = Vector3.Zero;
        _gear = 0;
        _shiftTimer = 0f;
        ForgetSuspension();
    }

    private void FixedUpdate()
    {
        if (_body.isKinematic) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f) return;
        if (KeepInTheWorld(dt)) return;
        _gravity = Physics.gravity;
        float speed = ForwardSpeed;
        bool noPedal = MathF.Abs(throttleInput) < 0.01f && brakeInput < 0.01f && handbrakeInput < 0.01f;
        _brakeNow = noPedal && MathF.Abs(speed) < parkingBrakeSpeed ? 1f : Math.Clamp(brakeInput, 0f, 1f);
        UpdateSteering(speed, dt);
        float drivePerWheel = UpdateEngine(speed, dt);
        for (int i = 0; i < _wheels.Count; i++) StepWheel(_wheels[i], drivePerWheel, dt);
        ApplyResistance();
        SlideAlong(dt);
        NotePreStep();
    }

    private void UpdateSteering(float speed, float dt)
    {
        float narrowing = Math.Clamp(MathF.Abs(speed) / MathF.Max(steerNarrowingSpeed, 0.1f), 0f, 1f);
        float lockNow = maxSteerAngle + (highSpeedSteerAngle - maxSteerAngle) * narrowing;
        float wanted = Math.Clamp(steerInput, -1f, 1f) * lockNow;
        float step = steerResponse * maxSteerAngle * dt;
        _steerNow += Math.Clamp(wanted - _steerNow, -step, step);
    }

    private void ApplyResistance()
    {
        var v = _body.velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        float s = flat.Length();
        if (s < 1e-4f) return;
        _body.AddForce(-flat * (dragCoefficient * s + rollingResistance));
    }
}
