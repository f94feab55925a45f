using System.Numerics;

namespace Blastline.Engine;

/// <summary>Exact (or convergent) geometry between world shapes, rays and segments.</summary>
internal static class ShapeMath
{
    const float Eps = 1e-7f;

    // ---- closest points ----------------------------------------------------------------

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Eps) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps)
        {
            c1 = p1; c2 = p2;
            return;
        }
        if (a <= Eps)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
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

    /// <summary>
    /// The point of segment a-b nearest the box, and the box point nearest it. The distance to a
    /// convex set is convex along a line, so a golden-section search converges on it.
    /// </summary>
    public static void ClosestSegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        var ab = b - a;
        if (ab.LengthSquared() < Eps)
        {
            onSegment = a;
            onBox = ClosestOnBox(box, a);
            return;
        }
        const float G = 0.618034f;
        float lo = 0, hi = 1;
        float x1 = hi - G * (hi - lo), x2 = lo + G * (hi - lo);
        float f1 = DistSqToBox(box, a + ab * x1), f2 = DistSqToBox(box, a + ab * x2);
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - G * (hi - lo);
                f1 = DistSqToBox(box, a + ab * x1);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + G * (hi - lo);
                f2 = DistSqToBox(box, a + ab * x2);
            }
        }
        float t = (lo + hi) * 0.5f;
        // The ends are candidates too: the search narrows inside [0, 1] and may miss them by a hair.
        float ft = DistSqToBox(box, a + ab * t);
        float f0 = DistSqToBox(box, a), fOne = DistSqToBox(box, b);
        if (f0 < ft) { t = 0; ft = f0; }
        if (fOne < ft) t = 1;
        onSegment = a + ab * t;
        onBox = ClosestOnBox(box, onSegment);
    }

    static float DistSqToBox(in WorldShape box, Vector3 p) => Vector3.DistanceSquared(p, ClosestOnBox(box, p));

    /// <summary>Distance from segment a-b to the surface of a shape; 0 when they touch or overlap.</summary>
    public static float SegmentDistance(in WorldShape s, Vector3 a, Vector3 b)
    {
        if (s.Kind == ShapeKind.Box)
        {
            ClosestSegmentBox(s, a, b, out var p, out var q);
            return Vector3.Distance(p, q);
        }
        ClosestSegmentSegment(a, b, s.P0, s.P1, out var c1, out var c2);
        return MathF.Max(0f, Vector3.Distance(c1, c2) - s.Radius);
    }

    // ---- overlap -----------------------------------------------------------------------

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b);
        if (a.Kind == ShapeKind.Box) return SegmentDistance(a, b.P0, b.P1) <= b.Radius;
        if (b.Kind == ShapeKind.Box) return SegmentDistance(b, a.P0, a.P1) <= a.Radius;
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var c1, out var c2);
        float r = a.Radius + b.Radius;
        return Vector3.DistanceSquared(c1, c2) <= r * r;
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ua = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ub = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ea = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> eb = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-5f;
            }
        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2]) };
        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float tv = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tv) > ra + rb) return false;
            }
        }
        return true;
    }

    // ---- rays --------------------------------------------------------------------------

    /// <summary>
    /// First entry of a ray (unit direction) into a shape grown by <paramref name="inflate"/>
    /// (0 for a plain ray, the radius for a swept sphere). A ray starting inside gets no hit.
    /// The normal is the outward surface normal at the entry.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float inflate, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                return RayCapsule(s.P0, s.P1, s.Radius + inflate, origin, dir, out t, out normal);
            default:
                if (inflate <= 0) return RayBox(s, s.Half, origin, dir, out t, out normal);
                return RayRoundedBox(s, inflate, origin, dir, out t, out normal);
        }
    }

    static bool RayBox(in WorldShape box, Vector3 half, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        var o = box.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) { t = 0; normal = default; return false; }
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) { t = 0; normal = default; return false; }
        }
        if (axis < 0 || tMin < 0 || tMax < 0) { t = 0; normal = default; return false; } // inside or behind
        t = tMin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = box.LocalDirToWorld(ln);
        return true;
    }

    /// <summary>A box grown by r is three face-grown boxes and twelve edge capsules.</summary>
    static bool RayRoundedBox(in WorldShape box, float r, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        // Inside the grown box: the sweep starts touching, no hit (as for plain rays). Inside the
        // box itself is asked apart: for a tiny radius, rounding alone is more than the radius.
        var local = box.ToLocal(origin);
        var clamped = Vector3.Clamp(local, -box.Half, box.Half);
        if (local == clamped || Vector3.Distance(local, clamped) < r) { t = 0; normal = default; return false; }
        t = float.PositiveInfinity;
        normal = default;
        var h = box.Half;
        for (int i = 0; i < 3; i++)
        {
            var grown = h + (i == 0 ? new Vector3(r, 0, 0) : i == 1 ? new Vector3(0, r, 0) : new Vector3(0, 0, r));
            if (RayBox(box, grown, origin, dir, out float ti, out var ni) && ti < t) { t = ti; normal = ni; }
        }
        // Edges: along each axis, four parallel edges.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int k = 0; k < 4; k++)
            {
                float s1 = (k & 1) == 0 ? -1 : 1, s2 = (k & 2) == 0 ? -1 : 1;
                Vector3 a, b;
                if (axis == 0) { a = new Vector3(-h.X, s1 * h.Y, s2 * h.Z); b = new Vector3(h.X, s1 * h.Y, s2 * h.Z); }
                else if (axis == 1) { a = new Vector3(s1 * h.X, -h.Y, s2 * h.Z); b = new Vector3(s1 * h.X, h.Y, s2 * h.Z); }
                else { a = new Vector3(s1 * h.X, s2 * h.Y, -h.Z); b = new Vector3(s1 * h.X, s2 * h.Y, h.Z); }
                if (RayCapsule(box.FromLocal(a), box.FromLocal(b), r, origin, dir, out float ti, out var ni) && ti < t) { t = ti; normal = ni; }
            }
        }
        if (float.IsPositiveInfinity(t)) return false;
        // Where faces and edges meet, their pieces are entered at all but the same distance and
        // rounding picks either; the normal of the box point nearest the sphere's centre does not care.
        var centre = origin + dir * t;
        var away = centre - ClosestOnBox(box, centre);
        float gap = away.Length();
        if (gap > r * 0.5f) normal = away / gap;
        return true;
    }

    /// <summary>Ray against the capsule around segment a-b (a sphere when a == b).</summary>
    public static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, origin), origin) < r * r) return false;
        // Solve from a point of the ray well short of the capsule: from far away the quadratic's
        // terms are large and all but cancel, and what is left of them is rounding.
        var ba = b - a;
        float baba = ba.LengthSquared();
        float skip = MathF.Max(Vector3.Dot((a + b) * 0.5f - origin, dir) - 2 * (MathF.Sqrt(baba) * 0.5f + r), 0f);
        origin += dir * skip;
        float best = float.PositiveInfinity;
        if (baba > Eps)
        {
            var oa = origin - a;
            float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(dir, oa), oaoa = oa.LengthSquared();
            float qa = baba - bard * bard;
            if (qa > Eps)
            {
                float qb = baba * rdoa - baoa * bard;
                float qc = baba * oaoa - baoa * baoa - r * r * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0)
                {
                    float tc = (-qb - MathF.Sqrt(h)) / qa;
                    float y = baoa + tc * bard;
                    if (tc >= 0 && y > 0 && y < baba) best = tc;
                }
            }
        }
        if (RaySphere(a, r, origin, dir, out float ts) && ts < best) best = ts;
        if (baba > Eps && RaySphere(b, r, origin, dir, out ts) && ts < best) best = ts;
        if (float.IsPositiveInfinity(best)) return false;
        t = best + skip;
        var p = origin + dir * best;
        normal = Vector3.Normalize(p - ClosestOnSegment(a, b, p));
        return true;
    }

    static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, out float t)
    {
        var oc = origin - c;
        float b = Vector3.Dot(oc, dir);
        float cc = oc.LengthSquared() - r * r;
        float h = b * b - cc;
        t = 0;
        if (h < 0) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0;
    }

    /// <summary>Ray (unit direction) against an axis-aligned box; the entry distance, 0 when starting inside.</summary>
    public static bool RayBounds(in Bounds b, Vector3 origin, Vector3 invDir, float maxDistance)
    {
        float t1 = (b.Min.X - origin.X) * invDir.X, t2 = (b.Max.X - origin.X) * invDir.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (b.Min.Y - origin.Y) * invDir.Y; t2 = (b.Max.Y - origin.Y) * invDir.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (b.Min.Z - origin.Z) * invDir.Z; t2 = (b.Max.Z - origin.Z) * invDir.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 * inf means the ray lies on a slab plane; count it as inside (the exact test decides).
        if (float.IsNaN(tmin) || float.IsNaN(tmax)) return true;
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxDistance;
    }
}
