using System.Numerics;

namespace Stackyard.Engine.Physics;

/// <summary>
/// Where a ray, or a sphere moved along a ray, first touches a world shape. The direction is a unit vector;
/// a sphere of radius r against a shape is a ray against the shape grown by r (a capsule grows into a fatter
/// capsule, a box into a rounded box).
/// </summary>
internal static class ShapeCast
{
    const float Epsilon = 1e-7f;

    /// <summary>
    /// Distance along the ray to the first touch within <paramref name="maxDistance"/>, the outward normal
    /// there and the touched point on the shape. An origin already touching the shape gives distance 0.
    /// </summary>
    public static bool Cast(in WorldShape shape, Vector3 origin, Vector3 dir, float radius, float maxDistance,
        out float distance, out Vector3 normal, out Vector3 point)
    {
        bool hit = shape.Kind == ShapeKind.Box
            ? CastBox(shape, origin, dir, radius, out distance, out normal)
            : CastCapsule(shape.A, shape.B, shape.Radius + radius, origin, dir, out distance, out normal);
        if (!hit || distance > maxDistance) { point = default; return false; }
        point = distance == 0f ? origin : origin + dir * distance - normal * radius;
        return true;
    }

    /// <summary>Entry distance of the ray into the axis-aligned box min..max, or false when it misses it.</summary>
    public static bool EntersBox(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverseDir, float maxDistance, out float enter)
    {
        var t0 = (min - origin) * inverseDir;
        var t1 = (max - origin) * inverseDir;
        var lo = Vector3.Min(t0, t1);
        var hi = Vector3.Max(t0, t1);
        // NaN (0 * infinity on an axis the ray does not cross) fails every comparison: treat it as no limit.
        enter = MathF.Max(0f, MaxOf(lo, float.NegativeInfinity));
        float exit = MathF.Min(maxDistance, MinOf(hi, float.PositiveInfinity));
        return enter <= exit;
    }

    static float MaxOf(Vector3 v, float floor)
    {
        float m = floor;
        if (v.X > m) m = v.X;
        if (v.Y > m) m = v.Y;
        if (v.Z > m) m = v.Z;
        return m;
    }

    static float MinOf(Vector3 v, float ceiling)
    {
        float m = ceiling;
        if (v.X < m) m = v.X;
        if (v.Y < m) m = v.Y;
        if (v.Z < m) m = v.Z;
        return m;
    }

    // ------------------------------------------------------------ round shapes

    /// <summary>Ray against the capsule a..b of radius r (a sphere when a equals b).</summary>
    static bool CastCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        var onAxis = ShapeMath.ClosestOnSegment(a, b, o);
        if (Vector3.DistanceSquared(onAxis, o) <= r * r) { t = 0f; n = -d; return true; }

        t = float.PositiveInfinity;
        n = default;
        var ba = b - a;
        float baba = ba.LengthSquared();
        if (baba > Epsilon)
        {
            // The side: solve |(o + d t - a) x ba|^2 = r^2 |ba|^2 and keep roots between the end caps.
            var oa = o - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
            float qa = baba - bard * bard;
            if (qa > Epsilon)
            {
                float qb = baba * Vector3.Dot(oa, d) - baoa * bard;
                float qc = baba * oa.LengthSquared() - baoa * baoa - r * r * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    float ts = (-qb - MathF.Sqrt(h)) / qa;
                    float y = baoa + ts * bard;
                    if (ts >= 0f && y > 0f && y < baba)
                    {
                        t = ts;
                        var p = o + d * ts;
                        n = Vector3.Normalize(p - (a + ba * (y / baba)));
                    }
                }
            }
        }
        TrySphere(a, r, o, d, ref t, ref n);
        if (baba > Epsilon) TrySphere(b, r, o, d, ref t, ref n);
        return float.IsFinite(t);
    }

    static void TrySphere(Vector3 c, float r, Vector3 o, Vector3 d, ref float best, ref Vector3 n)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float h = b * b - (oc.LengthSquared() - r * r);
        if (h < 0f) return;
        float t = -b - MathF.Sqrt(h);
        if (t < 0f || t >= best) return;
        best = t;
        n = Vector3.Normalize(o + d * t - c);
    }

    // -------------------------------------------------------------------- boxes

    static bool CastBox(in WorldShape box, Vector3 origin, Vector3 dir, float r, out float t, out Vector3 n)
    {
        // Work in the box's own frame: its axes are unit and square, so distances do not change.
        var o = box.ToBoxLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        var h = box.HalfExtents;
        var inside = Vector3.Clamp(o, -h, h);
        if (Vector3.DistanceSquared(inside, o) <= r * r) { t = 0f; n = -dir; return true; }

        var grown = h + new Vector3(r);
        bool entered = Slab(o, d, grown, out t, out var localN);
        if (r > 0f)
        {
            // The rounded box differs from the grown box only near its edges and corners: a touch over a face
            // (at most one axis beyond the real box) is the answer, anything else is decided by the edges.
            bool nearCorner;
            if (entered)
            {
                var p = o + d * t;
                nearCorner = (MathF.Abs(p.X) > h.X ? 1 : 0) + (MathF.Abs(p.Y) > h.Y ? 1 : 0) + (MathF.Abs(p.Z) > h.Z ? 1 : 0) > 1;
            }
            else nearCorner = MathF.Abs(o.X) <= grown.X && MathF.Abs(o.Y) <= grown.Y && MathF.Abs(o.Z) <= grown.Z;
            if (nearCorner) entered = RoundedBox(o, d, h, r, out t, out localN);
        }
        if (!entered) { n = default; return false; }
        n = box.AxisX * localN.X + box.AxisY * localN.Y + box.AxisZ * localN.Z;
        return true;
    }

    /// <summary>Ray from outside against the axis-aligned box -h..h; the normal is the face it enters through.</summary>
    static bool Slab(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 n)
    {
        t = 0f; n = default;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t0 = (-hi - oi) * inv, t1 = (hi - oi) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) { enter = t0; axis = i; sign = di > 0f ? -1f : 1f; }
            if (t1 < exit) exit = t1;
            if (enter > exit) return false;
        }
        if (axis < 0 || enter < 0f) return false;
        t = enter;
        n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    /// <summary>
    /// The box -h..h grown by r with rounded edges: three boxes each grown along one axis, and a capsule along
    /// each of the twelve edges. The first touch of any of them is the first touch of the whole.
    /// </summary>
    static bool RoundedBox(Vector3 o, Vector3 d, Vector3 h, float r, out float t, out Vector3 n)
    {
        t = float.PositiveInfinity; n = default;
        for (int i = 0; i < 3; i++)
        {
            var grown = h + (i == 0 ? new Vector3(r, 0, 0) : i == 1 ? new Vector3(0, r, 0) : new Vector3(0, 0, r));
            if (Slab(o, d, grown, out float ti, out var ni) && ti < t) { t = ti; n = ni; }
        }
        for (int axis = 0; axis < 3; axis++)
            for (int s = 0; s < 4; s++)
            {
                float u = (s & 1) == 0 ? -1f : 1f, v = (s & 2) == 0 ? -1f : 1f;
                Vector3 a, b;
                switch (axis)
                {
                    case 0: a = new(-h.X, u * h.Y, v * h.Z); b = new(h.X, u * h.Y, v * h.Z); break;
                    case 1: a = new(u * h.X, -h.Y, v * h.Z); b = new(u * h.X, h.Y, v * h.Z); break;
                    default: a = new(u * h.X, v * h.Y, -h.Z); b = new(u * h.X, v * h.Y, h.Z); break;
                }
                if (CastCapsule(a, b, r, o, d, out float ti, out var ni) && ti < t) { t = ti; n = ni; }
            }
        return float.IsFinite(t);
    }
}
