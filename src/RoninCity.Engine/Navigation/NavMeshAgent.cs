using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// Walks its object over the navigation mesh towards <see cref="destination"/>, every frame in scaled time (after Update):
/// it turns towards its path at <see cref="angularSpeed"/>, speeds up and slows down at <see cref="acceleration"/>, keeps a
/// little distance from other agents and stops within <see cref="stoppingDistance"/> of the end of its path. A destination
/// off the mesh or out of reach gives a partial path to the nearest reachable point. Paths are searched again only when
/// the destination moves by more than <see cref="NavigationSystem.RepathDistance"/> or the mesh is baked again.
/// </summary>
public sealed partial class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    /// <summary>
    /// Metres per second of one unit of <see cref="speed"/> (1: speed is in metres per second). Characters whose speeds
    /// are given as a share of their top speed (0.3 a stroll, 1 a run) set their top speed here.
    /// </summary>
    public float speedScale = 1f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    /// <summary>Body radius, for keeping apart from other agents.</summary>
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the object's pivot above the mesh.</summary>
    public float baseOffset;
    /// <summary>Slow down before the end of the path instead of running into it.</summary>
    public bool autoBraking = true;
    /// <summary>The agent moves its object's transform; otherwise it only simulates (<see cref="nextPosition"/>).</summary>
    public bool updatePosition = true;
    /// <summary>The agent turns its object to face where it walks.</summary>
    public bool updateRotation = true;

    internal NavigationSystem? System;
    internal int SystemIndex = -1;
    internal List<Vector3> Corners = new(128);
    internal int CornerIndex;
    internal Vector3 Destination;
    internal Vector3 PathTarget;
    internal bool HasDestination;
    internal bool Pending;
    internal int PathMeshVersion = -1;
    internal NavMeshPathStatus Status = NavMeshPathStatus.PathInvalid;
    internal Vector3 Velocity, Desired, Separation, Position;
    internal bool Stopped;
    internal float Remaining;

    internal override void ResetRuntimeState()
    {
        System = null;
        SystemIndex = -1;
        // A memberwise copy shares the template's list; the copy needs its own.
        Corners = new List<Vector3>(128);
        CornerIndex = 0;
        Pending = false;
        PathMeshVersion = -1;
        Status = NavMeshPathStatus.PathInvalid;
        Velocity = Desired = Separation = Vector3.Zero;
    }

    /// <summary>Where the agent is going; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => HasDestination ? Destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the current path to its end (straight-line while a path is pending); 0 without a destination.</summary>
    public float remainingDistance => !HasDestination ? 0f : Pending || Corners.Count == 0 ? Flat(Destination - CurrentPosition).Length() : Remaining;

    /// <summary>The agent's current velocity (units per second).</summary>
    public Vector3 velocity
    {
        get => Velocity;
        set => Velocity = value;
    }

    /// <summary>The velocity the agent wants to move at: towards its next corner at its speed, zero when arrived or stopped.</summary>
    public Vector3 desiredVelocity => Desired;

    /// <summary>Holds the agent where it is (it keeps its path).</summary>
    public bool isStopped
    {
        get => Stopped;
        set => Stopped = value;
    }

    public bool hasPath => HasDestination && !Pending && Corners.Count > 0;
    public bool pathPending => HasDestination && Pending;
    public NavMeshPathStatus pathStatus => Status;
    public bool isOnNavMesh => System?.Mesh is { } m && m.IsWalkable(CurrentPosition);

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => CornerIndex < Corners.Count ? Corners[CornerIndex] : CurrentPosition;

    /// <summary>The corners of the current path, the agent's start first.</summary>
    public IReadOnlyList<Vector3> pathCorners => Corners;

    /// <summary>Where the agent's simulation stands (the transform's position while <see cref="updatePosition"/> is set).</summary>
    public Vector3 nextPosition
    {
        get => CurrentPosition;
        set => Position = value;
    }

    private Vector3 CurrentPosition => updatePosition && SystemIndex >= 0 ? Transform.Position : SystemIndex >= 0 ? Position : Transform.Position;

    /// <summary>
    /// Sets the destination and finds a path to it (now, or over the next frames when many agents ask at once:
    /// <see cref="pathPending"/>). Returns false when the agent is not on an active navigation mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var sys = System ?? NavigationSystem.Of(Runtime);
        // Measured from where the path was searched to, so a target creeping away still gets a new path in time.
        bool moved = !HasDestination || Flat(target - PathTarget).LengthSquared() > sys.RepathDistance * sys.RepathDistance;
        Destination = target;
        HasDestination = true;
        if (!moved && PathMeshVersion == sys.MeshVersion && (Corners.Count > 0 || Pending))
        {
            sys.NudgeEnd(this, target);
            return true;
        }
        return sys.RequestPath(this);
    }

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        Pending = false;
        Corners.Clear();
        CornerIndex = 0;
        Remaining = 0f;
        Status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Jumps the agent (and its object) to the nearest mesh point; the path is dropped. False when no mesh is near.</summary>
    public bool Warp(Vector3 position)
    {
        var sys = System ?? NavigationSystem.Of(Runtime);
        var mesh = sys.EnsureMesh();
        var p = position;
        bool ok = mesh != null && mesh.SamplePosition(position, out p, 2f);
        if (ok) p.Y += baseOffset;
        else p = position;
        Position = p;
        Transform.Position = p;
        Velocity = Vector3.Zero;
        ResetPath();
        return ok;
    }

    /// <summary>The speed the agent walks at, in metres per second.</summary>
    public float MoveSpeed => speed * speedScale;

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void OnEnable() => NavigationSystem.Of(Runtime).Add(this);

    private void OnDisable() => System?.Remove(this);
}
