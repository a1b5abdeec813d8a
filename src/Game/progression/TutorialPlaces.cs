using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Progression;

/// <summary>
/// Where the tutorial's arrow should send the player for a site: a zone that hands out a missing kind, the
/// building that can make it, the site itself, or the shop when the player's stack is full of other things.
/// Shared by the construction and the railway tasks; reads the world afresh at every call (every frame), so
/// it walks the registries with plain loops and allocates nothing.
/// </summary>
public sealed class TutorialPlaces
{
    readonly HashSet<string> _visited = new(StringComparer.Ordinal);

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
        _visited.Clear();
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
        var from = PlayerPosition;
        ResourceRelocator? zone = null;
        float best = float.PositiveInfinity;
        foreach (var r in Registry<ResourceRelocator>.Current)
        {
            if (!Gives(r, kind) || r.Inventory == null || r.Inventory.GetAmount(kind) <= 0) continue;
            float d = Vector3.Distance(r.Transform.Position, from);
            if (d < best) { best = d; zone = r; }
        }
        if (zone != null) return Location(zone);

        Resource? item = null;
        best = float.PositiveInfinity;
        foreach (var r in Registry<Resource>.Current)
        {
            if (!r.loose || r.IsPicked || !SameKind(r.Config, kind)) continue;
            float d = Vector3.Distance(r.Transform.Position, from);
            if (d < best) { best = d; item = r; }
        }
        return item?.Transform;
    }

    /// <summary>Where to go to get a kind made: a converter (or what feeds it), a producer, a mine, a treasury, any zone giving it.</summary>
    public Transform? ShowNextResourceStep(ResourceConfig? kind)
    {
        _visited.Clear();
        return NextResourceStep(kind);
    }

    Transform? NextResourceStep(ResourceConfig? kind)
    {
        if (kind == null) return null;
        // Converters feeding each other in a ring would send the search round for ever.
        if (!_visited.Add(kind.resourceName)) return null;
        var from = PlayerPosition;

        ResourceConverter? converter = null;
        float best = float.PositiveInfinity;
        foreach (var c in Registry<ResourceConverter>.Current)
        {
            if (!SameKind(c.Output, kind) || !Usable(c.OutputRelocator)) continue;
            float d = Vector3.Distance(c.Transform.Position, from);
            if (d < best) { best = d; converter = c; }
        }
        if (converter != null)
        {
            if (converter.InputInventory != null && converter.InputInventory.Count > 0) return Location(converter.OutputRelocator);
            if (Holds(converter.Input) > 0) return Location(converter.InputRelocator);
            if (HasFreeSlot) return NextResourceStep(converter.Input);
            return ShopPlace();
        }

        ResourceRelocator? zone = null;
        best = float.PositiveInfinity;
        foreach (var p in Registry<ResourceProducer>.Current)
            Consider(p.Relocator, p.Transform, kind, from, ref zone, ref best);
        if (zone != null) return Location(zone);
        foreach (var m in Registry<Mine>.Current)
            Consider(m.WithdrawPoint, m.Transform, kind, from, ref zone, ref best);
        if (zone != null) return Location(zone);
        foreach (var t in Registry<Treasury>.Current)
            Consider(t.WithdrawPoint, t.Transform, kind, from, ref zone, ref best);
        if (zone != null) return Location(zone);

        // Last, any zone that hands the kind out, stocked or not: it is where the kind will turn up.
        foreach (var r in Registry<ResourceRelocator>.Current)
        {
            if (!Gives(r, kind)) continue;
            float d = Vector3.Distance(r.Transform.Position, from);
            if (d < best) { best = d; zone = r; }
        }
        return Location(zone);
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

    static void Consider(ResourceRelocator? zone, Transform owner, ResourceConfig kind, Vector3 from, ref ResourceRelocator? pick, ref float best)
    {
        if (!Usable(zone) || !SameKind(zone!.Resource, kind)) return;
        float d = Vector3.Distance(owner.Position, from);
        if (d < best) { best = d; pick = zone; }
    }

    static bool Usable(ResourceRelocator? zone) => zone != null && !zone.IsDestroyed && zone.CanPlayerInteract;

    static bool Gives(ResourceRelocator r, ResourceConfig kind) =>
        r.CanPlayerInteract && r.InteractionType == ResourceRelocator.InteractionTypeEnum.GiveResourcesToInteractors && SameKind(r.Resource, kind);

    static Transform? Location(ResourceRelocator? zone)
    {
        if (zone == null || zone.IsDestroyed) return null;
        var point = zone.InteractionLocation;
        return point != null && !point.IsDestroyed ? point.Transform : zone.Transform;
    }

    static bool SameKind(ResourceConfig? a, ResourceConfig? b) => a != null && b != null && a.resourceName == b.resourceName;
}
