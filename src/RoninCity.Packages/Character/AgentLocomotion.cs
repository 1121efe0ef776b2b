using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// The third-person character component of AI-walked characters: animates walking and running from the navigation
/// agent's velocity ("Forward": 0 still, 0.5 at <see cref="walkSpeed"/>, 1 at <see cref="runSpeed"/>), turning on
/// the spot ("TurnAmount") and crouching ("Crouch"). Where the graph has "LocomotionRate" (the walk and run blend's
/// playback speed) it sets it so the feet cover the ground as fast as the agent does: planted feet do not slide.
/// Switched off, it lets the legs come to rest.
/// </summary>
public sealed class AgentLocomotion : Behaviour
{
    /// <summary>Speeds (m/s) at which the graph plays the plain walk and the plain run.</summary>
    public float walkSpeed = 1.4f;
    public float runSpeed = 3f;
    /// <summary>How fast the walk and the run clips carry the body over the ground as authored, and their cycles.</summary>
    public float walkClipSpeed = Gait.WalkClipSpeed;
    public float runClipSpeed = Gait.RunClipSpeed;
    public float walkCycle = Gait.WalkCycle;
    public float runCycle = Gait.RunCycle;
    /// <summary>Degrees per second of turning on the spot that count as a full turn.</summary>
    public float fullTurnRate = 180f;
    /// <summary>How quickly the animation follows the agent (per second).</summary>
    public float damping = 8f;
    public bool crouch;

    private NavMeshAgent? _agent;
    private Animator? _animator;
    private int _forward = -1, _turn = -1, _crouch = -1, _rate = -1;
    private float _speed;
    private float _forwardValue, _turnValue, _lastYaw;
    private bool _hasYaw;

    /// <summary>The "Forward" value last handed to the animator.</summary>
    public float forwardAmount => _forwardValue;

    private void Awake()
    {
        _agent = GetComponent<NavMeshAgent>();
        _animator = GetComponent<Animator>();
    }

    private void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || _animator == null) return;
        if (_forward < 0) Bind();
        var v = _agent != null && _agent.IsActiveAndEnabled ? _agent.velocity : Vector3.Zero;
        float s = new Vector2(v.X, v.Z).Length();
        _speed = s;
        float forward = ForwardFor(s);

        float yaw = Transform.EulerAngles.Y;
        float turnRate = _hasYaw ? MathF.Abs(DeltaAngle(_lastYaw, yaw)) / dt : 0f;
        _lastYaw = yaw;
        _hasYaw = true;

        float k = MathX.Clamp01(damping * dt);
        _forwardValue += (forward - _forwardValue) * k;
        if (_forwardValue < 1e-3f) _forwardValue = 0f;
        _turnValue += (MathX.Clamp01(turnRate / fullTurnRate) - _turnValue) * k;
        Write();
    }

    private void OnDisable()
    {
        _forwardValue = 0f;
        _turnValue = 0f;
        _hasYaw = false;
        if (_animator != null) Write();
    }

    private void Bind()
    {
        _forward = _animator!.GetParameterIndex("Forward");
        _turn = _animator.GetParameterIndex("TurnAmount");
        _rate = _animator.GetParameterIndex("LocomotionRate");
        _crouch = _animator.GetParameterIndex("Crouch");
        if (_forward < 0) _forward = int.MaxValue; // no locomotion parameters: nothing to drive
    }

    private void Write()
    {
        if (_forward < 0) Bind();
        if (_forward == int.MaxValue) return;
        _animator!.SetFloat(_forward, _forwardValue);
        if (_turn >= 0) _animator.SetFloat(_turn, _turnValue);
        if (_crouch >= 0) _animator.SetBool(_crouch, crouch);
        if (_rate >= 0) _animator.SetFloat(_rate, Rate(_forwardValue, _speed));
    }

    /// <summary>The graph's "Forward" for a ground speed: 0.5 at <see cref="walkSpeed"/>, 1 from <see cref="runSpeed"/> on.</summary>
    public float ForwardFor(float s) => s <= walkSpeed
        ? 0.5f * s / MathF.Max(walkSpeed, 1e-3f)
        : 0.5f + 0.5f * MathX.Clamp01((s - walkSpeed) / MathF.Max(runSpeed - walkSpeed, 1e-3f));

    /// <summary>Playback speed of the blend at <paramref name="forward"/> that covers <paramref name="speed"/> (see <see cref="Gait"/>).</summary>
    public float Rate(float forward, float speed) => Gait.Rate(forward, speed, walkClipSpeed, walkCycle, runClipSpeed, runCycle);

    private static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
