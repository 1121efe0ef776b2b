using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RoninCity.Engine;

/// <summary>
/// The only place that knows Jitter2. Solid static colliders become static Jitter bodies; each <see cref="Rigidbody"/> is a
/// Jitter body carrying the solid colliders below it as shapes. Trigger volumes stay out of the solver (they only report).
/// </summary>
internal sealed class JitterBridge
{
    /// <summary>A kinematic body moved further than this in one step jumps instead of sweeping (a teleport).</summary>
    private const float TeleportDistance = 5f;

    private readonly World _world;

    private sealed class BodyState
    {
        public required RigidBody Body;
        public required Rigidbody Owner;
        public readonly List<Collider> Colliders = new();
        public readonly List<RigidBodyShape> Shapes = new();
        public MotionType Motion = MotionType.Dynamic;
        public Vector3 Target;
        public Quaternion TargetRotation = Quaternion.Identity;
        public Vector3 StartPosition;
        /// <summary>Jitter's copy lags behind <see cref="Target"/>: it was not told while nothing was simulated.</summary>
        public bool Stale;
    }

    private readonly List<Collider> _staleStatics = new(64);

    /// <summary>Only pairs with a simulated body need contacts; statics and kinematic movers never push each other.</summary>
    private sealed class DynamicPairsOnly : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            return !LetsThrough(ba) && !LetsThrough(bb);
        }

        private static bool LetsThrough(RigidBody body) =>
            body.MotionType == MotionType.Kinematic && body.Tag is Rigidbody { letSimulatedBodiesThrough: true };

    }

    public JitterBridge()
    {
        // Deterministic: the regular solver takes contacts in the order of Jitter's pair set, whose hashes are seeded per
        // process, so the same seed and input could end a run a frame apart from one launch to the next. Replays and the
        // bot's figures need the same run every time; the repeatable order costs nothing we can measure here.
        _world = new World { SubstepCount = 2, BroadPhaseFilter = new DynamicPairsOnly(), SolveMode = SolveMode.Deterministic };
        _world.Gravity = new JVector(0f, -9.81f, 0f);
    }

    public Vector3 Gravity
    {
        get => N(_world.Gravity);
        set => _world.Gravity = J(value);
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    private static Vector3 N(JVector v) => new(v.X, v.Y, v.Z);
    private static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion N(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    // ---------- colliders ----------

    /// <summary>Brings the solver's copy of a collider up to date after its shape or placement changed.</summary>
    public void Place(Collider c, bool shapeChanged)
    {
        // A solver fed NaN, infinity or astronomic sizes throws or loses every body near it; such a collider sits out
        // until code puts it somewhere sane again (the grid still files it, so triggers and casts stay bounded).
        if (c.isTrigger || !Solvable(c))
        {
            Detach(c);
            return;
        }
        if (c.Body != null)
        {
            if (c.Solver is BodyState) { if (shapeChanged) c.Body.ShapesDirty = true; return; }
            Detach(c);
            var state = StateOf(c.Body);
            state.Colliders.Add(c);
            c.Solver = state;
            c.Body.ShapesDirty = true;
            return;
        }
        if (c.Solver is RigidBody && !shapeChanged)
        {
            // Told at the next step that simulates anything; moving statics (doors, body-less walkers) cost nothing till then.
            if (!c.SolverStale)
            {
                c.SolverStale = true;
                _staleStatics.Add(c);
            }
            return;
        }
        Detach(c);
        var body = _world.CreateRigidBody();
        body.AddShape(MakeShape(c), MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Position = J(c.Shape.Center);
        body.Orientation = J(ShapeRotation(c));
        body.Tag = c;
        c.Solver = body;
        c.SolverStale = false;
    }

    /// <summary>Farthest coordinate (and so largest size) handed to the solver, in metres.</summary>
    private const float MaxSolverCoordinate = 1e9f;

    /// <summary>Widest shape handed to the solver: its tree cannot keep apart boxes many kilometres across.</summary>
    private const float MaxSolverExtent = 2f * Collider.MaxExtent;

    private static bool Solvable(Collider c)
    {
        ref readonly var s = ref c.Shape;
        var lo = s.Min;
        var hi = s.Max;
        var across = hi - lo;
        if (!(across.X <= MaxSolverExtent && across.Y <= MaxSolverExtent && across.Z <= MaxSolverExtent)) return false;
        return MathF.Abs(lo.X) <= MaxSolverCoordinate && MathF.Abs(lo.Y) <= MaxSolverCoordinate && MathF.Abs(lo.Z) <= MaxSolverCoordinate &&
               MathF.Abs(hi.X) <= MaxSolverCoordinate && MathF.Abs(hi.Y) <= MaxSolverCoordinate && MathF.Abs(hi.Z) <= MaxSolverCoordinate;
    }

    public void Detach(Collider c)
    {
        switch (c.Solver)
        {
            case RigidBody rb:
                _world.Remove(rb);
                break;
            case BodyState st:
                st.Colliders.Remove(c);
                st.Owner.ShapesDirty = true;
                break;
        }
        c.Solver = null;
    }

    private static Quaternion ShapeRotation(Collider c)
    {
        // Jitter capsules run along local Y; turn them onto the collider's axis.
        if (c is CapsuleCollider cap && cap.direction != 1)
        {
            var fix = cap.direction == 0
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)
                : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            return Quaternion.Normalize(c.Shape.Rotation * fix);
        }
        return c.Shape.Rotation;
    }

    private static RigidBodyShape MakeShape(Collider c)
    {
        ref readonly var s = ref c.Shape;
        switch (s.Kind)
        {
            case ShapeKind.Box:
                var size = Vector3.Max(s.Half * 2f, new Vector3(1e-3f));
                return new BoxShape(size.X, size.Y, size.Z);
            case ShapeKind.Sphere:
                return new SphereShape(MathF.Max(s.Radius, 1e-3f));
            default:
                float len = Vector3.Distance(s.P0, s.P1);
                return len < 1e-4f ? new SphereShape(MathF.Max(s.Radius, 1e-3f)) : new CapsuleShape(MathF.Max(s.Radius, 1e-3f), len);
        }
    }

    // ---------- bodies ----------

    private BodyState StateOf(Rigidbody rb)
    {
        if (rb.Solver is BodyState st) return st;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        var t = rb.Transform;
        body.Position = J(t.Position);
        body.Orientation = J(t.Rotation);
        st = new BodyState { Body = body, Owner = rb, Target = t.Position, TargetRotation = t.Rotation, StartPosition = t.Position };
        rb.Solver = st;
        rb.ShapesDirty = true;
        rb.SyncedVersion = t.Version;
        rb.VelocityDirty = rb.AngularDirty = true;
        return st;
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (rb.Solver is not BodyState st) return;
        foreach (var c in st.Colliders) c.Solver = null;
        st.Colliders.Clear();
        _world.Remove(st.Body);
        rb.Solver = null;
    }

    private void RebuildShapes(Rigidbody rb, BodyState st)
    {
        rb.ShapesDirty = false;
        var body = st.Body;
        if (st.Shapes.Count > 0)
        {
            body.RemoveShapes(st.Shapes, MassInertiaUpdateMode.Preserve);
            st.Shapes.Clear();
        }
        var t = rb.Transform;
        var pos = t.Position;
        var inv = Quaternion.Inverse(t.Rotation);
        foreach (var c in st.Colliders)
        {
            var local = Vector3.Transform(c.Shape.Center - pos, inv);
            var rot = Quaternion.Normalize(inv * ShapeRotation(c));
            var inner = MakeShape(c);
            RigidBodyShape shape = local.LengthSquared() < 1e-10f && MathF.Abs(rot.W) > 0.999999f
                ? inner
                : new TransformedShape(inner, J(local), JMatrix.CreateFromQuaternion(J(rot)));
            st.Shapes.Add(shape);
        }
        if (st.Shapes.Count > 0) body.AddShapes(st.Shapes, MassInertiaUpdateMode.Preserve);
        ApplyMass(rb, st);
    }

    private static void ApplyMass(Rigidbody rb, BodyState st)
    {
        float mass = MathF.Max(rb.mass, 1e-3f);
        if (rb.freezeRotation)
        {
            // Infinite inertia: contacts push but never turn the body.
            var zero = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
            st.Body.SetMassInertia(zero, 1f / mass, true);
        }
        else
        {
            try
            {
                st.Body.SetMassInertia(mass);
            }
            catch (InvalidOperationException)
            {
                // Shapes out of all proportion (a capsule a kilometre tall on a walker) give an inertia no float can
                // invert, and the solver throws every step. Such a body turns like a ball of half a metre instead.
                float inverse = 10f / mass;
                st.Body.SetMassInertia(new JSymmetricMatrix(inverse, 0, 0, inverse, 0, inverse), 1f / mass, true);
            }
        }
    }

    /// <summary>
    /// Moves every body through one step and writes the results back to the transforms; true when a transform was written.
    /// With no dynamic body the solver is not run at all: kinematic bodies just follow their transforms.
    /// </summary>
    public bool Step(List<Rigidbody> bodies, float dt, int stamp)
    {
        bool anyDynamic = false;
        for (int i = 0; i < bodies.Count && !anyDynamic; i++)
            anyDynamic = !(bodies[i].isKinematic || bodies[i].DrivenStamp == stamp);
        if (!anyDynamic)
        {
            bool wrote = false;
            for (int i = 0; i < bodies.Count; i++) wrote |= FollowQuietly(bodies[i], dt);
            return wrote;
        }
        for (int i = 0; i < _staleStatics.Count; i++)
        {
            var c = _staleStatics[i];
            c.SolverStale = false;
            if (c.Solver is not RigidBody rb) continue;
            rb.Position = J(c.Shape.Center);
            rb.Orientation = J(ShapeRotation(c));
        }
        _staleStatics.Clear();
        for (int i = 0; i < bodies.Count; i++) PreStep(bodies[i], dt, stamp);
        _world.Step(dt, false);
        for (int i = 0; i < bodies.Count; i++) PostStep(bodies[i], dt);
        return true;
    }

    /// <summary>A kinematic body while nothing is simulated: it goes where its transform or move target says.</summary>
    private bool FollowQuietly(Rigidbody rb, float dt)
    {
        var st = StateOf(rb);
        var t = rb.Transform;
        var target = rb.HasMoveTarget ? rb.MoveTarget : t.Position;
        var targetRot = rb.HasRotateTarget ? rb.RotateTarget : t.Rotation;
        bool wrote = rb.HasMoveTarget || rb.HasRotateTarget;
        if (rb.HasMoveTarget) t.Position = target;
        if (rb.HasRotateTarget) t.Rotation = targetRot;
        rb.MeasuredVelocity = (target - st.Target) / dt;
        st.StartPosition = st.Target;
        st.Target = target;
        st.TargetRotation = targetRot;
        st.Stale = true;
        rb.HasMoveTarget = rb.HasRotateTarget = false;
        // Kinematic bodies take no forces.
        rb.PendingVelocityChange = rb.PendingAngularChange = Vector3.Zero;
        rb.PendingPointLinear = rb.PendingPointAngular = Vector3.Zero;
        rb.SyncedVersion = t.Version;
        return wrote;
    }

    /// <summary>Prepares one body for a simulated step.</summary>
    private void PreStep(Rigidbody rb, float dt, int stamp)
    {
        var st = StateOf(rb);
        if (rb.ShapesDirty) RebuildShapes(rb, st);
        var body = st.Body;
        var t = rb.Transform;
        if (st.Stale)
        {
            st.Stale = false;
            body.Position = J(st.Target);
            body.Orientation = J(st.TargetRotation);
        }
        bool kinematic = rb.isKinematic || rb.DrivenStamp == stamp;
        var motion = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (motion != st.Motion)
        {
            body.MotionType = motion;
            st.Motion = motion;
            if (!kinematic) { rb.VelocityDirty = true; rb.AngularDirty = true; ApplyMass(rb, st); }
        }
        var pos = t.Position;
        var rot = t.Rotation;
        st.StartPosition = pos;
        if (kinematic)
        {
            var target = rb.HasMoveTarget ? rb.MoveTarget : pos;
            var targetRot = rb.HasRotateTarget ? rb.RotateTarget : rot;
            // A transform moved by code since the last step: the body sweeps from where it was, pushing what it passes.
            var current = N(body.Position);
            st.StartPosition = current;
            if (Vector3.Distance(current, target) > TeleportDistance)
            {
                body.Position = J(target);
                body.Velocity = JVector.Zero;
            }
            else body.Velocity = J((target - current) / dt);
            var currentRot = N(body.Orientation);
            var delta = Quaternion.Normalize(targetRot * Quaternion.Inverse(currentRot));
            if (delta.W < 0) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            var axis = new Vector3(delta.X, delta.Y, delta.Z);
            body.AngularVelocity = angle < 1e-5f || axis.LengthSquared() < 1e-12f ? JVector.Zero : J(Vector3.Normalize(axis) * (angle / dt));
            st.Target = target;
            st.TargetRotation = targetRot;
        }
        else
        {
            if (t.Version != rb.SyncedVersion)
            {
                body.Position = J(pos);
                body.Orientation = J(rot);
            }
            if (rb.HasMoveTarget) body.Position = J(rb.MoveTarget);
            if (rb.HasRotateTarget) body.Orientation = J(rb.RotateTarget);
            if (rb.VelocityDirty) body.Velocity = J(rb.Velocity);
            if (rb.AngularDirty) body.AngularVelocity = J(rb.AngularVelocity);
            if (rb.PendingVelocityChange != Vector3.Zero) body.Velocity = J(N(body.Velocity) + rb.PendingVelocityChange);
            if (rb.PendingAngularChange != Vector3.Zero && !rb.freezeRotation)
                body.AngularVelocity = J(N(body.AngularVelocity) + rb.PendingAngularChange);
            if (rb.freezeRotation) body.AngularVelocity = JVector.Zero;
            if (rb.PendingPointLinear != Vector3.Zero || rb.PendingPointAngular != Vector3.Zero) ApplyPointImpulses(rb, body, pos);
            if (body.EnableCcd != rb.continuousCollision) body.EnableCcd = rb.continuousCollision;
            if (body.AffectedByGravity != rb.useGravity) body.AffectedByGravity = rb.useGravity;
            float lin = Math.Clamp(rb.drag * dt, 0f, 1f), ang = Math.Clamp(rb.angularDrag * dt, 0f, 1f);
            if (body.Damping != (lin, ang)) body.Damping = (lin, ang);
            if (!body.IsActive && (rb.VelocityDirty || rb.PendingVelocityChange != Vector3.Zero)) body.SetActivationState(true);
        }
        rb.VelocityDirty = rb.AngularDirty = false;
        rb.PendingVelocityChange = rb.PendingAngularChange = Vector3.Zero;
        rb.PendingPointLinear = rb.PendingPointAngular = Vector3.Zero;
    }

    /// <summary>
    /// The gathered point impulses: their sum at the origin, and their turning as an equal and opposite pair half a metre
    /// either side of it (a pure turn, which Jitter then spreads through the body's real inertia).
    /// </summary>
    private static void ApplyPointImpulses(Rigidbody rb, RigidBody body, Vector3 origin)
    {
        body.ApplyImpulse(J(rb.PendingPointLinear), J(origin), wakeup: true);
        var l = rb.PendingPointAngular;
        if (rb.freezeRotation || l.LengthSquared() < 1e-12f) return;
        var any = MathF.Abs(l.X) < 0.9f * l.Length() ? Vector3.UnitX : Vector3.UnitY;
        var a = Vector3.Normalize(Vector3.Cross(l, any));
        var f = Vector3.Cross(l, a);
        body.ApplyImpulse(J(f), J(origin + a * 0.5f), wakeup: true);
        body.ApplyImpulse(J(-f), J(origin - a * 0.5f), wakeup: true);
    }

    private static void PostStep(Rigidbody rb, float dt)
    {
        if (rb.Solver is not BodyState st) return;
        var body = st.Body;
        var t = rb.Transform;
        if (st.Motion == MotionType.Kinematic)
        {
            var target = st.Target;
            if (Vector3.DistanceSquared(N(body.Position), target) > 1e-8f) body.Position = J(target);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.MeasuredVelocity = (target - st.StartPosition) / dt;
            if (rb.HasMoveTarget) t.Position = target;
            if (rb.HasRotateTarget) t.Rotation = st.TargetRotation;
        }
        else
        {
            var p = N(body.Position);
            var q = N(body.Orientation);
            if (p != t.Position) t.Position = p;
            if (!rb.freezeRotation && q != t.Rotation) t.Rotation = q;
            rb.Velocity = N(body.Velocity);
            rb.AngularVelocity = N(body.AngularVelocity);
            rb.MeasuredVelocity = rb.Velocity;
            st.Target = p;
            st.TargetRotation = q;
        }
        rb.HasMoveTarget = rb.HasRotateTarget = false;
        rb.SyncedVersion = t.Version;
    }
}
