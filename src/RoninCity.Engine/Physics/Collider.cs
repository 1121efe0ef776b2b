using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// A collision shape on an object: a solid that blocks casts, characters and bodies, or a trigger volume
/// (<see cref="isTrigger"/>) that only reports what enters, stays in and leaves it. A collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or above it; without one it is static (it may still be moved by its transform).
/// It takes part in physics while it is enabled and its object is active; switching it off reports its exits on the next step.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Trigger volume: reports enter/stay/exit, is passed through and ignored by casts.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Largest size content may give a collider, in metres (as for a scale): more is a typo, and the solver's floats cannot turn such a body.</summary>
    public const float MaxExtent = 1e4f;

    /// <summary>
    /// Fails when the shape as placed (its size times the scales of the object and its parents) is more than
    /// <see cref="MaxExtent"/> across: each factor may be within bounds while their product is not.
    /// </summary>
    protected void CheckPlacedSize(ContentCheck check, string field)
    {
        var shape = ComputeShape();
        var across = shape.Max - shape.Min;
        float widest = MathF.Max(across.X, MathF.Max(across.Y, across.Z));
        if (!(widest <= MaxExtent * 1.7321f))
            check.Fail(field, $"with the object's scale it is {ContentCheck.Show(widest)} m across; a collider may be at most {ContentCheck.Show(MaxExtent)} m");
    }

    // ---- run-time state owned by PhysicsWorld ----
    internal PhysicsWorld? World;
    internal int Index = -1;
    internal int Id;
    internal WorldShape Shape;
    internal WorldShape PrevShape;
    internal int ShapeVersion = int.MinValue;
    internal Vector3 ParamA, ParamB;
    internal bool ParamTrigger;
    internal int ParamLayer = -1;
    internal int MovedStamp = -1;
    internal Rigidbody? Body;
    internal int BodyEpoch = -1;
    internal bool Fresh;
    internal bool Dirty;
    internal int GridSlot = -1;
    internal object? Solver;
    internal bool SolverStale;
    internal int OwnMask, OwnMaskVersion = -1, BodyMask, BodyMaskVersion = -1;
    internal SceneObject? BodyMaskObject;

    internal bool IsRegistered => World != null && Index >= 0;

    internal override void ResetRuntimeState()
    {
        World = null;
        Index = -1;
        Id = 0;
        ShapeVersion = int.MinValue;
        ParamLayer = -1;
        MovedStamp = -1;
        Body = null;
        BodyEpoch = -1;
        Fresh = false;
        Dirty = false;
        GridSlot = -1;
        Solver = null;
        SolverStale = false;
        OwnMaskVersion = BodyMaskVersion = -1;
        BodyMaskObject = null;
    }

    /// <summary>The rigid body this collider belongs to: the nearest active one on its object or above, or null (static).</summary>
    public Rigidbody? attachedRigidbody => IsRegistered && BodyEpoch == World!.BodyEpoch ? Body : PhysicsWorld.FindBody(this);

    /// <summary>World-space bounds of the shape as the transform places it now.</summary>
    public Bounds bounds
    {
        get
        {
            var s = ComputeShape();
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The point of this collider closest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var s = ComputeShape();
        if (Geometry.PointDistance(s, position) <= 0f) return position;
        if (s.Kind == ShapeKind.Box) return Geometry.ClosestOnBox(s, position);
        var c = Geometry.ClosestOnSegment(position, s.P0, s.P1, out _);
        return c + Vector3.Normalize(position - c) * s.Radius;
    }

    /// <summary>The shape placed by the transform as it is now.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>The shape parameters, so the world notices a change of size without a transform change.</summary>
    internal abstract Vector3 ShapeParams { get; }

    /// <summary>The world scale magnitude of the object, as the shapes use it.</summary>
    internal static Vector3 AbsScale(Transform t) => Vector3.Abs(t.LossyScale);

    private void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);

    private void OnDisable() => World?.Unregister(this);
}
