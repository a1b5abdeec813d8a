namespace Stackyard.Engine.Routines;

/// <summary>Game seconds (scaled by the time scale).</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds) { Duration = seconds; }
    public float Duration { get; set; }
}
