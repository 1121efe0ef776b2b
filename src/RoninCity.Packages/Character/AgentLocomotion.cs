using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// The third-person character component of AI-walked characters: animates walking and running from the navigation
/// agent's velocity ("Forward": 0 still, 0.5 at <see cref="walkSpeed"/>, 1 at <see cref="runSpeed"/>), turning on
/// the spot ("TurnAmount") and crouching ("Crouch"). Switched off, it lets the legs come to rest.
/// </summary>
public sealed class AgentLocomotion : Behaviour
{
    public float walkSpeed = 1.4f;
    public float runSpeed = 4.5f;
    /// <summary>Degrees per second of turning on the spot that count as a full turn.</summary>
    public float fullTurnRate = 180f;
    /// <summary>How quickly the animation follows the agent (per second).</summary>
    public float damping = 8f;
    public bool crouch;

    private NavMeshAgent? _agent;
    private Animator? _animator;
    private int _forward = -1, _turn = -1, _crouch = -1;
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
        float forward = s <= walkSpeed ? 0.5f * s / MathF.Max(walkSpeed, 1e-3f) : 0.5f + 0.5f * MathX.Clamp01((s - walkSpeed) / MathF.Max(runSpeed - walkSpeed, 1e-3f));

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
    }

    private static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
