/*
 * Paints shapes into a grid of float pixels and exports the grid as bytes. A shape is a closure
 * giving the signed distance from a point to its edge; the painting methods clip a pixel box to
 * the canvas, sample that closure at each pixel centre and turn the distance into coverage. Order
 * matters: a later fill lies over earlier ones, and a cut thins only what is already there.
 */
using System.Numerics;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// A small software painter for the procedural sprites: shapes are signed distance functions, so every edge
/// is anti-aliased without supersampling. Colours are straight RGBA floats, composited "over".
/// </summary>
internal sealed class SpritePainter
{
    public readonly int Width, Height;
    /// <summary>
    /// Row by row, at y * Width + x; starts fully transparent.
    /// </summary>
    readonly Vector4[] _px;

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public delegate float Distance(Vector2 p);

    /// <summary>Fills the shape (distance below 0 inside) within the box, in the given colour.</summary>
    public void Fill(int x0, int y0, int x1, int y1, Distance sdf, Vector4 color, float grow = 0f)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float d = sdf(new Vector2(x + 0.5f, y + 0.5f)) - grow;
                // The edge ramp is one pixel wide: distance -0.5 gives full cover, 0 half, 0.5
                // none. With grow 5, a point 3 outside counts as -2 and is painted solid.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Blend(x, y, color with { W = color.W * cover });
            }
    }

    /// <summary>Clears what is painted inside the shape (holes), anti-aliased at its edge.</summary>
    public void Cut(int x0, int y0, int x1, int y1, Distance sdf, float grow = 0f)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float cover = Math.Clamp(0.5f - (sdf(new Vector2(x + 0.5f, y + 0.5f)) - grow), 0f, 1f);
                // Only alpha shrinks; the leftover colour counts in a later blend by its remaining
                // alpha.
                if (cover > 0f) _px[y * Width + x].W *= 1f - cover;
            }
    }

    /// <summary>Fills with a colour that varies over the shape.</summary>
    public void FillShaded(int x0, int y0, int x1, int y1, Distance sdf, Func<Vector2, Vector4> shade)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - sdf(p), 0f, 1f);
                if (cover <= 0f) continue;
                var c = shade(p);
                Blend(x, y, c with { W = c.W * cover });
            }
    }

    void Blend(int x, int y, Vector4 src)
    {
        ref var dst = ref _px[y * Width + x];
        float a = src.W + dst.W * (1f - src.W);
        if (a <= 0f) { dst = Vector4.Zero; return; }
        // Dividing by the combined alpha returns to straight colour, hence the zero check before
        // it. Half-transparent white over opaque black: a = 1, rgb = 0.5.
        var rgb = (new Vector3(src.X, src.Y, src.Z) * src.W + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - src.W)) / a;
        dst = new Vector4(rgb, a);
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[_px.Length * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            // The added half makes the byte casts round: 0.5 becomes 128, and 1 becomes 255.5, cut
            // to 255.
            var c = Vector4.Clamp(_px[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            bytes[i * 4] = (byte)c.X;
            bytes[i * 4 + 1] = (byte)c.Y;
            bytes[i * 4 + 2] = (byte)c.Z;
            bytes[i * 4 + 3] = (byte)c.W;
        }
        return bytes;
    }

    // ------------------------------------------------------------- shapes

    public static Distance Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The band straddles r: radius 56 with thickness 7 covers 52.5 to 59.5.
    /// </summary>
    public static Distance Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness * 0.5f;

    public static Distance RoundedBox(Vector2 c, Vector2 half, float radius) => p =>
    {
        // The half extents include the rounding, so radius must not exceed the smaller one.
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Distance Ellipse(Vector2 c, Vector2 r) => p =>
    {
        var d = (p - c) / r;
        // Exact only on the outline. With radii 34 and 13, one pixel beyond the long end measures
        // about 0.38, so grow widens that end more.
        return (d.Length() - 1f) * MathF.Min(r.X, r.Y);
    };

    /// <summary>A convex polygon, corners in either winding order.</summary>
    public static Distance Convex(params Vector2[] pts)
    {
        float area = 0;
        for (int i = 0; i < pts.Length; i++) { var a = pts[i]; var b = pts[(i + 1) % pts.Length]; area += a.X * b.Y - b.X * a.Y; }
        // The sign of the doubled area tells the winding and turns the edge normals outward.
        float sign = area >= 0 ? 1f : -1f;
        return p =>
        {
            float d = float.MinValue;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var e = pts[(i + 1) % pts.Length] - a;
                var n = Vector2.Normalize(new Vector2(e.Y, -e.X)) * sign;
                // The farthest edge line decides, so a point is inside only when behind them all.
                // Neighbouring corners must differ, or the normal is undefined.
                d = MathF.Max(d, Vector2.Dot(p - a, n));
            }
            return d;
        };
    }

    public static Distance Union(Distance a, Distance b) => p => MathF.Min(a(p), b(p));
}
