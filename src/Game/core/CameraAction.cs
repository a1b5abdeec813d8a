using System.Numerics;

namespace Stackyard.Game.Core;

/// <summary>One queued camera visit: the place to look at and how to show it.</summary>
public sealed class CameraAction
{
    public Vector3 pos;
    public ActionType actionType;

    public CameraAction(Vector3 pos, ActionType actionType)
    {
        this.pos = pos;
        this.actionType = actionType;
    }
}
