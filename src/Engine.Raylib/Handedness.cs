using System.Numerics;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The one place where the engine's left-handed space (+x right, +y up, +z forward) becomes raylib's
/// right-handed one: z is mirrored. Positions negate z; placements are conjugated by the mirror, which keeps
/// their determinant (and so the triangle winding) and is exact for our shapes, all symmetric in z.
/// </summary>
public static class Handedness
{
    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine placement as a raylib-space placement, both applied to row vectors (System.Numerics style).</summary>
    public static Matrix4x4 Placement(in Matrix4x4 m)
    {
        // Mirror * m * Mirror negates the entries where exactly one index is z.
        return new Matrix4x4(
            m.M11, m.M12, -m.M13, m.M14,
            m.M21, m.M22, -m.M23, m.M24,
            -m.M31, -m.M32, m.M33, -m.M34,
            m.M41, m.M42, -m.M43, m.M44);
    }

    /// <summary>
    /// An engine placement (System.Numerics, row vectors) as a raylib matrix (column vectors, its memory
    /// layout transposed from System.Numerics).
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(Placement(m));
}
