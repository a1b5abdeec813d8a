namespace Stackyard.Engine.Input;

/// <summary>
/// Buttons of a gamepad by position, whatever the maker prints on them: the four face buttons by compass
/// point (South is the bottom one, the usual "confirm"), shoulders, the direction pad and the middle buttons.
/// </summary>
public enum GamepadButton
{
    None = 0,
    South, East, West, North,
    LeftShoulder, RightShoulder,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Start, Select,
}
