using System.Numerics;

namespace Stackyard.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="height"/> (end caps included) and <see cref="radius"/> around
/// <see cref="Collider.center"/>, lying along local x (0), y (1, the default) or z (2).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    internal override WorldShape BuildShape(in Matrix4x4 m) => WorldShape.Capsule(m, center, radius, height, direction);

    internal override void ShapeParameters(out Vector3 p0, out Vector4 p1)
    {
        p0 = center;
        p1 = new Vector4(radius, height, direction, 2f);
    }
}
