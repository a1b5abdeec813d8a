using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Buildings;

namespace Stackyard.Autoplay;

/// <summary>One errand of the bot: where to go, what to move there, and when it is done.</summary>
public struct BotErrand
{
    public BotErrandKind Kind;
    /// <summary>The kind fetched, fed, delivered or dumped.</summary>
    public ResourceConfig? Resource;
    public BotZone Zone;
    public ContructionSite? Site;
    /// <summary>Deliver to a research building: the building and the research on offer when chosen.</summary>
    public CharacterUpgrader? Lab;
    public ResearchEntry? Research;
    public SectorUnlock? Barrier;
    public RewardedBuilding? GiftHouse;
    public Resource? Item;
    /// <summary>Where to stand, and the area that counts as there.</summary>
    public Vector3 Point;
    public Bounds Area;
    /// <summary>Fetch: the carried amount of the kind to reach.</summary>
    public int Target;
    /// <summary>Fetch: the zone has nothing yet and the bot waits for it to make more. Deliver to a lab: stepping out first.</summary>
    public bool Waiting;

    public readonly bool IsNone => Kind == BotErrandKind.None;

    public override readonly string ToString() => Kind switch
    {
        BotErrandKind.None => "idle",
        BotErrandKind.Deliver when Lab != null => Waiting ? $"step out of {Lab.Name}" : $"deliver to {Lab.Name} for {Research?.upgradeIdentifier}",
        BotErrandKind.Deliver => $"deliver to {Site?.siteID}",
        BotErrandKind.Blast => $"blast barrier {Barrier?.id}",
        BotErrandKind.Gift => $"take a gift at {GiftHouse?.Name}",
        BotErrandKind.PickUp => $"pick up {Resource?.resourceName}",
        _ => $"{Kind.ToString().ToLowerInvariant()} {Resource?.resourceName} at {Zone.Relocator?.Name}",
    };
}
