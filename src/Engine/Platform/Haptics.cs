namespace Stackyard.Engine.Platform;

/// <summary>Haptic feedback. The desktop has no actuator: requests are recorded (tests read them).</summary>
public sealed class Haptics
{
}
