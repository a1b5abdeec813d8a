using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Autoplay;

/// <summary>One errand of the bot: where to go, what to move there, and when it is done.</summary>
public struct BotErrand
{
    public BotErrandKind Kind;
    /// <summary>The kind fetched, fed, delivered or dumped.</summary>
    public ResourceConfig? Resource;
    public BotZone Zone;
    public ContructionSite? Site;
    public Resource? Item;
    /// <summary>Where to stand, and the area that counts as there.</summary>
    public Vector3 Point;
    public Bounds Area;
    /// <summary>Fetch: the carried amount of the kind to reach.</summary>
    public int Target;
    /// <summary>Fetch: the zone has nothing yet and the bot waits for it to make more.</summary>
    public bool Waiting;

    public readonly bool IsNone => Kind == BotErrandKind.None;

    public override readonly string ToString() => Kind switch
    {
        BotErrandKind.None => "idle",
        BotErrandKind.Deliver => $"deliver to {Site?.siteID}",
        BotErrandKind.PickUp => $"pick up {Resource?.resourceName}",
        _ => $"{Kind.ToString().ToLowerInvariant()} {Resource?.resourceName} at {Zone.Relocator?.Name}",
    };
}
