/*
 * Answers overlap, closest-point, penetration and ray questions about two kinds of world shape:
 * oriented boxes, and round shapes made of a segment P0..P1 with a radius, which act as spheres
 * when the end points coincide. Penetration and Ray pick a routine by shape kind; round shapes are
 * reduced to a segment or a point on it, while box work mostly happens in the box's own axes, with
 * normals turned back to world space. Nothing is stored between calls. Contact and ray results
 * mean something only when the method returns true.
 */
using System.Numerics;

namespace Kiln;

/// <summary>Overlap, penetration and ray tests between world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared mostly with squared lengths, so a segment shorter than about 3e-5 counts as a
    /// point.
    /// </summary>
    const float Epsilon = 1e-9f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A sphere's segment has no length, and dividing by len2 would then give NaN.
        if (len2 < Epsilon) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of segments p0..p1 and q0..q1.</summary>
    public static void ClosestBetweenSegments(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a < Epsilon && e < Epsilon) { onP = p0; onQ = q0; return; }
        if (a < Epsilon)
        {
            s = 0;
            // The first segment is a point here, so this just projects p0 onto the second segment.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e < Epsilon)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments have a denominator near zero and many equally close pairs, so
                // s = 0 is taken and t follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // t was solved for an s already clamped. Once t itself is clamped to an end, that
                // s is no longer the best one, so p0..p1 is projected again onto the chosen end
                // point of q.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        onP = p0 + d1 * s;
        onQ = q0 + d2 * t;
    }

    /// <summary>The point of segment a..b (box-local) nearest to a box of half size h centred at the origin.</summary>
    static Vector3 SegmentPointNearestBox(Vector3 a, Vector3 b, Vector3 h)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < Epsilon) return a;
        // Alternating projection between two convex sets converges on a closest pair; a few rounds are plenty here.
        var t = Math.Clamp(Vector3.Dot(-a, ab) / len2, 0f, 1f);
        for (var i = 0; i < 6; i++)
        {
            // Each round clamps the current segment point into the box, then projects the result
            // back onto the segment. The loop stops early when t barely moves.
            var q = Vector3.Clamp(a + ab * t, -h, h);
            var nt = Math.Clamp(Vector3.Dot(q - a, ab) / len2, 0f, 1f);
            if (MathF.Abs(nt - t) < 1e-5f) { t = nt; break; }
            t = nt;
        }
        return a + ab * t;
    }

    /// <summary>The point of a round shape's segment nearest to a box, in world space.</summary>
    static Vector3 SegmentPointNearestBox(in WorldShape round, in WorldShape box)
    {
        // Both ends go into box space, where the box is axis-aligned and a plain clamp finds its
        // nearest point.
        var local = SegmentPointNearestBox(box.ToLocal(round.P0), box.ToLocal(round.P1), box.HalfSize);
        return box.ToWorld(local);
    }

    // ---- sphere queries -------------------------------------------------------------------------

    public static bool OverlapsSphere(in WorldShape s, Vector3 c, float r)
    {
        if (s.Kind == ShapeKind.Round)
        {
            var rr = r + s.Radius;
            // Comparing squares avoids a root, and the <= makes exact touching count as overlap.
            return Vector3.DistanceSquared(c, ClosestOnSegment(s.P0, s.P1, c)) <= rr * rr;
        }
        var q = s.ToLocal(c);
        return Vector3.DistanceSquared(q, Vector3.Clamp(q, -s.HalfSize, s.HalfSize)) <= r * r;
    }

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
            return s.ToWorld(Vector3.Clamp(s.ToLocal(p), -s.HalfSize, s.HalfSize));
        var axis = ClosestOnSegment(s.P0, s.P1, p);
        var d = p - axis;
        var len = d.Length();
        // A point inside or on the surface is returned unchanged, which also keeps a zero len out
        // of the division.
        return len <= s.Radius ? p : axis + d * (s.Radius / len);
    }

    // ---- penetration (body pushed out of a static shape) -----------------------------------------

    /// <summary>
    /// How far <paramref name="body"/> must move along <paramref name="normal"/> (pointing from the other shape
    /// towards the body) to leave <paramref name="other"/>. Reports touching contacts up to
    /// <paramref name="tolerance"/> apart with a small negative depth.
    /// </summary>
    public static bool Penetration(in WorldShape body, in WorldShape other, float tolerance, out Vector3 normal, out float depth)
    {
        if (body.Kind == ShapeKind.Round && other.Kind == ShapeKind.Round)
        {
            ClosestBetweenSegments(body.P0, body.P1, other.P0, other.P1, out var pb, out var po);
            return RoundContact(pb, body.Radius, po, other.Radius, tolerance, out normal, out depth);
        }
        if (body.Kind == ShapeKind.Round)
        {
            var p = SegmentPointNearestBox(body, other);
            return SphereBoxContact(p, body.Radius, other, tolerance, out normal, out depth);
        }
        if (other.Kind == ShapeKind.Round)
        {
            var p = SegmentPointNearestBox(other, body);
            var hit = SphereBoxContact(p, other.Radius, body, tolerance, out normal, out depth);
            // The sphere test gives a normal from the box to the sphere, but here the box is the
            // body, so it is flipped to point from other to body.
            normal = -normal;
            return hit;
        }
        return BoxBoxContact(body, other, tolerance, out normal, out depth);
    }

    static bool RoundContact(Vector3 pb, float rb, Vector3 po, float ro, float tolerance, out Vector3 normal, out float depth)
    {
        var d = pb - po;
        var dist = d.Length();
        depth = rb + ro - dist;
        // With radii of 0.5 each, centres 1.01 apart and a tolerance of 0.02, depth is -0.01 and
        // the contact is still reported; at a gap of 0.02 or more it is not.
        if (depth <= -tolerance) { normal = default; return false; }
        // Coinciding points give no direction, so up is used instead of dividing by zero.
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        return true;
    }

    /// <summary>Sphere (c, r) against a box; the normal points from the box towards the sphere.</summary>
    static bool SphereBoxContact(Vector3 c, float r, in WorldShape box, float tolerance, out Vector3 normal, out float depth)
    {
        var q = box.ToLocal(c);
        var h = box.HalfSize;
        var clamped = Vector3.Clamp(q, -h, h);
        var diff = q - clamped;
        var dist2 = diff.LengthSquared();
        // A squared distance of practically zero means the centre is in the box or on its surface,
        // where diff gives no usable direction.
        if (dist2 > 1e-12f)
        {
            var reach = r + tolerance;
            if (dist2 >= reach * reach) { normal = default; depth = 0; return false; }
            var dist = MathF.Sqrt(dist2);
            depth = r - dist;
            normal = box.ToWorldDirection(diff / dist);
            return true;
        }
        // Centre inside the box: leave through the nearest face.
        var gap = h - Vector3.Abs(q);
        Vector3 local;
        float inside;
        // For half size (1, 1, 1) and a centre at (0.2, 0.9, 0) the gaps are 0.8, 0.1 and 1, so
        // the way out is +Y and depth is 0.1 + r. Ties prefer X, then Y.
        if (gap.X <= gap.Y && gap.X <= gap.Z) { inside = gap.X; local = new Vector3(q.X < 0 ? -1 : 1, 0, 0); }
        else if (gap.Y <= gap.Z) { inside = gap.Y; local = new Vector3(0, q.Y < 0 ? -1 : 1, 0); }
        else { inside = gap.Z; local = new Vector3(0, 0, q.Z < 0 ? -1 : 1); }
        depth = inside + r;
        normal = box.ToWorldDirection(local);
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes; the normal points from <paramref name="other"/> to <paramref name="body"/>.</summary>
    static bool BoxBoxContact(in WorldShape body, in WorldShape other, float tolerance, out Vector3 normal, out float depth)
    {
        var between = body.Center - other.Center;
        normal = default;
        // Starts at the maximum so that the first axis tested replaces it.
        depth = float.MaxValue;
        Span<Vector3> a = [other.AxisX, other.AxisY, other.AxisZ];
        Span<Vector3> b = [body.AxisX, body.AxisY, body.AxisZ];
        for (var i = 0; i < 3; i++)
        {
            // One separating axis settles the matter, so the loops leave at once; normal and depth
            // may then hold values from an earlier axis.
            if (!TryAxis(a[i], body, other, between, tolerance, 1f, ref normal, ref depth)) return false;
            if (!TryAxis(b[i], body, other, between, tolerance, 1f, ref normal, ref depth)) return false;
        }
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                var len = axis.Length();
                if (len < 1e-4f) continue; // parallel edges: the face axes already cover them
                // Edge axes win only when clearly shallower, so resting boxes keep face normals.
                if (!TryAxis(axis / len, body, other, between, tolerance, 1.05f, ref normal, ref depth)) return false;
            }
        return true;
    }

    static bool TryAxis(Vector3 axis, in WorldShape body, in WorldShape other, Vector3 between, float tolerance, float bias,
        ref Vector3 normal, ref float depth)
    {
        // The axis must have unit length, or the overlap would not be a distance.
        var ra = Project(other, axis);
        var rb = Project(body, axis);
        var dist = Vector3.Dot(between, axis);
        var overlap = ra + rb - MathF.Abs(dist);
        if (overlap <= -tolerance) return false;
        // Keeps the axis of least overlap. Against a face depth of 1, an edge overlap of 0.97
        // becomes 1.0185 and loses, while 0.95 becomes 0.9975 and wins; the unscaled overlap is
        // what gets stored.
        if (overlap * bias < depth)
        {
            depth = overlap;
            // An axis and its opposite separate equally well, so the sign is chosen to point from
            // other towards body.
            normal = dist < 0 ? -axis : axis;
        }
        // True means only that this axis does not separate the boxes, whether or not it became the
        // best one.
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis. Half size (1, 2, 3) in an unrotated box on
    /// axis (0.6, 0.8, 0) gives 0.6 + 1.6 = 2.2.
    /// </summary>
    static float Project(in WorldShape box, Vector3 axis) =>
        box.HalfSize.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfSize.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfSize.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    // ---- rays -----------------------------------------------------------------------------------

    /// <summary>First hit of the ray (unit direction) on the shape at distance 0..maxDistance; a ray starting inside misses.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The routines below write these only on a hit, so a miss leaves zeros.
        distance = 0;
        normal = default;
        return s.Kind == ShapeKind.Box
            ? RayBox(s, origin, dir, maxDistance, ref distance, ref normal)
            : RayRound(s, origin, dir, maxDistance, ref distance, ref normal);
    }

    static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, ref float distance, ref Vector3 normal)
    {
        var o = s.ToLocal(origin);
        // A direction is only rotated into box axes, not shifted by the centre as a point would
        // be.
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        var h = s.HalfSize;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        var hitAxis = -1;
        var hitSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = h[i];
            // A ray parallel to this pair of faces either runs outside them and misses, or is not
            // limited by them; dividing by di would blow up.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            // Moving in the positive direction enters through the negative face, hence -1; the
            // swap below marks the opposite case.
            var sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            // The ray is inside the box only once it has entered all three slabs, so the latest
            // entry is the hit and its axis gives the normal. With half size 1, o.X = -3 and d.X =
            // 1, t1 is 2 and t2 is 4.
            if (t1 > tMin) { tMin = t1; hitAxis = i; hitSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // A negative tMin means the ray started inside or the box lies behind it; no hit axis is
        // left when the direction is almost zero.
        if (hitAxis < 0 || tMin < 0 || tMin > maxDistance) return false;
        var local = Vector3.Zero;
        local[hitAxis] = hitSign;
        distance = tMin;
        normal = s.ToWorldDirection(local);
        return true;
    }

    static bool RayRound(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, ref float distance, ref Vector3 normal)
    {
        var r = s.Radius;
        var ba = s.P1 - s.P0;
        var oa = origin - s.P0;
        var baba = ba.LengthSquared();
        var t = float.PositiveInfinity;
        if (baba > Epsilon)
        {
            // Side of the capsule: the infinite cylinder, kept where the hit lies between the end points.
            var bard = Vector3.Dot(ba, dir);
            var baoa = Vector3.Dot(ba, oa);
            // Close to zero when the ray runs along the capsule's axis; the side is then skipped
            // and the end spheres decide. This relies on dir having unit length.
            var a = baba - bard * bard;
            var b = baba * Vector3.Dot(dir, oa) - baoa * bard;
            var c = baba * oa.LengthSquared() - baoa * baoa - r * r * baba;
            // b is half the usual linear coefficient, so the factors 4 and 2 of the quadratic
            // formula drop out.
            var disc = b * b - a * c;
            if (a > Epsilon && disc >= 0)
            {
                var tc = (-b - MathF.Sqrt(disc)) / a;
                // Position along the segment scaled by its squared length, so the ends lie at 0
                // and baba.
                var y = baoa + tc * bard;
                if (y > 0 && y < baba) t = tc;
            }
        }
        // A negative side hit is kept in t on purpose: the end spheres are then not tried, and the
        // range check below turns it into a miss.
        if (float.IsPositiveInfinity(t))
        {
            t = RaySphere(origin, dir, s.P0, r);
            if (baba > Epsilon) t = MathF.Min(t, RaySphere(origin, dir, s.P1, r));
        }
        // Written as a negation so that NaN is rejected too.
        if (!(t >= 0) || float.IsPositiveInfinity(t) || t > maxDistance) return false;
        distance = t;
        var p = origin + dir * t;
        var n = p - ClosestOnSegment(s.P0, s.P1, p);
        // With a radius near zero the hit point lies on the segment itself, so the normal faces
        // back along the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    /// <summary>
    /// Distance to the near intersection, or infinity for none, which lets the caller take a plain
    /// minimum. From 5 units away straight at a radius of 1, b = -5, c = 24 and disc = 1, giving 4.
    /// An origin inside makes the near root negative and so counts as no hit.
    /// </summary>
    static float RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float r)
    {
        var oc = origin - center;
        var b = Vector3.Dot(oc, dir);
        var c = oc.LengthSquared() - r * r;
        var disc = b * b - c;
        if (disc < 0) return float.PositiveInfinity;
        var t = -b - MathF.Sqrt(disc);
        return t >= 0 ? t : float.PositiveInfinity;
    }
}
