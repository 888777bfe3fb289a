/*
 * Answers geometric questions about colliders by switching on their kind, with whatever is neither
 * sphere nor capsule treated as an oriented box. A sphere sweep becomes a ray against the same
 * shape grown by the sweep radius, and box work is done in the box's own space with normals
 * rotated back. Ray directions must have unit length, because the sphere and capsule equations
 * leave out the squared length of the direction. The output distance and normal mean something
 * only when the method returns true. The class holds no state and reads the collider's world pose
 * and sizes as they stand, so those must be current before a call.
 */
using System.Numerics;
using Jitter2.Collision;

namespace Pebblewick.Engine.Physics;

/// <summary>
/// Exact ray, sphere-sweep and closest-point tests against one collider, worked out in closed
/// form from the collider's world data. A ray or sweep that starts inside a shape does not hit it.
/// </summary>
internal static class ShapeQueries
{
    /// <summary>Ray (unit direction) against the collider; t in [0, maxT).</summary>
    public static bool Ray(Collider c, in Vector3 o, in Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        switch (c.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(c.WPos, c.WRadius, o, d, maxT, out t, out normal);
            case ShapeKind.Capsule: return RayCapsule(c.WPos - c.Axis * c.HalfSegment, c.WPos + c.Axis * c.HalfSegment, c.WRadius, o, d, maxT, out t, out normal);
            default: return RayBox(c, c.Half, o, d, maxT, out t, out normal);
        }
    }

    /// <summary>A sphere of <paramref name="radius"/> swept along the ray against the collider.</summary>
    public static bool Sweep(Collider c, in Vector3 o, in Vector3 d, float radius, float maxT, out float t, out Vector3 normal)
    {
        switch (c.Kind)
        {
            // Growing the radius moves the surface out to where the swept sphere's centre would be
            // at contact, so t is the distance the centre travels.
            case ShapeKind.Sphere: return RaySphere(c.WPos, c.WRadius + radius, o, d, maxT, out t, out normal);
            case ShapeKind.Capsule: return RayCapsule(c.WPos - c.Axis * c.HalfSegment, c.WPos + c.Axis * c.HalfSegment, c.WRadius + radius, o, d, maxT, out t, out normal);
            default: return SweepBox(c, o, d, radius, maxT, out t, out normal);
        }
    }

    public static Vector3 ClosestPoint(Collider c, Vector3 p)
    {
        switch (c.Kind)
        {
            case ShapeKind.Sphere: return TowardCentre(p, c.WPos, c.WRadius);
            case ShapeKind.Capsule:
                return TowardCentre(p, ClosestOnSegment(c.WPos - c.Axis * c.HalfSegment, c.WPos + c.Axis * c.HalfSegment, p), c.WRadius);
            default:
                var inv = Quaternion.Conjugate(c.WRot);
                var lp = Vector3.Transform(p - c.WPos, inv);
                // The clamp leaves a point inside the box unchanged, so it comes back as its own
                // closest point, as it does for the other shapes.
                var cl = Vector3.Clamp(lp, -c.Half, c.Half);
                return c.WPos + Vector3.Transform(cl, c.WRot);
        }
    }

    /// <summary>Exact overlap of two colliders (spheres in closed form, the rest by Jitter2's support-map test).</summary>
    public static bool Overlap(Collider a, Collider b)
    {
        // If the sphere's centre lies inside the other shape, the closest point is the centre
        // itself and the distance is zero. Exact touching counts as overlap.
        if (a.Kind == ShapeKind.Sphere) return Vector3.DistanceSquared(ClosestPoint(b, a.WPos), a.WPos) <= a.WRadius * a.WRadius;
        if (b.Kind == ShapeKind.Sphere) return Vector3.DistanceSquared(ClosestPoint(a, b.WPos), b.WPos) <= b.WRadius * b.WRadius;
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            // Two capsules overlap when their core segments come within the sum of the radii.
            SegmentClosest(a.WPos - a.Axis * a.HalfSegment, a.WPos + a.Axis * a.HalfSegment,
                b.WPos - b.Axis * b.HalfSegment, b.WPos + b.Axis * b.HalfSegment, out var pa, out var pb);
            float r = a.WRadius + b.WRadius;
            return Vector3.DistanceSquared(pa, pb) <= r * r;
        }
        // Reached only when neither collider is a sphere and at least one is not a capsule; both
        // must have their QueryShape by now.
        var sa = a.QueryShape!;
        var sb = b.QueryShape!;
        var qa = Jx.J(a.WRot);
        var qb = Jx.J(b.WRot);
        var pa2 = Jx.J(a.WPos);
        var pb2 = Jx.J(b.WPos);
        return NarrowPhase.Overlap(sa, sb, qa, qb, pa2, pb2);
    }

    private static Vector3 TowardCentre(Vector3 p, Vector3 centre, float r)
    {
        var d = p - centre;
        float l2 = d.LengthSquared();
        // Also keeps the division below from seeing zero, since a point at the centre always
        // returns here.
        if (l2 <= r * r) return p;
        return centre + d * (r / MathF.Sqrt(l2));
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // A segment shorter than about 1e-6 counts as a point, which avoids dividing by a
        // vanishing length.
        if (l2 < 1e-12f) return a;
        float s = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * s;
    }

    private static void SegmentClosest(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // For nearly parallel segments the denominator vanishes, so s starts at 0 and t is
                // fitted to it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves 0..1 it is pinned to that end and s is solved again for it. For
                // (0,0,0)-(2,0,0) and (3,1,0)-(3,3,0), t comes out as -0.5, becomes 0, and s
                // clamps to 1, giving (2,0,0) and (3,1,0).
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static bool RaySphere(Vector3 centre, float r, in Vector3 o, in Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        var oc = o - centre;
        float b = Vector3.Dot(oc, d);
        float c = oc.LengthSquared() - r * r;
        t = 0f;
        normal = default;
        if (c <= 0f || b > 0f) return false; // inside, or moving away
        // With the start outside and b not positive, both roots are at least zero and the smaller
        // is the entry. From (-3,0,0) along +X at a unit sphere on the origin: b = -3, c = 8, h =
        // 1, t = 2.
        float h = b * b - c;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        if (t >= maxT) return false;
        normal = (o + d * t - centre) / r;
        return true;
    }

    public static bool RayCapsule(Vector3 a, Vector3 b, float r, in Vector3 o, in Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var ba = b - a;
        var oa = o - a;
        float baba = Vector3.Dot(ba, ba);
        // Must come first: a ray starting between the ends could otherwise hit an end sphere from
        // within the capsule.
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, o), o) <= r * r) return false;
        float best = maxT;
        bool hit = false;
        if (baba > 1e-12f)
        {
            float bard = Vector3.Dot(ba, d);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(d, oa);
            float oaoa = Vector3.Dot(oa, oa);
            float qa = baba - bard * bard;
            // A ray almost parallel to the axis would divide by nearly zero here, so only the end
            // spheres are tested for it.
            if (qa > 1e-9f * baba)
            {
                float qb = baba * rdoa - baoa * bard;
                float qc = baba * oaoa - baoa * baoa - r * r * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(h)) / qa;
                    float y = baoa + tc * bard;
                    // y is the position along the axis scaled by the segment's length, so 0..baba
                    // is the straight part; beyond it the end spheres decide.
                    if (tc >= 0f && tc < best && y > 0f && y < baba) { best = tc; hit = true; }
                }
            }
        }
        // Passing best as the limit lets an end sphere win only when it is strictly nearer.
        if (RaySphere(a, r, o, d, best, out float ts, out _)) { best = ts; hit = true; }
        if (baba > 1e-12f && RaySphere(b, r, o, d, best, out ts, out _)) { best = ts; hit = true; }
        if (!hit) return false;
        t = best;
        var p = o + d * t;
        normal = Vector3.Normalize(p - ClosestOnSegment(a, b, p));
        return true;
    }

    private static bool RayBox(Collider c, Vector3 half, in Vector3 o, in Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(c.WRot);
        var lo = Vector3.Transform(o - c.WPos, inv);
        // Rotation keeps lengths, so a distance found in box space is also the world distance.
        var ld = Vector3.Transform(d, inv);
        if (!LocalRayBox(half, lo, ld, maxT, out t, out var ln)) { normal = default; return false; }
        normal = Vector3.Transform(ln, c.WRot);
        return true;
    }

    private static bool LocalRayBox(Vector3 h, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        t = 0f;
        normal = default;
        // Intersects the ray's intervals between each pair of faces: the latest entry is the hit.
        // With half size 1, from (-3,0,0) along +X, X gives 2..4 and the other axes only check the
        // start, so t = 2 with normal (-1,0,0).
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            // A ray moving in the negative direction enters through the high face, so the normal's
            // sign flips along with the swap.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0f || tmin >= maxT) return false; // starts inside or behind
        t = tmin;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    private static bool SweepBox(Collider c, in Vector3 o, in Vector3 d, float radius, float maxT, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(c.WRot);
        var lo = Vector3.Transform(o - c.WPos, inv);
        var ld = Vector3.Transform(d, inv);
        var h = c.Half;
        normal = default;
        t = 0f;
        // Already touching at the start: not a hit, as for rays that start inside.
        if (Vector3.DistanceSquared(Vector3.Clamp(lo, -h, h), lo) <= radius * radius) return false;
        if (!LocalRayBox(h + new Vector3(radius), lo, ld, maxT, out float te, out var ln)) return false;
        var p = lo + ld * te;
        // Counts the axes on which the entry point lies beyond the original box. With half size 1
        // and radius 0.5, (-1.5,0.2,0) gives one, a flat face where the grown box is exact;
        // (-1.5,1.3,0) gives two, where the true surface is rounded.
        int outside = (MathF.Abs(p.X) > h.X ? 1 : 0) + (MathF.Abs(p.Y) > h.Y ? 1 : 0) + (MathF.Abs(p.Z) > h.Z ? 1 : 0);
        if (outside <= 1)
        {
            t = te;
            normal = Vector3.Transform(ln, c.WRot);
            return true;
        }
        // Near an edge or corner of the grown box: the rounded part is the union of edge capsules.
        float best = maxT;
        bool hit = false;
        Vector3 bestN = default;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int k = 0; k < 4; k++)
            {
                // The two bits of k pick the signs of the other two axes, giving the four edges
                // parallel to this one.
                float s1 = (k & 1) == 0 ? -1f : 1f, s2 = (k & 2) == 0 ? -1f : 1f;
                Vector3 a, b;
                switch (axis)
                {
                    case 0: a = new Vector3(-h.X, s1 * h.Y, s2 * h.Z); b = new Vector3(h.X, s1 * h.Y, s2 * h.Z); break;
                    case 1: a = new Vector3(s1 * h.X, -h.Y, s2 * h.Z); b = new Vector3(s1 * h.X, h.Y, s2 * h.Z); break;
                    default: a = new Vector3(s1 * h.X, s2 * h.Y, -h.Z); b = new Vector3(s1 * h.X, s2 * h.Y, h.Z); break;
                }
                if (RayCapsule(a, b, radius, lo, ld, best, out float tc, out var nc)) { best = tc; bestN = nc; hit = true; }
            }
        }
        // The path only clipped the grown box's sharp corner and passed outside the rounding.
        if (!hit) return false;
        t = best;
        normal = Vector3.Transform(bestN, c.WRot);
        return true;
    }
}
