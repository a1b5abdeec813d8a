using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Tweens;

namespace Stackyard.Game.Resources;

/// <summary>
/// The 0.3-second flight of an item into its cell: a local move to the cell and a local turn to zero, the
/// short way, both with the tween facility's default ease.
/// </summary>
internal static class ItemFlight
{
    public const float Duration = 0.3f;

    public static void Fly(Transform item, Vector3 localTarget, Action? onArrived)
    {
        item.TweenLocalRotate(Quaternion.Identity, Duration);
        item.TweenLocalMove(localTarget, Duration).OnComplete(onArrived);
    }

    /// <summary>Stops every tween on the item where it stands, without completing them.</summary>
    public static void Kill(Transform item) => item.KillTweens(complete: false);
}
