using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>Base of every collider. A trigger collider reports contacts instead of blocking.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public Vector3 center;

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Bounds WorldBounds { get; }
}
