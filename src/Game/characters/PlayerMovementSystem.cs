using Stackyard.Engine.Core;

namespace Stackyard.Game.Characters;

/// <summary>The player's movement. Only what the camera focus queue needs so far: stopping the player.</summary>
public class PlayerMovementSystem : Component
{
    public void StopMovement() { }
}
