namespace Stackyard.Engine.Input;

/// <summary>What a player can do with a key or a gamepad button; each has one of each, which the player may rebind.</summary>
public enum InputAction
{
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    Pause,
    Map,
    Fullscreen,
    Screenshot,
    EnterExit,
}
