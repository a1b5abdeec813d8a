using System.Numerics;

namespace Stackyard.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>; the largest axis scale applies.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override WorldShape BuildShape(in Matrix4x4 m) => WorldShape.Sphere(m, center, radius);

    internal override void ShapeParameters(out Vector3 p0, out Vector4 p1)
    {
        p0 = center;
        p1 = new Vector4(radius, 0f, 0f, 1f);
    }
}
