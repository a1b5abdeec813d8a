using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>Static view of the current runtime's physics world, for game code.</summary>
public static class Physics
{
    static PhysicsWorld W => Runtime.Current.Physics;

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }
    public static float GroundHeight { get => W.GroundHeight; set => W.GroundHeight = value; }

    /// <summary>Colliders touching the sphere, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true,
        int layerMask = PhysicsWorld.AllLayers) => W.OverlapSphere(center, radius, results, includeTriggers, layerMask);

    /// <summary>Colliders touching the sphere, as a new array.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, bool includeTriggers = true,
        int layerMask = PhysicsWorld.AllLayers) => W.OverlapSphere(center, radius, includeTriggers, layerMask);
}
