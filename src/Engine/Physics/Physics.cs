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

    /// <summary>The nearest collider the ray touches within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        bool includeTriggers = true, int layerMask = PhysicsWorld.AllLayers) =>
        W.Raycast(origin, direction, out hit, maxDistance, includeTriggers, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        bool includeTriggers = true, int layerMask = PhysicsWorld.AllLayers) =>
        W.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, includeTriggers, layerMask);

    /// <summary>Every collider the ray touches, into <paramref name="results"/> (cleared first), nearest first.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        bool includeTriggers = true, int layerMask = PhysicsWorld.AllLayers) =>
        W.RaycastAll(origin, direction, results, maxDistance, includeTriggers, layerMask);

    /// <summary>The nearest collider a sphere touches when moved along the direction.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, bool includeTriggers = true, int layerMask = PhysicsWorld.AllLayers) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, includeTriggers, layerMask);

    /// <summary>Every collider the moving sphere touches, into <paramref name="results"/> (cleared first), nearest first.</summary>
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, bool includeTriggers = true, int layerMask = PhysicsWorld.AllLayers) =>
        W.SphereCastAll(origin, radius, direction, results, maxDistance, includeTriggers, layerMask);
}
