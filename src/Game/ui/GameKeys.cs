using Stackyard.Engine.Input;

namespace Stackyard.Game.Ui;

/// <summary>
/// The game's own keys, read in this one place so they can become the player's bindings later: the map of the
/// world and saving the last minutes of play.
/// </summary>
public static class GameKeys
{
    /// <summary>Opens and closes the map of the world.</summary>
    public static Key Map => Key.M;
    /// <summary>The gamepad's back button opens and closes the map as well.</summary>
    public static GamepadButton MapButton => GamepadButton.Select;
    /// <summary>Saves the ring of the last minutes of play beside the screenshots.</summary>
    public static Key SaveReplay => Key.F9;
}
