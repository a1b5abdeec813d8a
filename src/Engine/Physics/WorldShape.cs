/*
 * Turns a collider's local dimensions and its world matrix into world-space geometry, so later
 * tests need no matrix. Box, Sphere and Capsule each fill a new value, and the readonly members
 * derive bounds, closest points and box coordinates from it. Kind tells which fields matter: a box
 * uses the axes and HalfExtents, the round shapes use A, B and Radius. A sphere is stored as a
 * capsule whose segment has zero length, so callers such as CarController.Body can read both the
 * same way.
 */
using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>
/// A collider's shape placed in the world: an oriented box (centre, unit axes, half extents), a sphere
/// (centre, radius) or a capsule (segment A..B swept by a radius). Cached per collider and refreshed only
/// when its object moves, so the per-step tests read plain fields.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>
    /// Stays zero for spheres and capsules, so the box members give meaningful results only when
    /// Kind is Box.
    /// </summary>
    public Vector3 HalfExtents;
    public Vector3 A, B;
    public float Radius;

    public static WorldShape Box(in Matrix4x4 m, Vector3 localCenter, Vector3 size)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = Vector3.Transform(localCenter, m) };
        // System.Numerics multiplies row vectors, so the first three rows are the local axes in
        // world space and their lengths are the scales.
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float lx = rx.Length(), ly = ry.Length(), lz = rz.Length();
        // An axis scaled to nothing would divide by zero and spread NaN; a world axis stands in
        // while the extent below stays practically flat.
        s.AxisX = lx > 1e-9f ? rx / lx : Vector3.UnitX;
        s.AxisY = ly > 1e-9f ? ry / ly : Vector3.UnitY;
        s.AxisZ = lz > 1e-9f ? rz / lz : Vector3.UnitZ;
        // Size 2 under scale 3 gives a half extent of 3; Abs lets a negative size act as its
        // positive twin.
        s.HalfExtents = Vector3.Abs(size) * 0.5f * new Vector3(lx, ly, lz);
        s.A = s.B = s.Center;
        return s;
    }

    public static WorldShape Sphere(in Matrix4x4 m, Vector3 localCenter, float radius)
    {
        // A sphere cannot become an ellipsoid, so radius 0.5 under scales 1, 2, 3 becomes 1.5.
        float scale = MathF.Max(MaxAxisLength(m), 0f);
        var c = Vector3.Transform(localCenter, m);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = c,
            A = c,
            B = c,
            Radius = MathF.Abs(radius) * scale,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
        };
    }

    /// <summary><paramref name="direction"/>: 0 = local x, 1 = local y, 2 = local z.</summary>
    public static WorldShape Capsule(in Matrix4x4 m, Vector3 localCenter, float radius, float height, int direction)
    {
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        Vector3 axis; float along, across;
        switch (direction)
        {
            case 0: axis = rx; along = rx.Length(); across = MathF.Max(ry.Length(), rz.Length()); break;
            case 2: axis = rz; along = rz.Length(); across = MathF.Max(rx.Length(), ry.Length()); break;
            // Any direction other than 0 or 2 lands here and means local y.
            default: axis = ry; along = ry.Length(); across = MathF.Max(rx.Length(), rz.Length()); break;
        }
        var c = Vector3.Transform(localCenter, m);
        float r = MathF.Abs(radius) * across;
        // Height includes both round caps: height 2 and radius 0.5 at unit scale leave a half
        // segment of 0.5. A height below twice the radius clamps to 0, which makes a sphere.
        float half = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - r);
        var dir = along > 1e-9f ? axis / along : Vector3.UnitY;
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = c,
            A = c - dir * half,
            B = c + dir * half,
            Radius = r,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
        };
    }

    public readonly Bounds Bounds
    {
        get
        {
            if (Kind == ShapeKind.Box)
            {
                // Sums each axis's reach along the world axes: a box with half extents 1 turned 45
                // degrees about y reaches about 1.41 in x and z.
                var e = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
                return new Bounds(Center, e * 2f);
            }
            var r = new Vector3(Radius);
            return Bounds.FromMinMax(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
        }
    }

    /// <summary>Lowest world height the shape reaches.</summary>
    public readonly float MinY => Bounds.Min.Y;

    /// <summary>Point of the box (surface or inside) closest to <paramref name="p"/>.</summary>
    public readonly Vector3 ClosestPointOnBox(Vector3 p)
    {
        var d = p - Center;
        // A point inside the box passes through the clamps unchanged, so the result is the point
        // itself.
        float x = Math.Clamp(Vector3.Dot(d, AxisX), -HalfExtents.X, HalfExtents.X);
        float y = Math.Clamp(Vector3.Dot(d, AxisY), -HalfExtents.Y, HalfExtents.Y);
        float z = Math.Clamp(Vector3.Dot(d, AxisZ), -HalfExtents.Z, HalfExtents.Z);
        return Center + AxisX * x + AxisY * y + AxisZ * z;
    }

    public readonly Vector3 ToBoxLocal(Vector3 p)
    {
        // Dot products with unit axes undo the rotation but not the scale, so the result is in
        // world units and compares directly with HalfExtents.
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    static float MaxAxisLength(in Matrix4x4 m) => MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
}
