using System.Numerics;

namespace RoninCity.Engine;

internal static partial class Geometry
{
    /// <summary>
    /// Sweeps a sphere of radius <paramref name="r"/> (0 for a ray) from <paramref name="o"/> along the unit direction
    /// <paramref name="d"/> against a shape. A sweep that starts touching or inside the shape does not hit it.
    /// On a hit, <paramref name="t"/> is the travelled distance, <paramref name="normal"/> the surface normal and
    /// <paramref name="point"/> the touching point on the shape.
    /// </summary>
    public static bool Cast(in WorldShape s, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0f;
        normal = default;
        point = default;
        bool hit;
        if (s.Kind == ShapeKind.Box)
        {
            if (PointDistance(s, o) <= r) return false;
            hit = r <= 0f ? RayBox(s, s.Half, o, d, maxT, out t) : RayRoundedBox(s, o, d, r, maxT, out t);
            if (!hit) return false;
            var c = o + d * t;
            point = ClosestOnBox(s, c);
            normal = r > 0f ? FallbackNormal(c - point) : BoxFaceNormal(s, point);
            return true;
        }
        float rr = s.Radius + r;
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, s.P0, s.P1, out _)) <= rr * rr) return false;
        hit = RayCapsule(s.P0, s.P1, rr, o, d, maxT, out t);
        if (!hit) return false;
        var center = o + d * t;
        var axisPoint = ClosestOnSegment(center, s.P0, s.P1, out _);
        normal = FallbackNormal(center - axisPoint);
        point = axisPoint + normal * s.Radius;
        return true;
    }

    private static Vector3 BoxFaceNormal(in WorldShape box, Vector3 surfacePoint)
    {
        var l = box.ToLocal(surfacePoint);
        float dx = box.Half.X - MathF.Abs(l.X), dy = box.Half.Y - MathF.Abs(l.Y), dz = box.Half.Z - MathF.Abs(l.Z);
        if (dx <= dy && dx <= dz) return box.AxisX * (l.X < 0 ? -1f : 1f);
        if (dy <= dz) return box.AxisY * (l.Y < 0 ? -1f : 1f);
        return box.AxisZ * (l.Z < 0 ? -1f : 1f);
    }

    /// <summary>Ray against an oriented box with the given half extents, from outside.</summary>
    private static bool RayBox(in WorldShape box, Vector3 half, Vector3 o, Vector3 d, float maxT, out float t)
    {
        var lo = box.ToLocal(o);
        var ld = box.LocalDir(d);
        float tmin = 0f, tmax = maxT;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) { t = 0f; return false; }
                continue;
            }
            float inv = 1f / di;
            float ta = (-hi - oi) * inv, tb = (hi - oi) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > tmin) tmin = ta;
            if (tb < tmax) tmax = tb;
            if (tmin > tmax) { t = 0f; return false; }
        }
        t = tmin;
        return true;
    }

    /// <summary>Ray against the box grown by r (three face-grown boxes and twelve edge capsules), from outside.</summary>
    private static bool RayRoundedBox(in WorldShape box, Vector3 o, Vector3 d, float r, float maxT, out float t)
    {
        float best = maxT;
        bool any = false;
        var h = box.Half;
        // Every part below lies inside the box grown by r on all three axes (padded against rounding): a sweep that
        // misses that box misses them all, and most sweeps that got past the bounds miss it.
        if (!RayBox(box, h + new Vector3(r * 1.001f + 1e-4f), o, d, best, out float tt)) { t = best; return false; }
        if (RayBox(box, h + new Vector3(r, 0, 0), o, d, best, out tt)) { best = tt; any = true; }
        if (RayBox(box, h + new Vector3(0, r, 0), o, d, best, out tt)) { best = tt; any = true; }
        if (RayBox(box, h + new Vector3(0, 0, r), o, d, best, out tt)) { best = tt; any = true; }
        for (int axis = 0; axis < 3; axis++)
        {
            for (int k = 0; k < 4; k++)
            {
                float s1 = (k & 1) == 0 ? -1f : 1f, s2 = (k & 2) == 0 ? -1f : 1f;
                Vector3 a, b;
                switch (axis)
                {
                    case 0: a = box.Corner(-1, s1, s2); b = box.Corner(1, s1, s2); break;
                    case 1: a = box.Corner(s1, -1, s2); b = box.Corner(s1, 1, s2); break;
                    default: a = box.Corner(s1, s2, -1); b = box.Corner(s1, s2, 1); break;
                }
                if (RayCapsule(a, b, r, o, d, best, out tt)) { best = tt; any = true; }
            }
        }
        t = best;
        return any;
    }

    /// <summary>Ray against a capsule (segment p0-p1 grown by r), from outside.</summary>
    private static bool RayCapsule(Vector3 p0, Vector3 p1, float r, Vector3 o, Vector3 d, float maxT, out float t)
    {
        float best = maxT;
        bool any = false;
        var ax = p1 - p0;
        float len = ax.Length();
        if (len > 1e-6f)
        {
            var u = ax / len;
            var m = o - p0;
            float md = Vector3.Dot(m, u), nd = Vector3.Dot(d, u);
            var mp = m - u * md;
            var dp = d - u * nd;
            float a = Vector3.Dot(dp, dp), b = Vector3.Dot(mp, dp), c = Vector3.Dot(mp, mp) - r * r;
            if (a > 1e-12f)
            {
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    float s = md + tc * nd;
                    if (tc >= 0f && tc <= best && s >= 0f && s <= len) { best = tc; any = true; }
                }
            }
        }
        if (RaySphere(p0, r, o, d, best, out float ts)) { best = ts; any = true; }
        if (len > 1e-6f && RaySphere(p1, r, o, d, best, out ts)) { best = ts; any = true; }
        t = best;
        return any;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxT, out float t)
    {
        t = 0f;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f || b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        return t <= maxT;
    }

    /// <summary>Slab test of a ray (unit direction) against an axis-aligned box grown by r; the entry distance.</summary>
    public static bool RayAabb(Vector3 min, Vector3 max, float r, Vector3 o, Vector3 invD, float maxT, out float tEnter)
    {
        float t1 = (min.X - r - o.X) * invD.X, t2 = (max.X + r - o.X) * invD.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - r - o.Y) * invD.Y; t2 = (max.Y + r - o.Y) * invD.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - r - o.Z) * invD.Z; t2 = (max.Z + r - o.Z) * invD.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        tEnter = MathF.Max(tmin, 0f);
        // NaN from 0 * inf (ray on a slab plane) counts as inside the slab.
        return !(tmax < tEnter) && !(tEnter > maxT);
    }
}
