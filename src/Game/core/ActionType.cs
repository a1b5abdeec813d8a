namespace Stackyard.Game.Core;

/// <summary>What the camera does at a queued place.</summary>
public enum ActionType
{
    /// <summary>Pan to the place and back.</summary>
    Checkout = 0,
    /// <summary>Pan there, move the camera in close, then back.</summary>
    Zoom = 1,
}
