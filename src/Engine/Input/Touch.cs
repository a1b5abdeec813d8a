using System.Numerics;

namespace Stackyard.Engine.Input;

/// <summary>One finger on the screen this frame. Positions are screen pixels, x right, y up from the bottom-left.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);
