using System.Numerics;

namespace RoninCity.Engine;

/// <summary>Closest points, signed distances and contacts between world shapes. Pure functions, no allocation.</summary>
internal static partial class Geometry
{
    private const float Eps = 1e-9f;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 < Eps ? 0f : Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { s = t = 0f; }
        else if (a <= Eps) { s = 0f; t = Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0f; s = Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Eps ? Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        l = Vector3.Clamp(l, -box.Half, box.Half);
        return box.FromLocal(l);
    }

    /// <summary>Distance from a point to a shape's surface (negative inside).</summary>
    public static float PointDistance(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var l = s.ToLocal(p);
            var q = Vector3.Abs(l) - s.Half;
            var outside = Vector3.Max(q, Vector3.Zero).Length();
            float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
            return outside + inside;
        }
        var c = ClosestOnSegment(p, s.P0, s.P1, out _);
        return Vector3.Distance(p, c) - s.Radius;
    }

    /// <summary>The parameter range [t0, t1] of segment a-b inside the box, or false when it misses.</summary>
    public static bool ClipSegmentToBox(in WorldShape box, Vector3 a, Vector3 b, out float t0, out float t1) =>
        ClipLocal(box.ToLocal(a), box.ToLocal(b), box.Half, out t0, out t1);

    /// <summary>
    /// Closest points between a segment and a box it does not cross, in the box's own frame (golden-section search on the
    /// convex distance, then the two ends checked exactly).
    /// </summary>
    private static void ClosestSegmentBoxOutside(Vector3 a, Vector3 b, Vector3 half, out Vector3 onSeg, out Vector3 onBox)
    {
        const float G = 0.618034f;
        var ab = b - a;
        float lo = 0f, hi = 1f;
        float x1 = hi - G, x2 = G;
        float f1 = LocalDistSq(a + ab * x1, half), f2 = LocalDistSq(a + ab * x2, half);
        for (int i = 0; i < 24; i++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - G * (hi - lo); f1 = LocalDistSq(a + ab * x1, half); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + G * (hi - lo); f2 = LocalDistSq(a + ab * x2, half); }
        }
        float t = (lo + hi) * 0.5f;
        float ft = LocalDistSq(a + ab * t, half), f0 = LocalDistSq(a, half), fe = LocalDistSq(b, half);
        if (f0 < ft) { t = 0f; ft = f0; }
        if (fe < ft) t = 1f;
        onSeg = a + ab * t;
        onBox = Vector3.Clamp(onSeg, -half, half);
    }

    private static float LocalDistSq(Vector3 p, Vector3 half) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -half, half));

    /// <summary>
    /// Signed distance between two shapes (negative when they overlap), the unit normal pointing from
    /// <paramref name="b"/> towards <paramref name="a"/>, and a contact point between their surfaces.
    /// </summary>
    public static float SignedDistance(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        if (a.Kind != ShapeKind.Box && b.Kind != ShapeKind.Box)
        {
            ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
            var d = ca - cb;
            float len = d.Length();
            normal = len > 1e-6f ? d / len : FallbackNormal(a.Center - b.Center);
            point = cb + normal * ((len - a.Radius + b.Radius) * 0.5f);
            return len - a.Radius - b.Radius;
        }
        if (a.Kind != ShapeKind.Box) return RoundedVsBox(a, b, out normal, out point);
        if (b.Kind != ShapeKind.Box)
        {
            float s = RoundedVsBox(b, a, out var n, out point);
            normal = -n;
            return s;
        }
        return BoxBox(a, b, out normal, out point);
    }

    private static Vector3 FallbackNormal(Vector3 d) => d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;

    /// <summary>A sphere or capsule (segment + radius) against a box; normal from the box towards the rounded shape.</summary>
    private static float RoundedVsBox(in WorldShape r, in WorldShape box, out Vector3 normal, out Vector3 point)
    {
        // Everything in the box's frame: clamping is then the closest point.
        var a = box.ToLocal(r.P0);
        var b = box.ToLocal(r.P1);
        var h = box.Half;
        if (ClipLocal(a, b, h, out float t0, out float t1))
        {
            // The core crosses the box: push out through the nearest face from the middle of the crossing.
            var p = a + (b - a) * ((t0 + t1) * 0.5f);
            float dx = h.X - MathF.Abs(p.X), dy = h.Y - MathF.Abs(p.Y), dz = h.Z - MathF.Abs(p.Z);
            float depth;
            Vector3 n;
            if (dx <= dy && dx <= dz) { depth = dx; n = new Vector3(p.X < 0 ? -1f : 1f, 0, 0); }
            else if (dy <= dz) { depth = dy; n = new Vector3(0, p.Y < 0 ? -1f : 1f, 0); }
            else { depth = dz; n = new Vector3(0, 0, p.Z < 0 ? -1f : 1f); }
            normal = box.AxisX * n.X + box.AxisY * n.Y + box.AxisZ * n.Z;
            point = box.FromLocal(p + n * depth);
            return -(depth + r.Radius);
        }
        ClosestSegmentBoxOutside(a, b, h, out var onSeg, out var onBox);
        var d = onSeg - onBox;
        float len = d.Length();
        var ln = len > 1e-6f ? d / len : Vector3.UnitY;
        normal = len > 1e-6f ? box.AxisX * ln.X + box.AxisY * ln.Y + box.AxisZ * ln.Z : FallbackNormal(r.Center - box.Center);
        point = box.FromLocal(onBox + ln * ((len - r.Radius) * 0.5f));
        return len - r.Radius;
    }

    /// <summary>The parameter range of local segment a-b inside the box of half extents h.</summary>
    private static bool ClipLocal(Vector3 a, Vector3 b, Vector3 h, out float t0, out float t1)
    {
        var d = b - a;
        t0 = 0f;
        t1 = 1f;
        return Slab(a.X, d.X, h.X, ref t0, ref t1) && Slab(a.Y, d.Y, h.Y, ref t0, ref t1) && Slab(a.Z, d.Z, h.Z, ref t0, ref t1);

        static bool Slab(float o, float d, float h, ref float t0, ref float t1)
        {
            if (MathF.Abs(d) < Eps) return o >= -h && o <= h;
            float inv = 1f / d;
            float ta = (-h - o) * inv, tb = (h - o) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            return t0 <= t1;
        }
    }

    /// <summary>Separating-axis test of two boxes: the largest separation (or smallest overlap) over the 15 axes.</summary>
    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        if (MathF.Abs(a.AxisY.Y) > 0.99999f && MathF.Abs(b.AxisY.Y) > 0.99999f) return UprightBoxes(a, b, out normal, out point);
        var t = a.Center - b.Center;
        float best = float.NegativeInfinity;
        normal = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3) axis = Axis(a, i);
            else if (i < 6) axis = Axis(b, i - 3);
            else
            {
                axis = Vector3.Cross(Axis(a, (i - 6) / 3), Axis(b, (i - 6) % 3));
                float l2 = axis.LengthSquared();
                if (l2 < 1e-6f) continue;
                axis /= MathF.Sqrt(l2);
            }
            float ra = Project(a, axis), rb = Project(b, axis);
            float dist = Vector3.Dot(t, axis);
            float sep = MathF.Abs(dist) - ra - rb;
            // Edge axes win only by a clear margin: face normals give steadier contacts.
            if (i >= 6) sep -= 1e-4f;
            if (sep > best)
            {
                best = sep;
                normal = dist < 0 ? -axis : axis;
            }
        }
        var pb = ClosestOnBox(b, a.Center);
        var pa = ClosestOnBox(a, pb);
        point = (pa + pb) * 0.5f;
        return best;
    }

    /// <summary>
    /// Two boxes turned only about the vertical (buildings, cars, volumes on walking characters): the vertical axis and
    /// the four ground-plane face normals separate them exactly.
    /// </summary>
    private static float UprightBoxes(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        var t = a.Center - b.Center;
        float best = MathF.Abs(t.Y) - a.Half.Y - b.Half.Y;
        normal = t.Y < 0 ? -Vector3.UnitY : Vector3.UnitY;
        for (int i = 0; i < 4; i++)
        {
            var axis = i switch { 0 => a.AxisX, 1 => a.AxisZ, 2 => b.AxisX, _ => b.AxisZ };
            float ra = MathF.Abs(Vector3.Dot(a.AxisX, axis)) * a.Half.X + MathF.Abs(Vector3.Dot(a.AxisZ, axis)) * a.Half.Z;
            float rb = MathF.Abs(Vector3.Dot(b.AxisX, axis)) * b.Half.X + MathF.Abs(Vector3.Dot(b.AxisZ, axis)) * b.Half.Z;
            float dist = Vector3.Dot(t, axis);
            float sep = MathF.Abs(dist) - ra - rb;
            if (sep > best)
            {
                best = sep;
                normal = dist < 0 ? -axis : axis;
            }
        }
        var pb = ClosestOnBox(b, a.Center);
        var pa = ClosestOnBox(a, pb);
        point = (pa + pb) * 0.5f;
        return best;
    }

    private static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    private static float Project(in WorldShape s, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(s.AxisX, axis)) * s.Half.X +
        MathF.Abs(Vector3.Dot(s.AxisY, axis)) * s.Half.Y +
        MathF.Abs(Vector3.Dot(s.AxisZ, axis)) * s.Half.Z;
}
