namespace Stackyard.Game.Resources;

/// <summary>The resource kinds by number, where a kind is chosen by index (the counters).</summary>
public enum ResourceTypes
{
    Black = 0,
    White = 1,
    Diamond = 2,
}
