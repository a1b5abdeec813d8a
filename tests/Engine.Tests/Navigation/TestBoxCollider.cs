using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;

namespace Stackyard.Engine.Tests.Navigation;

/// <summary>A box collider of a given size around its object, standing in for the physics colliders.</summary>
public sealed class TestBoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public override Bounds WorldBounds => new(Transform.Position + center, size);
}
