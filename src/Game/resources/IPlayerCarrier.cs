namespace Stackyard.Game.Resources;

/// <summary>
/// What the logistics need to know of the player: that this carrier is the player, and whether the player
/// sits in a vehicle. The player's controller provides it, so stacks and zones never depend on characters.
/// </summary>
public interface IPlayerCarrier
{
    bool IsInsideVehicle();

    /// <summary>The saved load is back on the player's stack; before that the stack is not yet what the player carries.</summary>
    bool LoadRestored { get; }

    /// <summary>The player's saved stack: the items that did not fit are kept there as names, never lost.</summary>
    SavedStack? SavedLoad { get; }
}
