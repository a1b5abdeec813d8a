using System.Numerics;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The camera's view in engine space, for culling shapes outside it and judging how many pixels a shape
/// covers (which picks its level of detail).
/// </summary>
internal readonly struct ViewVolume
{
    public readonly Vector3 Position, Forward, Right, Up;
    readonly float _tanY, _tanX, _secY, _secX, _near, _far, _halfHeightPixels;

    public ViewVolume(Vector3 position, Vector3 forward, Vector3 up, float fovYDegrees, float aspect, float near, float far, int heightPixels)
    {
        Position = position;
        Forward = Vector3.Normalize(forward);
        Right = Vector3.Normalize(Vector3.Cross(up, Forward));
        Up = Vector3.Cross(Forward, Right);
        _tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
        _near = near;
        _far = far;
        _halfHeightPixels = heightPixels * 0.5f;
    }

    /// <summary>Whether a unit shape placed by <paramref name="world"/> may show, and its bounding radius on screen.</summary>
    public bool Sees(in Matrix4x4 world, out float radiusPixels)
    {
        var c = world.Translation;
        float radius = 0.5f * MathF.Sqrt(
            world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13 +
            world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23 +
            world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33);
        var v = c - Position;
        float z = Vector3.Dot(v, Forward);
        radiusPixels = float.MaxValue;
        if (z < _near - radius || z > _far + radius) return false;
        float x = Vector3.Dot(v, Right), y = Vector3.Dot(v, Up);
        if (MathF.Abs(x) - z * _tanX > radius * _secX) return false;
        if (MathF.Abs(y) - z * _tanY > radius * _secY) return false;
        if (z > 1e-3f) radiusPixels = radius / (z * _tanY) * _halfHeightPixels;
        return true;
    }
}
