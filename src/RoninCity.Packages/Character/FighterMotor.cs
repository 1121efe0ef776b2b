using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// The third-person controller on the player's fighter: camera-relative movement from the on-screen stick and the
/// "Horizontal"/"Vertical" axes, walking and running, crouching, gravity and collide-and-slide, turning towards the
/// movement, health with delayed regeneration, the death animation and event, the HUD, and its own unarmed attacks.
/// <para>What the game reads and writes here (keep these names):</para>
/// <list type="bullet">
/// <item><c>currentHealth</c>, <c>maxHealth</c>, <c>healthRecoveryDelay</c>, <c>currentHealthRecoveryDelay</c>,
/// <c>currentStamina</c>, <c>isDead</c>, <c>onDead</c> (from <see cref="Combatant"/>);</item>
/// <item><c>useLeftStickInput</c>: false and the stick does not move the fighter; <c>lockMovement</c>: no movement at all;</item>
/// <item><c>isJumping</c>: while set, locomotion does not drive the animation (attacks and finishers own the body);</item>
/// <item><c>baseLayerState</c>, <c>fullBodyLayerState</c>: the animator's current states, cached each frame;</item>
/// <item><c>timeScale</c>: the fighter's own time; 0 freezes its movement and animation in place;</item>
/// <item><c>isCrouching</c> (the crouch flag), <c>walkOnly</c> (the walk-only flag), <c>hud</c>, <c>animator</c>.</item>
/// </list>
/// </summary>
public partial class FighterMotor : Combatant
{
    public float walkSpeed = 1.6f;
    public float runSpeed = 4.6f;
    public float crouchSpeed = 1.3f;
    /// <summary>Degrees per second the fighter turns towards where it moves.</summary>
    public float turnSpeed = 720f;
    /// <summary>How fast the speed follows the stick, in units per second squared.</summary>
    public float acceleration = 18f;
    public float gravity = 20f;
    public float stepHeight = 0.35f;
    /// <summary>Stick magnitude from which the fighter runs (unless walk-only or crouching).</summary>
    public float runThreshold = 0.7f;

    public bool useLeftStickInput = true;
    public bool lockMovement;
    public bool isJumping;
    public bool isCrouching;
    public bool walkOnly;
    public float timeScale = 1f;
    public string baseLayerState = "";
    public string fullBodyLayerState = "";
    public CharacterHud? hud;
    /// <summary>Movement is relative to this camera; the main camera when empty.</summary>
    public Transform? cameraTransform;
    public Animator? animator;
    public CapsuleCollider? capsule;

    /// <summary>Whether the fighter stood on ground after its last move.</summary>
    public bool isGrounded { get; private set; } = true;
    /// <summary>Current horizontal speed in units per second.</summary>
    public float speed { get; private set; }
    /// <summary>The locomotion value handed to the animator: 0 still, 0.5 walking, 1 running.</summary>
    public float inputMagnitude { get; private set; }

    private float _verticalSpeed;
    // The graph's playback speed of the walk and run (-2 not looked up yet, -1 none).
    private int _rateParameter = -2;
    private bool _deathHandled;

    private void Awake()
    {
        animator ??= GetComponent<Animator>();
        capsule ??= GetComponent<CapsuleCollider>();
    }

    private void Start() => ResetVitals();

    private void Update()
    {
        FitCapsuleToStance();
        float scale = MathF.Max(0f, timeScale);
        if (animator != null) animator.speed = scale;
        float dt = Time.DeltaTime * scale;
        if (dt <= 0f) return;

        Recover(dt);
        if (!isDead && currentHealth <= 0f) Die();
        if (isDead) { speed = 0f; inputMagnitude = 0f; Fall(dt); return; }
        if (hud?.healthFill != null && healthRecovery > 0f) hud.healthFill.fillAmount = MathX.Clamp01(currentHealth / maxHealth);
        hud?.Health(currentHealth, maxHealth);

        var move = ReadMove();
        float stick = MathF.Min(move.Length(), 1f);
        bool attacking = baseLayerState is "Punch" or "Kick";
        if (attacking) stick = 0f;
        bool run = stick >= runThreshold && !walkOnly && !isCrouching && !Input.GetKey(Key.LeftShift);
        float targetSpeed = stick < 0.05f ? 0f : isCrouching ? crouchSpeed * stick : run ? runSpeed : walkSpeed * MathF.Min(1f, stick / runThreshold);
        speed = MathX.MoveTowards(speed, targetSpeed, acceleration * dt);

        var direction = stick > 0.05f ? Vector3.Normalize(move) : Vector3.Zero;
        if (direction != Vector3.Zero)
        {
            var want = MathX.LookRotation(direction);
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, want, turnSpeed * dt);
        }
        // Momentum carries along the way the fighter faces, so a sharp turn swings round rather than sidesteps.
        var horizontal = (direction == Vector3.Zero ? FlatForward() : Vector3.Lerp(FlatForward(), direction, 0.5f));
        horizontal = MathX.SafeNormalize(horizontal) * speed;
        Move(horizontal, dt);

        float walkRef = isCrouching ? crouchSpeed : walkSpeed;
        inputMagnitude = speed <= walkRef ? 0.5f * speed / walkRef : 0.5f + 0.5f * MathX.Clamp01((speed - walkRef) / (runSpeed - walkRef));
        if (animator != null && !isJumping)
        {
            animator.SetFloat("InputMagnitude", inputMagnitude);
            animator.SetBool("IsCrouching", isCrouching);
            if (_rateParameter == -2) _rateParameter = animator.GetParameterIndex("LocomotionRate");
            if (_rateParameter >= 0) animator.SetFloat(_rateParameter, isCrouching ? 1f : Gait.Rate(inputMagnitude, speed));
        }
    }

    private void LateUpdate()
    {
        // The animator has run this frame: cache where it stands for the next frame's decisions.
        if (timeScale > 0f && Time.DeltaTime > 0f) DetectMeleeHits();
        if (animator == null) return;
        baseLayerState = animator.GetCurrentStateName(0);
        fullBodyLayerState = animator.layerCount > 1 ? animator.GetCurrentStateName(1) : "";
    }

    /// <summary>The stick (or keys) in world space, relative to the camera, flattened; zero while input is off.</summary>
    private Vector3 ReadMove()
    {
        if (!useLeftStickInput || lockMovement) return Vector3.Zero;
        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
        if (h == 0f && v == 0f) return Vector3.Zero;
        var cam = cameraTransform ?? Camera.Main(Runtime)?.Transform;
        var forward = cam != null ? cam.Forward : MathX.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() < 1e-6f ? MathX.Forward : Vector3.Normalize(forward);
        var right = Vector3.Cross(MathX.Up, forward);
        return forward * v + right * h;
    }

    private Vector3 FlatForward()
    {
        var f = Transform.Forward;
        f.Y = 0f;
        return MathX.SafeNormalize(f);
    }

    private void Fall(float dt) => Move(Vector3.Zero, dt);

    /// <summary>Moves by the horizontal velocity plus gravity, sliding along walls and snapping to the ground.</summary>
    private void Move(Vector3 horizontalVelocity, float dt)
    {
        _verticalSpeed = isGrounded ? -1f : _verticalSpeed - gravity * dt;
        var motion = horizontalVelocity * dt + new Vector3(0f, _verticalSpeed * dt, 0f);
        if (capsule != null && capsule.IsActiveAndEnabled)
        {
            PhysicsWorld.MoveAndSlide(capsule, motion, stepHeight, out bool grounded);
            isGrounded = grounded;
        }
        else
        {
            // No body to collide with: walk on the plane the fighter stands on.
            Transform.Position += horizontalVelocity * dt;
            isGrounded = true;
        }
        if (isGrounded) _verticalSpeed = 0f;
    }

    /// <summary>
    /// Back on his feet where he fell, with full health and stamina: the dead flag cleared, the fighter's own time
    /// running again, locomotion playing, and the death event armed for a next death.
    /// </summary>
    public void Revive()
    {
        ResetVitals();
        _deathHandled = false;
        timeScale = 1f;
        lockMovement = false;
        isJumping = false;
        _verticalSpeed = 0f;
        if (animator != null)
        {
            animator.SetBool("Dead", false);
            animator.CrossFade("Free Movement", 0.2f, 0);
        }
        if (hud?.healthFill != null) hud.healthFill.fillAmount = 1f;
        hud?.Health(currentHealth, maxHealth);
    }

    /// <summary>Health has run out: the death animation, the dead flag, then the death event (once).</summary>
    protected virtual void Die()
    {
        if (_deathHandled) return;
        _deathHandled = true;
        isDead = true;
        speed = 0f;
        animator?.SetBool("Dead", true);
        onDead.Invoke();
    }
}
