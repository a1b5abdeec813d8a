using Stackyard.Engine.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Autoplay;

/// <summary>What the bot sees of one interaction zone the player may use: where it lies, which kind it moves and which way.</summary>
public struct BotZone
{
    public ResourceRelocator Relocator;
    /// <summary>The zone's trigger box on the ground.</summary>
    public Bounds Area;
    public ResourceConfig Kind;
    /// <summary>True when the zone hands items out; false when it takes them from the player.</summary>
    public bool Gives;
    /// <summary>The building stack behind the zone.</summary>
    public ResourceInventorySystem Stack;
    /// <summary>The object the zone belongs to: zones of one building share it.</summary>
    public Transform Building;
}
