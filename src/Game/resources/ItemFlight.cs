using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Game.Resources;

/// <summary>
/// The 0.3-second flight of an item into its cell: local move to the cell and local rotation to zero, the
/// short way, with a smooth ease. Kept behind this one door so the stacks do not care what moves the item.
/// </summary>
internal static class ItemFlight
{
    public const float Duration = 0.3f;

    /// <summary>Starts a flight; any flight already on the transform is dropped first, not completed.</summary>
    public static void Fly(Transform item, Vector3 localTarget, Action? onArrived)
    {
        var motion = item.SceneObject.GetComponent<FlightMotion>() ?? item.SceneObject.AddComponent<FlightMotion>();
        motion.Begin(localTarget, Duration, onArrived);
    }

    /// <summary>Stops the flight on the transform where it stands, without its completion.</summary>
    public static void Kill(Transform item) => item.SceneObject.GetComponent<FlightMotion>()?.Halt();

    public static bool IsFlying(Transform item) => item.SceneObject.GetComponent<FlightMotion>()?.Flying ?? false;
}
