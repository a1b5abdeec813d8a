using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Game.Characters;

/// <summary>
/// A car the player can sit in. While the player sits inside, the player controller hands it the joystick
/// direction instead of walking; steering it through the car physics comes with the cars.
/// </summary>
public class Vehicle : Component
{
    /// <summary>Where the player sits.</summary>
    public Transform? seat;
    /// <summary>Where the player is put down on leaving, facing its rotation.</summary>
    public Transform? exit;

    /// <summary>The last direction handed over by the player controller (world, length 0..1).</summary>
    public Vector3 DriveDirection { get; private set; }

    public virtual void Drive(Vector3 direction) => DriveDirection = direction;
}
