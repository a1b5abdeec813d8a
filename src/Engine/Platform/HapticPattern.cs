/*
 * Names the haptic cues; each value indexes a counter in Haptics.
 */
namespace Stackyard.Engine.Platform;

public enum HapticPattern { Light, Medium, Heavy, Success }
