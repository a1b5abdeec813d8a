/*
 * Answers whether two world shapes overlap and how far a round shape must move to get out of a
 * solid. Two boxes are compared by projecting them onto candidate separating axes. Other pairs are
 * reduced to the closest points between two segments, or between a segment and a box, and that
 * distance is then weighed against the radii. The methods are static and keep no state between
 * calls, so the order of calls does not matter.
 */
using System.Numerics;

namespace Stackyard.Engine.Physics;

/// <summary>Overlap and push-out tests between world shapes. Spheres are capsules with a zero-length segment.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 0.001 is treated as a
    /// point; PushOut also uses it as a plain distance.
    /// </summary>
    const float Epsilon = 1e-6f;

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        bool aBox = a.Kind == ShapeKind.Box, bBox = b.Kind == ShapeKind.Box;
        if (aBox && bBox) return BoxesOverlap(a, b);
        if (aBox) return RoundOverlapsBox(b, a);
        if (bBox) return RoundOverlapsBox(a, b);
        // Two round shapes overlap when their core segments come closer than the sum of the radii;
        // exact contact does not count.
        ClosestOnSegments(a.A, a.B, b.A, b.B, out var p, out var q);
        float r = a.Radius + b.Radius;
        return Vector3.DistanceSquared(p, q) < r * r;
    }

    /// <summary>Does a sphere or capsule touch <paramref name="shape"/>?</summary>
    public static bool OverlapsSegment(in WorldShape shape, Vector3 a, Vector3 b, float radius)
    {
        // The box fields stay at their defaults, because a capsule is only read through its
        // segment and radius here.
        var round = new WorldShape { Kind = ShapeKind.Capsule, A = a, B = b, Center = (a + b) * 0.5f, Radius = radius };
        return Overlaps(shape, round);
    }

    /// <summary>
    /// How far to move a sphere or capsule (segment <paramref name="a"/>..<paramref name="b"/>, radius
    /// <paramref name="radius"/>) so it no longer sinks into <paramref name="solid"/>; false when it does not.
    /// </summary>
    public static bool PushOut(in WorldShape solid, Vector3 a, Vector3 b, float radius, out Vector3 push)
    {
        push = default;
        if (solid.Kind != ShapeKind.Box)
        {
            // p lies on the moving shape and q on the solid, so p - q points the way out.
            ClosestOnSegments(a, b, solid.A, solid.B, out var p, out var q);
            float reach = radius + solid.Radius;
            var d = p - q;
            float dist2 = d.LengthSquared();
            if (dist2 >= reach * reach) return false;
            float dist = MathF.Sqrt(dist2);
            // When the segments meet there is no direction to normalize, so the push goes straight
            // up.
            var n = dist > Epsilon ? d / dist : Vector3.UnitY;
            push = n * (reach - dist);
            return true;
        }
        ClosestSegmentBox(a, b, solid, out var sp, out var bp);
        var off = sp - bp;
        float od2 = off.LengthSquared();
        // The nearest segment point is outside the box: with radius 0.5 and a gap of 0.3, the push
        // is 0.2 away from the surface.
        if (od2 > Epsilon * Epsilon)
        {
            if (od2 >= radius * radius) return false;
            float od = MathF.Sqrt(od2);
            push = off / od * (radius - od);
            return true;
        }
        // The segment's nearest point lies inside the box: leave through the nearest face.
        var local = solid.ToBoxLocal(sp);
        var h = solid.HalfExtents;
        float bestDepth = float.MaxValue; int axis = 1; float sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float c = i == 0 ? local.X : i == 1 ? local.Y : local.Z;
            float e = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // Depth to the nearer face on this axis. With half extents (1, 2, 1) and local point
            // (0.8, 0, 0) the depths are 0.2, 2 and 1, so +X wins and radius 0.5 gives a push of
            // 0.7. A tie keeps the earlier axis.
            float depth = e - MathF.Abs(c);
            if (depth < bestDepth) { bestDepth = depth; axis = i; sign = c < 0 ? -1f : 1f; }
        }
        push = solid.Axis(axis) * sign * (bestDepth + radius);
        return true;
    }

    static bool RoundOverlapsBox(in WorldShape round, in WorldShape box)
    {
        ClosestSegmentBox(round.A, round.B, box, out var p, out var q);
        float d2 = Vector3.DistanceSquared(p, q);
        return d2 < round.Radius * round.Radius || d2 < 1e-12f; // the second case: the segment passes through the box
    }

    /// <summary>Closest pair between a segment and a box, by alternating projections (both sets are convex).</summary>
    public static void ClosestSegmentBox(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        var p = ClosestOnSegment(a, b, box.Center);
        var q = box.ClosestPointOnBox(p);
        // A point-like segment needs no refinement, since one projection onto the box is already
        // exact.
        if ((a - b).LengthSquared() > Epsilon)
        {
            // Each projection can only keep or shorten the gap; six rounds cap the cost, so the
            // pair can be slightly approximate.
            for (int i = 0; i < 6; i++)
            {
                var np = ClosestOnSegment(a, b, q);
                var nq = box.ClosestPointOnBox(np);
                bool settled = Vector3.DistanceSquared(np, p) < 1e-10f;
                p = np; q = nq;
                if (settled) break;
            }
        }
        onSegment = p; onBox = q;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Avoids dividing by a length near zero.
        if (len2 < Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1..q1 and p2..q2.</summary>
    public static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { c1 = p1; c2 = p2; return; }
        if (a <= Epsilon) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Closest point of the two infinite lines, clamped to the first segment; for
                // nearly parallel lines the division is unstable, so s starts at 0.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, s must be solved again for that end. For
                // (0,0,0)..(4,0,0) and (3,1,0)..(3,5,0), t comes out as -0.25, becomes 0, and s is
                // 0.75, giving (3,0,0) and (3,1,0).
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes and edge cross products).</summary>
    static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        var t = b.Center - a.Center;
        // One separating axis is enough to prove the boxes apart, so the cheaper face axes go
        // first.
        for (int i = 0; i < 3; i++)
        {
            if (Separated(a.Axis(i), t, a, b)) return false;
            if (Separated(b.Axis(i), t, a, b)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                if (axis.LengthSquared() < 1e-8f) continue; // parallel edges: the face axes decide
                if (Separated(Vector3.Normalize(axis), t, a, b)) return false;
            }
        return true;
    }

    static bool Separated(Vector3 axis, Vector3 t, in WorldShape a, in WorldShape b)
    {
        float dist = MathF.Abs(Vector3.Dot(t, axis));
        // Boxes that just touch count as separated: aligned cubes of half extent 1 with centers 2
        // apart give 2 >= 1 + 1.
        return dist >= Projected(a, axis) + Projected(b, axis);
    }

    /// <summary>
    /// Half the length of the box's shadow on a unit axis; a cube of half extent 1 turned 45
    /// degrees gives about 0.707 + 0.707 = 1.414.
    /// </summary>
    static float Projected(in WorldShape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
        + box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));
}
