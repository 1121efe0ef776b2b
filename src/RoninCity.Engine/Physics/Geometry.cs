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
    public static bool ClipSegmentToBox(in WorldShape box, Vector3 a, Vector3 b, out float t0, out float t1)
    {
        var o = box.ToLocal(a);
        var d = box.LocalDir(b - a);
        t0 = 0f;
        t1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? box.Half.X : i == 1 ? box.Half.Y : box.Half.Z;
            if (MathF.Abs(di) < Eps)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float ta = (-hi - oi) * inv, tb = (hi - oi) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Closest points between a segment and a box that it does not cross (golden-section search on a convex distance).</summary>
    private static void ClosestSegmentBoxOutside(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSeg, out Vector3 onBox)
    {
        const float G = 0.618034f;
        float lo = 0f, hi = 1f;
        var ab = b - a;
        float x1 = hi - G * (hi - lo), x2 = lo + G * (hi - lo);
        float f1 = DistSq(box, a + ab * x1), f2 = DistSq(box, a + ab * x2);
        for (int i = 0; i < 28; i++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - G * (hi - lo); f1 = DistSq(box, a + ab * x1); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + G * (hi - lo); f2 = DistSq(box, a + ab * x2); }
        }
        float t = (lo + hi) * 0.5f;
        // The ends can be the minimum; the search converges towards them but check exactly.
        float ft = DistSq(box, a + ab * t), f0 = DistSq(box, a), fe = DistSq(box, b);
        if (f0 < ft) { t = 0f; ft = f0; }
        if (fe < ft) t = 1f;
        onSeg = a + ab * t;
        onBox = ClosestOnBox(box, onSeg);
    }

    private static float DistSq(in WorldShape box, Vector3 p) => Vector3.DistanceSquared(p, ClosestOnBox(box, p));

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
        if (ClipSegmentToBox(box, r.P0, r.P1, out float t0, out float t1))
        {
            // The core crosses the box: push out through the nearest face from the middle of the crossing.
            var p = r.P0 + (r.P1 - r.P0) * ((t0 + t1) * 0.5f);
            var l = box.ToLocal(p);
            float dx = box.Half.X - MathF.Abs(l.X), dy = box.Half.Y - MathF.Abs(l.Y), dz = box.Half.Z - MathF.Abs(l.Z);
            float depth;
            if (dx <= dy && dx <= dz) { depth = dx; normal = box.AxisX * (l.X < 0 ? -1f : 1f); }
            else if (dy <= dz) { depth = dy; normal = box.AxisY * (l.Y < 0 ? -1f : 1f); }
            else { depth = dz; normal = box.AxisZ * (l.Z < 0 ? -1f : 1f); }
            point = p + normal * depth;
            return -(depth + r.Radius);
        }
        ClosestSegmentBoxOutside(box, r.P0, r.P1, out var onSeg, out var onBox);
        var d = onSeg - onBox;
        float len = d.Length();
        normal = len > 1e-6f ? d / len : FallbackNormal(r.Center - box.Center);
        point = onBox + normal * ((len - r.Radius) * 0.5f);
        return len - r.Radius;
    }

    /// <summary>Separating-axis test of two boxes: the largest separation (or smallest overlap) over the 15 axes.</summary>
    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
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

    private static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    private static float Project(in WorldShape s, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(s.AxisX, axis)) * s.Half.X +
        MathF.Abs(Vector3.Dot(s.AxisY, axis)) * s.Half.Y +
        MathF.Abs(Vector3.Dot(s.AxisZ, axis)) * s.Half.Z;
}
