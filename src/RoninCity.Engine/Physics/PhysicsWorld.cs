using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// The physics of one runtime: colliders, rigid bodies (simulated by Jitter2), trigger and collision reports, casts,
/// move-and-slide and tap picking. Each fixed step it moves bodies, places colliders where their transforms are, finds
/// which pairs touch, and after the step calls OnTriggerEnter/Stay/Exit and OnCollisionEnter on every behaviour of the
/// objects involved (and of the body's object when a collider sits below its body), disabled behaviours included.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    /// <summary>Every layer but "Ignore Raycast": what casts see unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = ~0;

    private readonly Runtime _rt;
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _moved = new(256);
    private readonly SpatialGrid _grid = new();
    private readonly JitterBridge _solver;
    // The step's touching pairs and the calls they make: each owns its own tables.
    private readonly ContactEvents _events;
    private readonly ContactPairs _contacts;
    // Scratch for casts and moves: the grid's answer to one query at a time.
    private readonly List<Collider> _candidates = new(64);
    private int _nextId = 1;
    private int _stamp;
    private int _bodyEpoch;
    private bool _gridPrepared;

    private PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _solver = new JitterBridge();
        _events = new ContactEvents(rt);
        _contacts = new ContactPairs(_events);
        UISystem.Of(rt).WorldTap += OnWorldTap;
    }

    /// <summary>The physics of <paramref name="rt"/>, created on first use.</summary>
    public static PhysicsWorld Of(Runtime rt) => rt.GetOrAddSystem(static r => new PhysicsWorld(r));

    /// <summary>Gravity of dynamic bodies with <see cref="Rigidbody.useGravity"/>.</summary>
    public Vector3 Gravity
    {
        get => _solver.Gravity;
        set => _solver.Gravity = value;
    }

    /// <summary>Registered colliders (enabled, on active objects).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Registered rigid bodies.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>Number of touching pairs (trigger overlaps and solid contacts) after the last step.</summary>
    public int ContactPairCount => _contacts.Count;

    /// <summary>Number of fixed steps run so far.</summary>
    public int StepCount => _stamp;

    internal Runtime Runtime => _rt;
    internal int NextStamp => _stamp + 1;
    internal int BodyEpoch => _bodyEpoch;

    // ---------- registration ----------

    internal void Register(Collider c)
    {
        if (c.IsRegistered) return;
        c.World = this;
        c.Index = _colliders.Count;
        c.Id = _nextId++;
        c.Fresh = true;
        _freshSinceSync = true;
        c.Dirty = false;
        c.ShapeVersion = int.MinValue;
        c.BodyEpoch = -1;
        c.Body = null;
        _colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this || c.Index < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Index] = moved;
        moved.Index = c.Index;
        _colliders.RemoveAt(last);
        _grid.Remove(c);
        _solver.Detach(c);
        if (!c.ParamTrigger) LayerChanged(c.ParamLayer);
        c.ParamLayer = -1;
        c.Index = -1;
        c.World = null;
        c.Fresh = false;
    }

    internal void Register(Rigidbody b)
    {
        if (b.World == this) return;
        b.World = this;
        b.Index = _bodies.Count;
        b.SyncedVersion = int.MinValue;
        b.ShapesDirty = true;
        _bodies.Add(b);
        _bodyEpoch++;
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.World != this) return;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[b.Index] = moved;
        moved.Index = b.Index;
        _bodies.RemoveAt(last);
        _solver.RemoveBody(b);
        b.World = null;
        b.Index = -1;
        _bodyEpoch++;
    }

    /// <summary>The nearest registered body at or above the collider's object.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && (rb.World != null || c.World == null)) return rb;
        }
        return null;
    }

    // ---------- the step ----------

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        // A new scene starts clean: pairs with the old scene's colliders end without exit calls to the survivors.
        _contacts.DropUnregistered();
    }

    /// <summary>One physics step: bodies, collider placement, contacts; then the collected calls.</summary>
    internal void Step(float dt)
    {
        _stamp++;
        _moved.Clear();
        SyncColliders(forStep: true);
        bool wrote = _solver.Step(_bodies, dt, _stamp);
        // Bodies moved their transforms: place their colliders again. The solver runs no game code, so only colliders
        // that belong to a body can have moved since the pass above.
        if (wrote) SyncColliders(forStep: true, bodiesOnly: true);
        _contacts.Find(_moved, _grid, _stamp);
        for (int i = 0; i < _moved.Count; i++) _moved[i].Dirty = false;
        _syncFrame = _rt.Time.FrameCount;
        _syncStamp = _stamp;
        _freshSinceSync = false;
        _events.Deliver();
    }

    /// <summary>
    /// Places every collider whose transform or settings changed. During a step (<paramref name="forStep"/>) the colliders
    /// that moved since the last step are collected for the contact pass; between steps (for casts) only the places update.
    /// </summary>
    private void SyncColliders(bool forStep, bool bodiesOnly = false)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (bodiesOnly && c.Body == null) continue;
            var so = c.SceneObject;
            var t = so.Transform;
            bool changed = c.Fresh || t.Version != c.ShapeVersion || c.ParamTrigger != c.isTrigger ||
                           c.ParamA != c.center || c.ParamB != c.ShapeParams;
            bool bodyChanged = false;
            if (c.BodyEpoch != _bodyEpoch || changed)
            {
                // Re-parenting bumps the version, so a moved collider may belong to another body now.
                c.BodyEpoch = _bodyEpoch;
                var body = FindBody(c);
                if (body != c.Body)
                {
                    _solver.Detach(c);
                    c.Body = body;
                    bodyChanged = true;
                }
            }
            // Casts pass through trigger volumes and filter by the object's layer as it is now: only solids count, and a
            // solid that changes layer changes both layers' answers.
            int layer = so.Layer;
            if (c.ParamLayer != layer)
            {
                if (!c.ParamTrigger || !c.isTrigger) LayerChanged(c.ParamLayer);
                if (!c.isTrigger) LayerChanged(layer);
                c.ParamLayer = layer;
            }
            if ((changed || bodyChanged) && (!c.isTrigger || (!c.Fresh && !c.ParamTrigger)))
                LayerChanged(layer);
            if (changed || bodyChanged)
            {
                bool solidChanged = c.Fresh || bodyChanged || c.ParamTrigger != c.isTrigger || c.ParamB != c.ShapeParams;
                var shape = c.ComputeShape();
                if (!c.Dirty)
                {
                    c.PrevShape = c.Fresh ? shape : c.Shape;
                    c.Dirty = true;
                }
                c.Shape = shape;
                c.ShapeVersion = t.Version;
                c.ParamA = c.center;
                c.ParamB = c.ShapeParams;
                c.ParamTrigger = c.isTrigger;
                if (c.Fresh)
                {
                    c.Fresh = false;
                    if (!_gridPrepared)
                    {
                        _gridPrepared = true;
                        _grid.Prepare();
                    }
                    _grid.Insert(c);
                }
                else _grid.Update(c);
                _solver.Place(c, solidChanged);
            }
            if (forStep && c.Dirty && c.MovedStamp != _stamp)
            {
                c.MovedStamp = _stamp;
                _moved.Add(c);
            }
        }
    }

    private long _syncFrame = -1;
    private int _syncStamp = -1;
    private bool _freshSinceSync;

    /// <summary>
    /// Brings collider places up to date for a cast: once per frame and step, and whenever colliders were added since.
    /// A collider moved by code later in the same frame is seen at its new place after <see cref="SyncTransforms"/> or the next step.
    /// </summary>
    private void SyncForQuery()
    {
        long frame = _rt.Time.FrameCount;
        if (frame == _syncFrame && _stamp == _syncStamp && !_freshSinceSync) return;
        SyncTransforms();
    }

    /// <summary>Places every collider where its transform is now, for casts that follow in the same frame.</summary>
    public void SyncTransforms()
    {
        _syncFrame = _rt.Time.FrameCount;
        _syncStamp = _stamp;
        _freshSinceSync = false;
        SyncColliders(forStep: false);
    }

    private static bool IsAncestorOrSame(Transform a, Transform b)
    {
        for (var t = b; t != null; t = t.Parent) if (t == a) return true;
        return false;
    }
}
