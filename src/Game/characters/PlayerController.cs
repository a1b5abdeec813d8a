using Stackyard.Engine.Core;

namespace Stackyard.Game.Characters;

/// <summary>The player's controller. Only what the stacks and zones read so far: whether the player rides a vehicle.</summary>
public class PlayerController : Component
{
    public Component? vehicle;

    public bool IsInsideVehicle() => vehicle != null;
}
