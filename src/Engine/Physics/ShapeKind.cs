namespace Stackyard.Engine.Physics;

/// <summary>The three collider shapes the world can test against each other.</summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}
