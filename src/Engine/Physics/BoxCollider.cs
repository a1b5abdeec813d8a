using System.Numerics;

namespace Stackyard.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turning and scaling with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override WorldShape BuildShape(in Matrix4x4 m) => WorldShape.Box(m, center, size);

    internal override void ShapeParameters(out Vector3 p0, out Vector4 p1)
    {
        p0 = center;
        p1 = new Vector4(size, 0f);
    }
}
