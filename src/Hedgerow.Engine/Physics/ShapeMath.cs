/*
 * Tests a sphere or ray against a box, sphere or capsule and finds where they meet, keeping no
 * state. Cast first checks the start for overlap through WorldShape.ClosestPoint, then grows the
 * shape by the sphere's radius, so the sweep becomes a ray test by RaySphere, RayCapsule or
 * RayRoundedBox. The rounded box is itself put together from RayAabb and RayCapsule. From the hit
 * distance Cast then derives normal and contact point. Directions must have unit length, and a
 * distance means something only when its test returned true.
 */
using System.Numerics;

namespace Hedgerow.Engine.Physics;

/// <summary>Exact casts and overlaps of a sphere (radius 0 is a ray) against our primitives.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with plain lengths and with squared ones: against len2 it cuts off segments shorter
    /// than about 0.0003.
    /// </summary>
    private const float Epsilon = 1e-7f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // So short a segment would make the division below blow up, so a stands for all of it.
        if (len2 < Epsilon) return a;
        // From (0,0,0) to (4,0,0), a p of (6,1,0) gives 24 / 16 = 1.5, clamped to 1, which is b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Whether the shape and a sphere of radius r at c touch or overlap.</summary>
    public static bool OverlapsSphere(in WorldShape s, Vector3 c, float r)
    {
        var q = s.ClosestPoint(c);
        return Vector3.DistanceSquared(q, c) <= r * r;
    }

    /// <summary>
    /// Casts a sphere of radius r from o along unit d up to maxDistance. A start inside the swept volume
    /// reports startsInside with distance 0. Point and normal are on the shape's surface.
    /// </summary>
    public static bool Cast(in WorldShape s, Vector3 o, Vector3 d, float r, float maxDistance,
        out float distance, out Vector3 point, out Vector3 normal, out bool startsInside)
    {
        distance = 0f;
        point = default;
        normal = default;
        startsInside = false;
        var closest = s.ClosestPoint(o);
        // Has to precede the ray tests, since RaySphere reports no hit from inside. There is no
        // entry face here, so the normal just opposes the motion, and maxDistance plays no part.
        if (Vector3.DistanceSquared(closest, o) <= r * r)
        {
            startsInside = true;
            point = closest;
            normal = -d;
            return true;
        }

        float t;
        // The moving sphere touches the shape when its centre reaches the shape grown by r, so
        // each case casts a plain ray at that.
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(o, d, s.Center, s.Radius + r, out t)) return false;
                break;
            case ShapeKind.Capsule:
                if (!RayCapsule(o, d, s.SegmentA, s.SegmentB, s.Radius + r, out t)) return false;
                break;
            default:
                // In the box's own frame the box is axis-aligned around the origin. Rotation keeps
                // lengths, so t holds in world space too; the conjugate is the inverse only for a
                // unit quaternion.
                var inv = Quaternion.Conjugate(s.Rotation);
                var lo = Vector3.Transform(o - s.Center, inv);
                var ld = Vector3.Transform(d, inv);
                if (!RayRoundedBox(lo, ld, s.HalfExtents, r, out t)) return false;
                break;
        }
        if (t > maxDistance) return false;

        distance = t;
        var c = o + d * t;
        var q = CoreClosest(s, c);
        var n = c - q;
        float len = n.Length();
        // At contact the sphere's centre c is r away from the surface, so n points along the
        // normal. For a ray the gap is about zero and gives no direction, hence SurfaceNormal.
        if (len > 1e-5f) normal = n / len;
        else normal = SurfaceNormal(s, c);
        point = r > 0f ? c - normal * r : c;
        return true;
    }

    /// <summary>Closest point of the shape's core: the centre, the segment, or the solid box.</summary>
    private static Vector3 CoreClosest(in WorldShape s, Vector3 p)
    {
        // Spheres and capsules yield a point on their surface even for a p inside: radius 2 at the
        // origin and p (0,5,0) give (0,2,0).
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var d = p - s.Center;
                float len = d.Length();
                return len < 1e-9f ? s.Center : s.Center + d * (s.Radius / len);
            }
            case ShapeKind.Capsule:
            {
                var a = ClosestOnSegment(s.SegmentA, s.SegmentB, p);
                var d = p - a;
                float len = d.Length();
                return len < 1e-9f ? a : a + d * (s.Radius / len);
            }
            default:
                return s.ClosestPoint(p);
        }
    }

    private static Vector3 SurfaceNormal(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return SafeNormalize(p - s.Center);
            case ShapeKind.Capsule:
                return SafeNormalize(p - ClosestOnSegment(s.SegmentA, s.SegmentB, p));
            default:
                var local = Vector3.Transform(p - s.Center, Quaternion.Conjugate(s.Rotation));
                var h = s.HalfExtents;
                // Offsets are weighed against the half sizes to pick the face: sizes (2,1,1) and
                // local (1,1,0.5) give 0.5, 1 and 0.5, so Y wins. Ties favour X, then Y.
                float ax = MathF.Abs(local.X) / MathF.Max(h.X, Epsilon);
                float ay = MathF.Abs(local.Y) / MathF.Max(h.Y, Epsilon);
                float az = MathF.Abs(local.Z) / MathF.Max(h.Z, Epsilon);
                Vector3 n;
                if (ax >= ay && ax >= az) n = new Vector3(MathF.Sign(local.X), 0, 0);
                else if (ay >= az) n = new Vector3(0, MathF.Sign(local.Y), 0);
                else n = new Vector3(0, 0, MathF.Sign(local.Z));
                return Vector3.Transform(n, s.Rotation);
        }
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        // A vector too short to have a direction yields up instead of NaN.
        return len < 1e-9f ? Vector3.UnitY : v / len;
    }

    /// <summary>First entry of the ray into a sphere; false when the ray starts inside or misses.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float radius, out float t)
    {
        t = 0f;
        var m = o - c;
        // Solves t² + 2bt + cc = 0, which relies on d being a unit vector. From (0,0,-5) along +Z
        // at a unit sphere on the origin: b = -5, cc = 24, disc = 1, t = 5 - 1 = 4.
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - radius * radius;
        // Outside and heading away, so any crossing lies behind the start.
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        // From inside, cc is negative and the root outweighs b, so t is negative and the answer
        // false.
        return t >= 0f;
    }

    /// <summary>First entry of the ray into a capsule: its cylinder or either end sphere, whichever comes first.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float radius, out float t)
    {
        // Lets the first hit win the comparisons below; on a miss it stays in t.
        t = float.MaxValue;
        bool hit = false;
        var ab = b - a;
        float h = ab.Length();
        if (h > Epsilon)
        {
            var u = ab / h;
            var m = o - a;
            // Removing the parts along the axis leaves a ray against a circle. Ends (0,-1,0) and
            // (0,1,0), radius 0.5, ray from (-3,0,0) along +X: qa = 1, qb = -3, qc = 8.75, tc =
            // 2.5.
            var mp = m - Vector3.Dot(m, u) * u;
            var np = d - Vector3.Dot(d, u) * u;
            float qa = np.LengthSquared();
            // A ray nearly parallel to the axis is left to the end spheres, as qa would be too
            // small a divisor.
            if (qa > Epsilon)
            {
                float qb = Vector3.Dot(mp, np);
                float qc = mp.LengthSquared() - radius * radius;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    // The quadratic describes an endless cylinder; hits beyond either end are left
                    // to the spheres.
                    float axial = Vector3.Dot(m + d * tc, u);
                    if (tc >= 0f && axial >= 0f && axial <= h)
                    {
                        t = tc;
                        hit = true;
                    }
                }
            }
        }
        if (RaySphere(o, d, a, radius, out var ta) && ta < t) { t = ta; hit = true; }
        if (RaySphere(o, d, b, radius, out var tb) && tb < t) { t = tb; hit = true; }
        return hit;
    }

    /// <summary>Slab test against an axis-aligned box; entry distance, false when missed or starting inside.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter)
    {
        // Starting at 0 rules out boxes behind the origin, and makes a start inside return true
        // with distance 0.
        float tmin = 0f;
        float tmax = float.MaxValue;
        tEnter = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            // From -5 at speed 1, the slab -1..1 spans 4 to 6. The ray is in the box only while
            // inside all three spans, so an empty overlap is a miss.
            float t1 = (lo - oi) * inv;
            float t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        tEnter = tmin;
        return true;
    }

    /// <summary>
    /// The box grown by r with rounded edges is the union of three boxes grown along one axis each
    /// and twelve edge capsules; the first entry into any of them is the entry into the whole.
    /// </summary>
    public static bool RayRoundedBox(Vector3 o, Vector3 d, Vector3 h, float r, out float t)
    {
        if (r <= 0f) return RayAabb(o, d, -h, h, out t);
        t = float.MaxValue;
        // Quick rejection only: this box's sharp corners stick out past the rounded ones, so its
        // entry distance is dropped.
        if (!RayAabb(o, d, -h - new Vector3(r), h + new Vector3(r), out _)) return false;
        bool hit = false;
        for (int axis = 0; axis < 3; axis++)
        {
            var grow = axis == 0 ? new Vector3(r, 0, 0) : axis == 1 ? new Vector3(0, r, 0) : new Vector3(0, 0, r);
            if (RayAabb(o, d, -h - grow, h + grow, out var tb) && tb < t) { t = tb; hit = true; }
        }
        for (int axis = 0; axis < 3; axis++)
        {
            for (int corner = 0; corner < 4; corner++)
            {
                // The two bits of corner pick one of the four edges along this axis: corner 2
                // gives s1 = -1, s2 = 1. The capsules' end spheres also round the box's corners.
                float s1 = (corner & 1) == 0 ? -1f : 1f;
                float s2 = (corner & 2) == 0 ? -1f : 1f;
                Vector3 a, b;
                switch (axis)
                {
                    case 0:
                        a = new Vector3(-h.X, s1 * h.Y, s2 * h.Z);
                        b = new Vector3(h.X, s1 * h.Y, s2 * h.Z);
                        break;
                    case 1:
                        a = new Vector3(s1 * h.X, -h.Y, s2 * h.Z);
                        b = new Vector3(s1 * h.X, h.Y, s2 * h.Z);
                        break;
                    default:
                        a = new Vector3(s1 * h.X, s2 * h.Y, -h.Z);
                        b = new Vector3(s1 * h.X, s2 * h.Y, h.Z);
                        break;
                }
                if (RayCapsule(o, d, a, b, r, out var tc) && tc < t) { t = tc; hit = true; }
            }
        }
        return hit;
    }
}
