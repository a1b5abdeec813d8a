namespace Stackyard.Game.Core;

/// <summary>The kinds of things on a map that raise the progression counter by one.</summary>
public enum StepKind
{
    /// <summary>A construction site that counts (its completion advances progression).</summary>
    Site,
    /// <summary>A research at a research building.</summary>
    Research,
    /// <summary>A barrier blown up for money.</summary>
    Barrier,
    /// <summary>A camp whose last raider is beaten (infinite zones never give one).</summary>
    Camp,
    /// <summary>A railway whose battery holds White for the first time.</summary>
    Railway,
}
