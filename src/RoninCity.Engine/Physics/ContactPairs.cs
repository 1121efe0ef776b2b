using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// The world's table of touching pairs: which colliders touch after each step, kept from step to step so a pair that
/// began, stayed or ended turns into the right calls (handed to <see cref="ContactEvents"/>).
/// </summary>
internal sealed class ContactPairs
{
    /// <summary>Solids closer than this count as touching (a resting body hovers at about this gap).</summary>
    private const float ContactMargin = 0.02f;

    internal struct Pair
    {
        public Collider A, B;
        public int IdA, IdB;
        public int Stamp;
        public bool Trigger;
        public bool New;
        /// <summary>Met only along a fast mover's path this step, not at its end place.</summary>
        public bool Swept;
        public Vector3 Point, Normal;
    }

    private Pair[] _pairs = new Pair[4096];
    private int _pairCount;
    private readonly Dictionary<long, int> _pairIndex = new(4096);
    private readonly List<Collider> _candidates = new(64);
    private readonly ContactEvents _events;
    private int _stamp;

    internal ContactPairs(ContactEvents events) => _events = events;

    /// <summary>Number of touching pairs (trigger overlaps and solid contacts) after the last step.</summary>
    public int Count => _pairCount;

    /// <summary>The pair at <paramref name="i"/> (below <see cref="Count"/>), for the debug view.</summary>
    internal ref readonly Pair At(int i) => ref _pairs[i];

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Whether two colliders may report each other at all.</summary>
    private static bool Pairable(Collider a, Collider b)
    {
        bool trigger = a.isTrigger || b.isTrigger;
        if (a.Body != null && a.Body == b.Body) return false;
        if (a.Body == null && b.Body == null)
        {
            // Two solids that no body moves never collide; a static volume and static solid may still overlap.
            if (!trigger) return false;
            // Parts of one thing without a body (a building and its door trigger, a character and the volumes on its bones)
            // do not report each other: one root object is one thing.
            if (a.Transform.Root == b.Transform.Root) return false;
        }
        return true;
    }

    /// <summary>
    /// This step's pairs: each collider that <paramref name="moved"/> is tested against its neighbours in
    /// <paramref name="grid"/>, then every pair's begin, stay or end is queued as calls.
    /// </summary>
    internal void Find(List<Collider> moved, SpatialGrid grid, int stamp)
    {
        _stamp = stamp;
        for (int m = 0; m < moved.Count; m++)
        {
            var a = moved[m];
            if (!a.IsRegistered) continue;
            ref readonly var sa = ref a.Shape;
            ref readonly var pa = ref a.PrevShape;
            var min = Vector3.Min(sa.Min, pa.Min) - new Vector3(ContactMargin * 2f);
            var max = Vector3.Max(sa.Max, pa.Max) + new Vector3(ContactMargin * 2f);
            _candidates.Clear();
            grid.Query(min, max, _candidates);
            for (int i = 0; i < _candidates.Count; i++)
            {
                var b = _candidates[i];
                if (b == a || !b.IsRegistered) continue;
                // Both moved: test the pair once, from the earlier one.
                if (b.MovedStamp == _stamp && b.Id < a.Id) continue;
                if (!Pairable(a, b)) continue;
                bool trigger = a.isTrigger || b.isTrigger;
                long key = Key(a.Id, b.Id);
                bool exists = _pairIndex.TryGetValue(key, out int index);
                float margin = trigger ? 0f : exists ? ContactMargin * 2f : ContactMargin;
                // A pair already touching only counts where the mover ended; a new one also along its path.
                var touch = Touching(a, b, margin, sweep: !exists, out var point, out var normal);
                if (touch == Touch.None) continue;
                if (exists)
                {
                    ref var p = ref _pairs[index];
                    p.Stamp = _stamp;
                    p.Swept = false;
                    p.Point = point;
                    p.Normal = p.A == a ? normal : -normal;
                }
                else AddPair(key, a, b, trigger, point, normal, touch == Touch.OnTheWay);
            }
        }
        _candidates.Clear();
        WalkPairs();
    }

    /// <summary>
    /// Whether two shapes touch now or touched on the way: a fast mover is tested at several points of its path, so a
    /// sword swing or a speeding car does not pass through a thin target between steps.
    /// </summary>
    private enum Touch : byte { None, AtEnd, OnTheWay }

    private static Touch Touching(Collider a, Collider b, float margin, bool sweep, out Vector3 point, out Vector3 normal)
    {
        ref readonly var sb = ref b.Shape;
        var shape = a.Shape;
        if (shape.BoundsOverlap(sb, margin) && Geometry.SignedDistance(shape, sb, out normal, out point) <= margin) return Touch.AtEnd;
        normal = default;
        point = default;
        if (!sweep) return Touch.None;
        var delta = a.Shape.Center - a.PrevShape.Center;
        float dist = delta.Length();
        float half = MathF.Max(MinSize(shape) * 0.5f, 1e-3f);
        if (dist <= half) return Touch.None;
        int samples = Math.Min(16, (int)MathF.Ceiling(dist / half));
        // From the old place towards the new one, so the first touch along the path wins.
        shape.Translate(-delta);
        var stepV = delta / samples;
        for (int s = 0; s < samples - 1; s++)
        {
            shape.Translate(stepV);
            if (!shape.BoundsOverlap(sb, margin)) continue;
            if (Geometry.SignedDistance(shape, sb, out normal, out point) <= margin) return Touch.OnTheWay;
        }
        return Touch.None;
    }

    private static float MinSize(in WorldShape s) =>
        s.Kind == ShapeKind.Box ? 2f * MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z)) : 2f * s.Radius;

    private void AddPair(long key, Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, bool swept)
    {
        // The older collider comes first, so calls within a pair keep a stable order.
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            normal = -normal;
        }
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount] = new Pair
        {
            A = a, B = b, IdA = a.Id, IdB = b.Id, Stamp = _stamp, Trigger = trigger, New = true, Swept = swept, Point = point, Normal = normal,
        };
        _pairIndex[key] = _pairCount;
        _pairCount++;
    }

    /// <summary>Turns the pair table into this step's calls, dropping pairs that ended.</summary>
    private void WalkPairs()
    {
        int write = 0;
        for (int read = 0; read < _pairCount; read++)
        {
            ref var p = ref _pairs[read];
            var a = p.A;
            var b = p.B;
            bool alive = a.IsRegistered && b.IsRegistered && a.Id == p.IdA && b.Id == p.IdB &&
                         p.Trigger == (a.isTrigger || b.isTrigger) && Pairable(a, b);
            bool touching;
            if (!alive) touching = false;
            else if (p.Stamp == _stamp) touching = true;
            else touching = !p.Swept && a.MovedStamp != _stamp && b.MovedStamp != _stamp; // neither moved: still as it was

            if (!touching)
            {
                if (p.Trigger)
                {
                    _events.Queue(ContactEvents.Kind.Exit, a, b, default, default, default);
                    _events.Queue(ContactEvents.Kind.Exit, b, a, default, default, default);
                }
                _pairIndex.Remove(Key(p.IdA, p.IdB));
                continue;
            }
            p.Stamp = _stamp;
            if (p.Trigger)
            {
                var kind = p.New ? ContactEvents.Kind.Enter : ContactEvents.Kind.Stay;
                _events.Queue(kind, a, b, default, default, default);
                _events.Queue(kind, b, a, default, default, default);
            }
            else if (p.New)
            {
                var va = VelocityOf(a);
                var vb = VelocityOf(b);
                _events.Queue(ContactEvents.Kind.Collision, a, b, p.Point, p.Normal, vb - va);
                _events.Queue(ContactEvents.Kind.Collision, b, a, p.Point, -p.Normal, va - vb);
            }
            p.New = false;
            if (write != read)
            {
                _pairs[write] = p;
                _pairIndex[Key(p.IdA, p.IdB)] = write;
            }
            write++;
        }
        for (int i = write; i < _pairCount; i++) _pairs[i] = default;
        _pairCount = write;
    }

    private static Vector3 VelocityOf(Collider c)
    {
        var b = c.Body;
        if (b != null) return b.isKinematic ? b.MeasuredVelocity : b.Velocity;
        return Vector3.Zero;
    }

    /// <summary>Forgets pairs with a collider that left the world, without calls (a scene was unloaded).</summary>
    internal void DropUnregistered()
    {
        int write = 0;
        for (int read = 0; read < _pairCount; read++)
        {
            ref var p = ref _pairs[read];
            if (!p.A.IsRegistered || !p.B.IsRegistered || p.A.Id != p.IdA || p.B.Id != p.IdB)
            {
                _pairIndex.Remove(Key(p.IdA, p.IdB));
                continue;
            }
            if (write != read)
            {
                _pairs[write] = p;
                _pairIndex[Key(p.IdA, p.IdB)] = write;
            }
            write++;
        }
        Array.Clear(_pairs, write, _pairCount - write);
        _pairCount = write;
    }
}
