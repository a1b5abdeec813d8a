using Stackyard.Engine.Input;

namespace Stackyard.Game.Ui;

/// <summary>
/// The game's keys that are not the player's to rebind (the actions are, through the input bindings): saving the
/// last minutes of play.
/// </summary>
public static class GameKeys
{
    /// <summary>Saves the ring of the last minutes of play beside the screenshots.</summary>
    public static Key SaveReplay => Key.F9;
}
