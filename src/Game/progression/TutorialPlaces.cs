using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Progression;

/// <summary>
/// Where the tutorial's arrow should send the player for a site: a zone that hands out a missing kind, the
/// building that can make it, the site itself, or the shop when the player's stack is full of other things.
/// Shared by the construction and the railway tasks; asks the map's <see cref="ResourceSupply"/> afresh at every
/// call (every frame) and ranks its places by distance to the player, so it allocates nothing.
/// </summary>
public sealed class TutorialPlaces
{
    readonly ResourceSupply _supply = new();

    public ContructionSite? Site { get; set; }
    public ResourceInventorySystem? PlayerInventory { get; set; }
    /// <summary>The player's own transform; distances are measured from it.</summary>
    public Transform? PlayerTransform { get; set; }
    /// <summary>The controller whose shop zone is read at each use, since the shop may open while a task runs.</summary>
    public TutorialController? Controller { get; set; }

    /// <summary>Points at the site, and remembers that it did (the construction task keeps going back there).</summary>
    public bool SiteShown { get; set; }

    Vector3 PlayerPosition => PlayerTransform?.Position ?? PlayerInventory?.Transform.Position ?? default;

    /// <summary>Forgets what the last task found.</summary>
    public void Reset(ContructionSite? site, ResourceInventorySystem? playerInventory, Transform? player, TutorialController? controller)
    {
        Site = site;
        PlayerInventory = playerInventory;
        PlayerTransform = player;
        Controller = controller;
        SiteShown = false;
        _supply.Reset();
    }

    /// <summary>What the site still needs of a kind: its required amount less what it holds.</summary>
    public int Missing(ResourceEntry entry)
    {
        int held = Site?.Inventory?.GetAmount(entry.resource) ?? 0;
        return Math.Max(0, entry.amount - held);
    }

    public int Holds(ResourceConfig? kind) => PlayerInventory?.GetAmount(kind) ?? 0;

    public bool HasFreeSlot => PlayerInventory != null && PlayerInventory.AvailableSpace > 0;

    public bool IsPlayerHoldingAnyRequiredResource()
    {
        var list = Requirements;
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
            if (list[i]?.resource != null && Missing(list[i]!) > 0 && Holds(list[i]!.resource) > 0) return true;
        return false;
    }

    public bool IsPlayerHoldingAllRemainingResources()
    {
        var list = Requirements;
        if (list == null) return true;
        for (int i = 0; i < list.Count; i++)
            if (list[i]?.resource != null && Holds(list[i]!.resource) < Missing(list[i]!)) return false;
        return true;
    }

    /// <summary>The closest usable zone that hands the kind out and has some; else the closest loose item of it.</summary>
    public Transform? FindResourceProvider(ResourceConfig? kind)
    {
        if (kind == null) return null;
        var places = _supply.Holding(kind);
        var zone = Closest(places, ResourceSupply.Source.Zone);
        if (zone.Zone != null) return Location(zone.Zone);
        return Closest(places, ResourceSupply.Source.LooseItem).Item?.Transform;
    }

    /// <summary>Where to go to get a kind made: a converter (or what feeds it), a producer, a mine, a treasury, any zone giving it.</summary>
    public Transform? ShowNextResourceStep(ResourceConfig? kind)
    {
        _supply.Reset();
        return NextResourceStep(kind);
    }

    Transform? NextResourceStep(ResourceConfig? kind)
    {
        if (kind == null) return null;
        // Converters feeding each other in a ring end the search.
        if (!_supply.Enter(kind)) return null;
        try
        {
            var places = _supply.Making(kind);
            var converter = Closest(places, ResourceSupply.Source.Converter).Converter;
            if (converter != null)
            {
                if (converter.InputInventory != null && converter.InputInventory.Count > 0) return Location(converter.OutputRelocator);
                if (Holds(converter.Input) > 0) return Location(converter.InputRelocator);
                if (HasFreeSlot) return NextResourceStep(converter.Input);
                return ShopPlace();
            }
            // Then producers, mines and treasuries; last, any zone that hands the kind out, stocked or not: it is
            // where the kind will turn up.
            for (var source = ResourceSupply.Source.Producer; source <= ResourceSupply.Source.AnyZone; source++)
            {
                var zone = Closest(places, source).Zone;
                if (zone != null) return Location(zone);
            }
            return null;
        }
        finally
        {
            _supply.Leave();
        }
    }

    public Transform? NextLocationToGetRequiredResource()
    {
        var list = Requirements;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry?.resource == null || Holds(entry.resource) >= Missing(entry)) continue;
            var t = FindResourceProvider(entry.resource);
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>The first way to make a missing kind; else the site itself (remembered in <see cref="SiteShown"/>).</summary>
    public Transform? ShowNextStepToCreateNextRequiredResource()
    {
        var list = Requirements;
        if (list != null)
            for (int i = 0; i < list.Count; i++)
            {
                var entry = list[i];
                if (entry?.resource == null || Missing(entry) <= 0) continue;
                var t = ShowNextResourceStep(entry.resource);
                if (t != null) return t;
            }
        return ToSite();
    }

    /// <summary>
    /// The choice every site task makes each frame: with something the site needs in hand, the site (when the
    /// stack is full, everything is in hand, or nothing more can be picked up) or the next place to pick up
    /// more; with nothing of it in hand, the next place to pick some up, the way to get it made, or the shop
    /// when the stack is full of other things.
    /// </summary>
    public Transform? Choose()
    {
        var next = NextLocationToGetRequiredResource();
        if (IsPlayerHoldingAnyRequiredResource())
        {
            if (!HasFreeSlot || IsPlayerHoldingAllRemainingResources() || next == null) return ToSite();
            return next;
        }
        if (next == null) return ShowNextStepToCreateNextRequiredResource();
        return HasFreeSlot ? next : ShopPlace();
    }

    public Transform? ToSite()
    {
        SiteShown = true;
        return Site is { IsDestroyed: false } site ? site.Transform : null;
    }

    /// <summary>
    /// The shop's zone, where a full stack of things nobody here needs is sold: the open one that buys the kind
    /// the player carries most, else the shop's zone.
    /// </summary>
    public Transform? ShopPlace()
    {
        ResourceRelocator? best = null;
        int most = 0;
        foreach (var r in Registry<ResourceRelocator>.Current)
        {
            int held = Holds(r.Resource);
            if (held <= most || r.IsDestroyed || !TutorialController.IsShopZone(r)) continue;
            most = held;
            best = r;
        }
        return Location(best ?? Controller?.ShopZone);
    }

    List<ResourceEntry>? Requirements => Site?.requiredResources;

    /// <summary>The place of that source nearest the player (the first of equals); an empty place when there is none.</summary>
    ResourceSupply.Place Closest(List<ResourceSupply.Place> places, ResourceSupply.Source source)
    {
        var from = PlayerPosition;
        ResourceSupply.Place pick = default;
        float best = float.PositiveInfinity;
        for (int i = 0; i < places.Count; i++)
        {
            if (places[i].Source != source) continue;
            float d = Vector3.Distance(places[i].Transform.Position, from);
            if (d < best) { best = d; pick = places[i]; }
        }
        return pick;
    }

    static Transform? Location(ResourceRelocator? zone)
    {
        if (zone == null || zone.IsDestroyed) return null;
        var point = zone.InteractionLocation;
        return point != null && !point.IsDestroyed ? point.Transform : zone.Transform;
    }
}
