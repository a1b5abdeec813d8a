namespace Stackyard.Engine.Routines;

/// <summary>Real seconds (ignores the time scale).</summary>
public sealed class WaitRealSeconds : Wait
{
    public WaitRealSeconds(float seconds) { Duration = seconds; }
    public float Duration { get; set; }
}
