/*
 * Finds where two world shapes touch and where a ray first enters one, keeping no state between
 * calls. Contact picks a test by kind: two round shapes compare the closest points of their
 * segments, a round shape and a box work from the segment point nearest the box, and two boxes
 * look for a separating axis. PhysicsWorld moves a body by -Separation along Normal, so the three
 * tests must agree on sign and direction. Raycast uses a slab test for boxes and a cylinder with
 * two caps for the rest.
 */
using System.Numerics;

namespace ReamRunner.Engine.Physics;

/// <summary>How two shapes touch: <see cref="Normal"/> points from the second shape to the first.</summary>
internal struct ContactData
{
    public Vector3 Normal;
    /// <summary>
    /// Mid-gap or mid-overlap for two round shapes, but on the box surface for round against box.
    /// </summary>
    public Vector3 Point;

    /// <summary>Distance between the surfaces; negative when they overlap (the penetration depth).</summary>
    public float Separation;
}

/// <summary>Contact and ray tests between world shapes. Spheres are capsules with a zero-length segment.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with lengths in some places and squared lengths in others; against a squared length
    /// it means 0.001 units.
    /// </summary>
    private const float Epsilon = 1e-6f;
    /// <summary>
    /// Each step keeps two thirds of the range, so 24 steps leave about 0.00006 of the segment's
    /// length.
    /// </summary>
    private const int SegmentSearchSteps = 24;
    // Edge axes must beat face axes by this much, so resting boxes push out along a face.
    private const float FaceAxisBias = 1e-4f;

    /// <summary>True when the shapes are closer than <paramref name="margin"/> (0: overlapping).</summary>
    public static bool Contact(in WorldShape a, in WorldShape b, float margin, out ContactData contact)
    {
        bool aBox = a.Kind == ShapeKind.Box, bBox = b.Kind == ShapeKind.Box;
        if (aBox && bBox) return BoxBox(a, b, margin, out contact);
        if (!aBox && !bBox) return RoundRound(a, b, margin, out contact);
        if (bBox) return RoundBox(a, b, margin, out contact);
        // The test wants the round shape first, so the swapped result needs its normal turned back
        // to point from b to a.
        bool hit = RoundBox(b, a, margin, out contact);
        contact.Normal = -contact.Normal;
        return hit;
    }

    /// <summary>
    /// The surfaces are as far apart as the closest segment points less both radii. Radii of 1 and
    /// points 1.5 apart give a separation of -0.5 and a contact point 0.75 from pb.
    /// </summary>
    private static bool RoundRound(in WorldShape a, in WorldShape b, float margin, out ContactData contact)
    {
        ClosestPointsOnSegments(a.A, a.B, b.A, b.B, out var pa, out var pb);
        var d = pa - pb;
        float dist = d.Length();
        contact = default;
        contact.Separation = dist - a.Radius - b.Radius;
        if (contact.Separation >= margin) return false;
        // Segments that cross give no direction, so up stands in and a division by almost zero is
        // avoided.
        contact.Normal = dist > Epsilon ? d / dist : Vector3.UnitY;
        contact.Point = pb + contact.Normal * (b.Radius + contact.Separation * 0.5f);
        return true;
    }

    /// <summary>
    /// While the segment stays outside the box, the normal runs from the box's closest point to it.
    /// Once it reaches inside, that distance is zero and a face has to supply the normal.
    /// </summary>
    private static bool RoundBox(in WorldShape round, in WorldShape box, float margin, out ContactData contact)
    {
        contact = default;
        var p = round.A == round.B ? round.A : ClosestSegmentPointToBox(round.A, round.B, box);
        var q = ClosestPointOnBox(box, p);
        var d = p - q;
        float distSq = d.LengthSquared();
        if (distSq > Epsilon * Epsilon)
        {
            float dist = MathF.Sqrt(distSq);
            contact.Separation = dist - round.Radius;
            if (contact.Separation >= margin) return false;
            contact.Normal = d / dist;
            contact.Point = q;
            return true;
        }

        // The segment reaches inside the box: push out through the nearest face from its deepest point.
        if (round.A != round.B)
        {
            // The distance is zero all along the inside part, so the search may have stopped
            // anywhere on it; the point nearest the box centre lies deeper.
            var c = ClosestPointOnSegment(round.A, round.B, box.Center);
            if (IsInside(box, c)) p = c;
        }
        var local = box.ToLocal(p);
        var he = box.HalfExtents;
        // Depth below the nearest face on each axis; the smallest is the shortest way out. Half
        // extents (1, 2, 3) and a local point (0.8, 0, 0) give 0.2, 2 and 3, so X wins.
        float fx = he.X - MathF.Abs(local.X), fy = he.Y - MathF.Abs(local.Y), fz = he.Z - MathF.Abs(local.Z);
        float face;
        if (fx <= fy && fx <= fz) { face = fx; contact.Normal = box.AxisX * Sign(local.X); }
        else if (fy <= fz) { face = fy; contact.Normal = box.AxisY * Sign(local.Y); }
        else { face = fz; contact.Normal = box.AxisZ * Sign(local.Z); }
        // The shape must clear its radius as well as the depth: 0.2 with radius 0.5 gives -0.7.
        // Margin plays no part, as this is already an overlap.
        contact.Separation = -(face + round.Radius);
        contact.Point = p + contact.Normal * face;
        return true;
    }

    /// <summary>
    /// Separating axis test over three face axes of each box and nine cross products of their
    /// edges. One axis with a gap of at least margin ends it; otherwise the axis with the largest
    /// separation, so the least overlap, becomes the normal.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, float margin, out ContactData contact)
    {
        contact = default;
        var delta = a.Center - b.Center;
        float best = float.NegativeInfinity;
        var bestAxis = Vector3.UnitY;

        if (!TestAxis(a.AxisX, 0f, a, b, delta, ref best, ref bestAxis, margin)) return false;
        if (!TestAxis(a.AxisY, 0f, a, b, delta, ref best, ref bestAxis, margin)) return false;
        if (!TestAxis(a.AxisZ, 0f, a, b, delta, ref best, ref bestAxis, margin)) return false;
        if (!TestAxis(b.AxisX, 0f, a, b, delta, ref best, ref bestAxis, margin)) return false;
        if (!TestAxis(b.AxisY, 0f, a, b, delta, ref best, ref bestAxis, margin)) return false;
        if (!TestAxis(b.AxisZ, 0f, a, b, delta, ref best, ref bestAxis, margin)) return false;
        for (int i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            for (int j = 0; j < 3; j++)
            {
                var bj = j == 0 ? b.AxisX : j == 1 ? b.AxisY : b.AxisZ;
                var axis = Vector3.Cross(ai, bj);
                float lenSq = axis.LengthSquared();
                if (lenSq < 1e-6f) continue; // parallel edges: the face axes already cover them
                if (!TestAxis(axis / MathF.Sqrt(lenSq), FaceAxisBias, a, b, delta, ref best, ref bestAxis, margin)) return false;
            }
        }

        contact.Separation = best;
        contact.Normal = bestAxis;
        // Midway between each box's point nearest the other's centre: the middle of the overlap for aligned boxes.
        contact.Point = (ClosestPointOnBox(b, a.Center) + ClosestPointOnBox(a, b.Center)) * 0.5f;
        return true;
    }

    /// <summary>
    /// Needs a unit axis, so that separations are world distances and can be compared. Half extents
    /// of 1 and centres 1.5 apart along X give 1.5 - 1 - 1 = -0.5 on X but -2 on Y, so X is kept.
    /// </summary>
    private static bool TestAxis(Vector3 axis, float bias, in WorldShape a, in WorldShape b, Vector3 delta,
        ref float best, ref Vector3 bestAxis, float margin)
    {
        float ra = Project(a, axis), rb = Project(b, axis);
        float dist = Vector3.Dot(delta, axis);
        float separation = MathF.Abs(dist) - ra - rb;
        if (separation >= margin) return false;
        if (separation > best + bias)
        {
            best = separation;
            // delta runs from b to a, so an axis with a negative dist is flipped to point the same
            // way.
            bestAxis = dist < 0f ? -axis : axis;
        }
        return true;
    }

    private static float Project(in WorldShape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>
    /// A point inside the box comes back unchanged but for rounding, which is how RoundBox notices
    /// that a segment reaches inside.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        var he = box.HalfExtents;
        return box.FromLocal(Vector3.Clamp(l, -he, he));
    }

    private static bool IsInside(in WorldShape box, Vector3 p)
    {
        var l = Vector3.Abs(box.ToLocal(p));
        var he = box.HalfExtents;
        return l.X <= he.X && l.Y <= he.Y && l.Z <= he.Z;
    }

    /// <summary>The distance from a box to a point moving along a segment is convex, so a ternary search finds its minimum.</summary>
    private static Vector3 ClosestSegmentPointToBox(Vector3 a, Vector3 b, in WorldShape box)
    {
        float lo = 0f, hi = 1f;
        for (int i = 0; i < SegmentSearchSteps; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            var p1 = Vector3.Lerp(a, b, m1);
            var p2 = Vector3.Lerp(a, b, m2);
            if (Vector3.DistanceSquared(p1, ClosestPointOnBox(box, p1)) <= Vector3.DistanceSquared(p2, ClosestPointOnBox(box, p2))) hi = m2;
            else lo = m1;
        }
        return Vector3.Lerp(a, b, (lo + hi) * 0.5f);
    }

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float lenSq = ab.LengthSquared();
        if (lenSq < Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lenSq, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Solves for s and t, the fractions along the first and second segment. Segments of almost no
    /// length are handled apart because a and e are divisors.
    /// </summary>
    private static void ClosestPointsOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1; c2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Near zero the segments are parallel and s is not determined, so it starts at 0
                // and t follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Forcing t to an end makes s stale, so it is solved again for that end. Segments
                // (0,0,0)-(4,0,0) and (3,1,0)-(3,5,0) give t = -0.25, so t becomes 0 and s = 12 /
                // 16 = 0.75.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Zero counts as positive, unlike in MathF.Sign, so a point on the box's middle plane still
    /// gets a normal.
    /// </summary>
    private static float Sign(float v) => v < 0f ? -1f : 1f;

    // ---- rays ---------------------------------------------------------------------------------

    /// <summary>
    /// Where a ray with a unit direction enters the shape, within <paramref name="maxDistance"/>.
    /// A ray that starts inside a shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // A hit beyond maxDistance still fills the out values, so go by the return value.
        bool hit = s.Kind switch
        {
            ShapeKind.Box => RayBox(s, origin, dir, out distance, out normal),
            _ => RayCapsule(s, origin, dir, out distance, out normal),
        };
        return hit && distance <= maxDistance;
    }

    /// <summary>
    /// Works in the box's axes: the ray hits if its latest entry between a pair of faces comes
    /// before its earliest exit.
    /// </summary>
    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        var he = box.HalfExtents;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? he.X : i == 1 ? he.Y : he.Z;
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float enterSign = -1f;
            // Moving up an axis, the ray enters by the low face, whose normal is negative. From x
            // = -5 towards +X with half extent 1, t1 = 4, t2 = 6 and the normal is -X.
            if (t1 > t2) { (t1, t2) = (t2, t1); enterSign = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = enterSign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMin < 0f) return false; // starts inside, or the box is behind
        distance = tMin;
        normal = (axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ) * sign;
        return true;
    }

    /// <summary>
    /// Tries the wall first, then the caps. The capsule lies within the endless cylinder around its
    /// segment, so a wall hit between the ends is the first entry and the caps can be skipped.
    /// </summary>
    private static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r = s.Radius;
        // Without this, a ray from the middle of a long capsule could report its far cap from
        // within.
        if (Vector3.DistanceSquared(origin, ClosestPointOnSegment(s.A, s.B, origin)) < r * r) return false;

        float best = float.PositiveInfinity;
        var ba = s.B - s.A;
        float baba = ba.LengthSquared();
        if (baba > Epsilon)
        {
            // The side of the cylinder between the two caps.
            var oa = origin - s.A;
            float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa);
            // The quadratic is scaled by the squared segment length, which saves normalising. Near
            // zero the ray runs along the axis and can only meet a cap.
            float qa = baba - bard * bard;
            if (qa > Epsilon)
            {
                float qb = baba * Vector3.Dot(dir, oa) - baoa * bard;
                float qc = baba * oa.LengthSquared() - baoa * baoa - r * r * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(h)) / qa;
                    // Scaled position along the axis: 0 at A, baba at B. For segment
                    // (0,0,0)-(0,2,0), radius 0.5 and a ray from (-3,1,0) along +X, h = 4, t = 2.5
                    // and y = 2 of 4, so the wall is hit.
                    float y = baoa + t * bard;
                    if (t >= 0f && y > 0f && y < baba) best = t;
                }
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            if (RaySphere(s.A, r, origin, dir, out float ta)) best = ta;
            if (s.B != s.A && RaySphere(s.B, r, origin, dir, out float tb) && tb < best) best = tb;
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        var p = origin + dir * best;
        var n = p - ClosestPointOnSegment(s.A, s.B, p);
        // With a radius near zero the hit lies on the segment itself, so the normal faces back
        // along the ray.
        normal = n.LengthSquared() > Epsilon * Epsilon ? Vector3.Normalize(n) : -dir;
        return true;
    }

    /// <summary>
    /// Takes the nearer root of a quadratic that assumes a unit direction. A centre 5 ahead with
    /// radius 1 gives b = -5, c = 24, h = 1 and t = 4. A negative root means the sphere is behind
    /// or around the origin.
    /// </summary>
    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, out float distance)
    {
        distance = 0f;
        var oc = origin - center;
        float b = Vector3.Dot(oc, dir);
        float c = oc.LengthSquared() - radius * radius;
        float h = b * b - c;
        if (h < 0f) return false;
        float t = -b - MathF.Sqrt(h);
        if (t < 0f) return false;
        distance = t;
        return true;
    }
}
