using System.Numerics;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Low-polygon geometry of the unit shapes, centred on the origin, in raylib's right-handed space, with
/// vertices shared between faces: the shader shades each face flat from its screen-space slope, so no normals
/// are needed. Software GL pays per vertex, and items and characters are small on screen, so a handful of
/// segments is plenty.
/// </summary>
internal static class MeshFactory
{
    sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<ushort> Indices = new();

        public ushort Vertex(Vector3 p, Vector2 uv = default)
        {
            // Both lists grow together, so a vertex and its texture coordinate share one index,
            // which must fit in a ushort.
            Positions.Add(p);
            Uvs.Add(uv);
            return (ushort)(Positions.Count - 1);
        }

        /// <summary>A triangle wound counter-clockwise seen from outside.</summary>
        public void Triangle(int a, int b, int c) { Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c); }

        /// <summary>
        /// Corners go round the outline; the split runs along the diagonal from a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

        public ShapeGeometry Done() => new(Positions.ToArray(), Uvs.ToArray(), Indices.ToArray());
    }

    public static ShapeGeometry Box()
    {
        var b = new Builder();
        // The bits of i pick the signs of x, y and z, lowest first: corner 5 (binary 101) is (0.5,
        // -0.5, 0.5).
        for (int i = 0; i < 8; i++) b.Vertex(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f));
        b.Quad(1, 3, 7, 5); // +x
        b.Quad(0, 4, 6, 2); // -x
        b.Quad(2, 6, 7, 3); // +y
        b.Quad(0, 1, 5, 4); // -y
        b.Quad(4, 5, 7, 6); // +z
        b.Quad(0, 2, 3, 1); // -z
        return b.Done();
    }

    /// <summary>
    /// A single-sided unit square at y = 0 facing +y, with texture coordinates running from (0, 0)
    /// at -x, -z to (1, 1) at +x, +z.
    /// </summary>
    public static ShapeGeometry Plane()
    {
        var b = new Builder();
        b.Vertex(new Vector3(-0.5f, 0, 0.5f), new Vector2(0, 1));
        b.Vertex(new Vector3(0.5f, 0, 0.5f), new Vector2(1, 1));
        b.Vertex(new Vector3(0.5f, 0, -0.5f), new Vector2(1, 0));
        b.Vertex(new Vector3(-0.5f, 0, -0.5f), new Vector2(0, 0));
        b.Quad(0, 1, 2, 3);
        return b.Done();
    }

    public static ShapeGeometry Sphere(int rings, int segments) => SphereCut(rings, segments, false);

    /// <summary>The upper half of the unit sphere, open at the bottom: capsule caps.</summary>
    public static ShapeGeometry Hemisphere(int rings, int segments) => SphereCut(rings, segments, true);

    static ShapeGeometry SphereCut(int rings, int segments, bool half)
    {
        var b = new Builder();
        int top = b.Vertex(new Vector3(0, 0.5f, 0));
        // A full sphere's last ring would collapse into the bottom pole, so it is left out: 4
        // rings give circles at 45, 90 and 135 degrees. A hemisphere keeps its last ring, which is
        // the open rim at y = 0.
        int lastRing = half ? rings : rings - 1;
        for (int r = 1; r <= lastRing; r++)
        {
            float phi = r / (float)rings * (half ? MathF.PI / 2f : MathF.PI);
            for (int s = 0; s < segments; s++)
            {
                float theta = s / (float)segments * 2f * MathF.PI;
                b.Vertex(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * 0.5f);
            }
        }
        // Index 0 is the top pole, so rings start at 1. The modulo closes the seam: with 6
        // segments, Ring(2, 6) is Ring(2, 0), index 7.
        int Ring(int r, int s) => 1 + (r - 1) * segments + (s % segments);
        for (int s = 0; s < segments; s++) b.Triangle(top, Ring(1, s + 1), Ring(1, s));
        for (int r = 1; r < lastRing; r++)
            for (int s = 0; s < segments; s++)
                b.Quad(Ring(r, s), Ring(r, s + 1), Ring(r + 1, s + 1), Ring(r + 1, s));
        if (!half)
        {
            int bottom = b.Vertex(new Vector3(0, -0.5f, 0));
            for (int s = 0; s < segments; s++) b.Triangle(bottom, Ring(lastRing, s), Ring(lastRing, s + 1));
        }
        return b.Done();
    }

    /// <param name="capped">Without its end discs it is the middle of a capsule, whose caps cover its open ends.</param>
    public static ShapeGeometry Cylinder(int segments, bool capped = true)
    {
        var b = new Builder();
        for (int s = 0; s < segments; s++)
        {
            float theta = s / (float)segments * 2f * MathF.PI;
            var d = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta)) * 0.5f;
            b.Vertex(d + new Vector3(0, -0.5f, 0));
            b.Vertex(d + new Vector3(0, 0.5f, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int lo = s * 2, hi = lo + 1, lo2 = (s + 1) % segments * 2, hi2 = lo2 + 1;
            b.Quad(lo, hi, hi2, lo2);
        }
        for (int s = 1; capped && s < segments - 1; s++)
        {
            b.Triangle(1, (s + 1) * 2 + 1, s * 2 + 1);   // top, seen from above
            b.Triangle(0, s * 2, (s + 1) * 2);           // bottom, seen from below
        }
        return b.Done();
    }

    public static ShapeGeometry Cone(int segments)
    {
        var b = new Builder();
        int tip = b.Vertex(new Vector3(0, 0.5f, 0));
        for (int s = 0; s < segments; s++)
        {
            float theta = s / (float)segments * 2f * MathF.PI;
            b.Vertex(new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta)) * 0.5f + new Vector3(0, -0.5f, 0));
        }
        for (int s = 0; s < segments; s++) b.Triangle(tip, 1 + (s + 1) % segments, 1 + s);
        // The base is a fan from the first rim vertex, index 1, since the tip holds index 0.
        for (int s = 1; s < segments - 1; s++) b.Triangle(1, 1 + s, 1 + s + 1);
        return b.Done();
    }
}
