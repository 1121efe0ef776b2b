using System.Numerics;

namespace RoninCity.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> changes the velocity.</summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>
/// Makes an object a simulated body. The colliders on its object and below (up to another body) belong to it.
/// A dynamic body moves by velocity, gravity and contacts, and its transform follows it after every physics step;
/// moving the transform by code moves the body there. A kinematic body (<see cref="isKinematic"/>) is moved only by its
/// transform or <see cref="MovePosition"/> and pushes dynamic bodies; the flag is read at every step.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    /// <summary>Linear drag per second (0 = none).</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    /// <summary>Contacts and forces never turn the body (characters, cars kept upright).</summary>
    public bool freezeRotation;
    /// <summary>
    /// For a kinematic body (a walking character): simulated bodies pass through it instead of stopping dead against its
    /// infinite mass. Contacts are still reported, so a car running into a person hears of it.
    /// </summary>
    public bool letSimulatedBodiesThrough;
    /// <summary>Sweeps the body's shapes between steps so a fast body (a car at speed) cannot pass through thin walls.</summary>
    public bool continuousCollision;

    internal PhysicsWorld? World;
    internal int Index = -1;
    internal object? Solver;
    internal int SyncedVersion = int.MinValue;
    internal Vector3 Velocity, AngularVelocity, MeasuredVelocity;
    internal bool VelocityDirty, AngularDirty;
    internal Vector3 PendingVelocityChange, PendingAngularChange;
    /// <summary>Impulses at world points gathered for the next step (wheels): their sum, and their turning about the origin.</summary>
    internal Vector3 PendingPointLinear, PendingPointAngular;
    internal bool HasMoveTarget, HasRotateTarget;
    internal Vector3 MoveTarget;
    internal Quaternion RotateTarget = Quaternion.Identity;
    internal int DrivenStamp = -1;
    internal bool ShapesDirty = true;

    internal override void ResetRuntimeState()
    {
        World = null;
        Index = -1;
        Solver = null;
        SyncedVersion = int.MinValue;
        VelocityDirty = AngularDirty = true;
        PendingVelocityChange = PendingAngularChange = Vector3.Zero;
        PendingPointLinear = PendingPointAngular = Vector3.Zero;
        HasMoveTarget = HasRotateTarget = false;
        MeasuredVelocity = Vector3.Zero;
        DrivenStamp = -1;
        ShapesDirty = true;
    }

    /// <summary>World velocity in units per second. For a kinematic body, how fast its transform moved in the last step.</summary>
    public Vector3 velocity
    {
        get => isKinematic ? MeasuredVelocity : Velocity;
        set { Velocity = value; VelocityDirty = true; }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => AngularVelocity;
        set { AngularVelocity = value; AngularDirty = true; }
    }

    public Vector3 position => Transform.Position;
    public Quaternion rotation => Transform.Rotation;

    /// <summary>Moves the body to <paramref name="target"/> during the next step, pushing what it meets (use on kinematic bodies).</summary>
    public void MovePosition(Vector3 target)
    {
        MoveTarget = target;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="target"/> during the next step.</summary>
    public void MoveRotation(Quaternion target)
    {
        RotateTarget = Quaternion.Normalize(target);
        HasRotateTarget = true;
    }

    /// <summary>Adds a force (applied over the next step), acceleration, impulse or velocity change. Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float dt = Runtime.Time.FixedDeltaTime;
        float m = MathF.Max(mass, 1e-4f);
        PendingVelocityChange += mode switch
        {
            ForceMode.Force => force * (dt / m),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / m,
            _ => force,
        };
    }

    /// <summary>
    /// Adds a torque about the centre of mass (applied over the next step), angular acceleration, angular impulse or
    /// angular velocity change. A torque or an impulse turns the body through its real inertia, so a long body turns
    /// more slowly end over end than about its length. Ignored by kinematic bodies.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        float dt = Runtime.Time.FixedDeltaTime;
        switch (mode)
        {
            // Angular impulses join the point impulses' turning, which the step spreads through the inertia.
            case ForceMode.Force: PendingPointAngular += torque * dt; break;
            case ForceMode.Impulse: PendingPointAngular += torque; break;
            case ForceMode.Acceleration: PendingAngularChange += torque * dt; break;
            default: PendingAngularChange += torque; break;
        }
    }

    /// <summary>
    /// Adds a force (or impulse, <see cref="ForceMode"/>) acting at a world point: it pushes the body and turns it about
    /// its centre of mass with the body's real inertia. Applied at the next step; ignored by kinematic bodies.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        float dt = Runtime.Time.FixedDeltaTime;
        float m = MathF.Max(mass, 1e-4f);
        var impulse = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Acceleration => force * (dt * m),
            ForceMode.Impulse => force,
            _ => force * m,
        };
        PendingPointLinear += impulse;
        PendingPointAngular += Vector3.Cross(position - Transform.Position, impulse);
    }

    /// <summary>The centre of mass in world space: the body's origin (its colliders are placed around it).</summary>
    public Vector3 worldCenterOfMass => Transform.Position;

    /// <summary>World velocity of a world point fixed to the body, as of the last step.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(AngularVelocity, worldPoint - Transform.Position);

    /// <summary>Marks the body as placed by code for this step (agents, move-and-slide): it acts as kinematic until the step ends.</summary>
    internal void MarkDriven(int stamp) => DrivenStamp = stamp;

    private void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);

    private void OnDisable() => World?.Unregister(this);
}
