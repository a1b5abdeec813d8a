namespace Stackyard.Autoplay;

/// <summary>How the current errand is going: whether the player is there, and for how long nothing has changed.</summary>
public struct BotProgress
{
    public bool Arrived;
    /// <summary>Seconds since the errand began.</summary>
    public float SinceStart;
    /// <summary>Seconds since the player got there (0 while on the way).</summary>
    public float SinceArrival;
    /// <summary>Seconds since the player's load last changed.</summary>
    public float SinceChange;
    /// <summary>Whether the load has changed at all since the player got there.</summary>
    public bool ChangedSinceArrival;
}
