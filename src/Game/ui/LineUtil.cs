using System.Numerics;

namespace Stackyard.Game.Ui;

/// <summary>2D geometry for the screen-edge arrow.</summary>
public static class LineUtil
{
    const float Tolerance = 0.00001f;

    public static void Swap<T>(ref T lhs, ref T rhs) => (lhs, rhs) = (rhs, lhs);

    public static bool Approximately(float a, float b, float tolerance) => MathF.Abs(a - b) <= tolerance;

    public static float CrossProduct2D(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Whether two segments meet, and where; (0, 0) when they do not. Collinear overlapping segments meet at
    /// the middle of their overlap. A segment of zero length is a point: it meets the other segment where it
    /// lies on it.
    /// </summary>
    public static bool IntersectLineSegments2D(Vector2 p1start, Vector2 p1end, Vector2 p2start, Vector2 p2end, out Vector2 intersection)
    {
        intersection = Vector2.Zero;
        var p = p1start;
        var r = p1end - p1start;
        var q = p2start;
        var s = p2end - p2start;
        float rr = Vector2.Dot(r, r), ss = Vector2.Dot(s, s);
        // Dividing by a zero length would give NaN; a point either lies on the other segment or not.
        if (rr <= Tolerance * Tolerance || ss <= Tolerance * Tolerance)
            return PointCase(p, r, rr, q, s, ss, out intersection);

        float rxs = CrossProduct2D(r, s);
        float qpxr = CrossProduct2D(q - p, r);
        if (Approximately(rxs, 0f, Tolerance) && Approximately(qpxr, 0f, Tolerance))
        {
            float t0 = Vector2.Dot(q - p, r) / rr;
            float t1 = t0 + Vector2.Dot(s, r) / rr;
            if (Vector2.Dot(s, r) < 0) Swap(ref t0, ref t1);
            if (t0 <= 1f && t1 >= 0f)
            {
                intersection = p + r * ((MathF.Max(0f, t0) + MathF.Min(1f, t1)) * 0.5f);
                return true;
            }
            return false;
        }
        if (Approximately(rxs, 0f, Tolerance)) return false;
        float u = qpxr / rxs;
        if (u >= 0f && u <= 1f)
        {
            float t = CrossProduct2D(q - p, s) / rxs;
            if (t >= 0f && t <= 1f)
            {
                intersection = p + t * r;
                return true;
            }
        }
        return false;
    }

    static bool PointCase(Vector2 p, Vector2 r, float rr, Vector2 q, Vector2 s, float ss, out Vector2 intersection)
    {
        intersection = Vector2.Zero;
        bool firstIsPoint = rr <= Tolerance * Tolerance;
        bool secondIsPoint = ss <= Tolerance * Tolerance;
        if (firstIsPoint && secondIsPoint)
        {
            if (Vector2.Distance(p, q) > Tolerance) return false;
            intersection = p;
            return true;
        }
        var point = firstIsPoint ? p : q;
        var start = firstIsPoint ? q : p;
        var dir = firstIsPoint ? s : r;
        float len2 = firstIsPoint ? ss : rr;
        float t = Vector2.Dot(point - start, dir) / len2;
        if (t < 0f || t > 1f || !Approximately(CrossProduct2D(point - start, dir), 0f, Tolerance * MathF.Sqrt(len2))) return false;
        intersection = point;
        return true;
    }
}
