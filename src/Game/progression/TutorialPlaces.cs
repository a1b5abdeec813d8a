using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Progression;

/// <summary>
/// Where the tutorial's arrow should send the player for a site: a zone that hands out a missing kind, the
/// building that can make it, the site itself, or the shop when the player's stack is full of other things.
/// Shared by the construction and the railway tasks; reads the world afresh at every call.
/// </summary>
public sealed class TutorialPlaces
{
    readonly List<ResourceRelocator> _candidates = new();
    readonly HashSet<string> _visited = new(StringComparer.Ordinal);

    public ContructionSite? Site { get; set; }
    public ResourceInventorySystem? PlayerInventory { get; set; }
    /// <summary>The shop's zone; read at each use, since the shop may open while a task runs.</summary>
    public Func<ResourceRelocator?>? ShopZone { get; set; }

    Vector3 PlayerPosition => PlayerInventory?.Transform.Position ?? default;

    /// <summary>What the site still needs of a kind: its required amount less what it holds.</summary>
    public int Missing(ResourceEntry entry)
    {
        int held = Site?.Inventory?.GetAmount(entry.resource) ?? 0;
        return Math.Max(0, entry.amount - held);
    }

    int Holds(ResourceConfig? kind) => PlayerInventory?.GetAmount(kind) ?? 0;

    public bool HasFreeSlot => PlayerInventory != null && PlayerInventory.AvailableSpace > 0;

    public bool IsPlayerHoldingAnyRequiredResource()
    {
        foreach (var entry in Requirements())
            if (Missing(entry) > 0 && Holds(entry.resource) > 0) return true;
        return false;
    }

    public bool IsPlayerHoldingAllRemainingResources()
    {
        foreach (var entry in Requirements())
            if (Holds(entry.resource) < Missing(entry)) return false;
        return true;
    }

    /// <summary>The closest usable zone that hands the kind out and has some; else the closest loose item of it.</summary>
    public Transform? FindResourceProvider(ResourceConfig? kind)
    {
        if (kind == null) return null;
        _candidates.Clear();
        foreach (var r in Registry<ResourceRelocator>.Current)
            if (r.CanPlayerInteract && r.InteractionType == ResourceRelocator.InteractionTypeEnum.GiveResourcesToInteractors
                && SameKind(r.Resource, kind) && r.Inventory != null && r.Inventory.GetAmount(kind) > 0)
                _candidates.Add(r);
        var zone = GameExtensions.GetClosestObject(_candidates, PlayerPosition);
        if (zone != null) return Location(zone);

        Resource? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var item in Registry<Resource>.Current)
        {
            if (!item.loose || item.IsPicked || !SameKind(item.Config, kind)) continue;
            float d = Vector3.Distance(item.Transform.Position, PlayerPosition);
            if (d < bestDistance) { bestDistance = d; best = item; }
        }
        return best?.Transform;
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
        // A chain of converters that leads back to a kind already asked about has no way out of it.
        if (!_visited.Add(kind.resourceName)) return null;

        ResourceConverter? converter = null;
        float best = float.PositiveInfinity;
        foreach (var c in Registry<ResourceConverter>.Current)
        {
            if (!SameKind(c.Output, kind) || c.OutputRelocator is not { CanPlayerInteract: true }) continue;
            float d = Vector3.Distance(c.Transform.Position, PlayerPosition);
            if (d < best) { best = d; converter = c; }
        }
        if (converter != null)
        {
            if (converter.InputInventory != null && converter.InputInventory.Count > 0) return Location(converter.OutputRelocator);
            if (Holds(converter.Input) > 0) return Location(converter.InputRelocator);
            if (HasFreeSlot) return NextResourceStep(converter.Input);
            return Location(ShopZone?.Invoke());
        }

        var producer = Closest<ResourceProducer>(p => p.Relocator is { CanPlayerInteract: true } r && SameKind(r.Resource, kind));
        if (producer != null) return Location(producer.Relocator);
        var treasury = Closest<Treasury>(t => t.WithdrawPoint is { CanPlayerInteract: true } r && SameKind(r.Resource, kind));
        if (treasury != null) return Location(treasury.WithdrawPoint);

        _candidates.Clear();
        foreach (var r in Registry<ResourceRelocator>.Current)
            if (r.CanPlayerInteract && r.InteractionType == ResourceRelocator.InteractionTypeEnum.GiveResourcesToInteractors && SameKind(r.Resource, kind))
                _candidates.Add(r);
        return Location(GameExtensions.GetClosestObject(_candidates, PlayerPosition));
    }

    public Transform? NextLocationToGetRequiredResource()
    {
        foreach (var entry in Requirements())
        {
            if (Holds(entry.resource) >= Missing(entry)) continue;
            var t = FindResourceProvider(entry.resource);
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>The first way to make a missing kind; none when no kind is missing or nothing can make one.</summary>
    public Transform? NextStepToCreate()
    {
        foreach (var entry in Requirements())
        {
            if (Missing(entry) <= 0) continue;
            var t = ShowNextResourceStep(entry.resource);
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>The usual choice of a site task (without the "already sent to the site" memory).</summary>
    public Transform? Choose(out bool toSite)
    {
        toSite = false;
        var next = NextLocationToGetRequiredResource();
        if (IsPlayerHoldingAnyRequiredResource())
        {
            if (!HasFreeSlot || IsPlayerHoldingAllRemainingResources() || next == null)
            {
                toSite = true;
                return Site?.Transform;
            }
            return next;
        }
        if (next == null)
        {
            var make = NextStepToCreate();
            if (make != null) return make;
            toSite = true;
            return Site?.Transform;
        }
        return HasFreeSlot ? next : Location(ShopZone?.Invoke());
    }

    IEnumerable<ResourceEntry> Requirements()
    {
        var list = Site?.requiredResources;
        if (list == null) yield break;
        foreach (var entry in list)
            if (entry?.resource != null) yield return entry;
    }

    T? Closest<T>(Func<T, bool> ok) where T : Component
    {
        T? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var b in Registry<T>.Current)
        {
            if (!ok(b)) continue;
            float d = Vector3.Distance(b.Transform.Position, PlayerPosition);
            if (d < bestDistance) { bestDistance = d; best = b; }
        }
        return best;
    }

    static Transform? Location(ResourceRelocator? zone)
    {
        if (zone == null || zone.IsDestroyed) return null;
        var point = zone.InteractionLocation;
        return point != null && !point.IsDestroyed ? point.Transform : zone.Transform;
    }

    static bool SameKind(ResourceConfig? a, ResourceConfig? b) => a != null && b != null && a.resourceName == b.resourceName;
}
