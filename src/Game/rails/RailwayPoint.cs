using Stackyard.Engine.Core;

using Stackyard.Game.Resources;

using Stackyard.Game.Buildings;

namespace Stackyard.Game.Rails;

/// <summary>
/// A marker along a railway's track. Its position and rotation are where the wagon goes next; its action says
/// what the wagon does on arrival.
/// </summary>
public class RailwayPoint : Component
{
    /// <summary>What the wagon does at a point. Kept apart from the camera queue's actions.</summary>
    public enum ActionTypes
    {
        /// <summary>Load from the nearest station that gives resources until the wagon is full.</summary>
        Withdraw = 0,
        /// <summary>Unload a share into the nearest station that takes resources.</summary>
        Deploy = 1,
        Move = 2,
        Stop = 3,
    }

    public ActionTypes actionType = ActionTypes.Move;
}
