using Stackyard.Engine.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Buildings;

/// <summary>
/// Where a kind can be had on the map, for whoever fetches on foot (the tutorial's arrow, the bot): the places
/// that hold it now (a zone the player may use that hands it out and has some, an item of it lying loose), else
/// the buildings that make or keep it (converters, with the kind they are made of; producers; mines;
/// treasuries) and last every zone that hands it out, stocked or not. It lists, in registry order; each asker
/// ranks the places by its own measure. A search that follows a converter to its input kind enters each kind
/// it looks for, so converters feeding each other in a ring end the search instead of sending it round for
/// ever. It reads the registries and fills lists it keeps (one pair per depth of a search), so it allocates
/// nothing once warm.
/// </summary>
public sealed class ResourceSupply
{
    /// <summary>What kind of place a <see cref="Place"/> is.</summary>
    public enum Source { Zone, LooseItem, Converter, Producer, Mine, Treasury, AnyZone }

    /// <summary>One place where the kind is, or will be, handed out.</summary>
    public readonly struct Place
    {
        public Source Source { get; init; }
        /// <summary>The zone that hands the kind out (a converter's output zone); none for a loose item.</summary>
        public ResourceRelocator? Zone { get; init; }
        public Resource? Item { get; init; }
        /// <summary>The converter that makes the kind: its input kind and zone come first while it has nothing to work on.</summary>
        public ResourceConverter? Converter { get; init; }
        /// <summary>Where the place stands: the building for a maker, else the zone or the item.</summary>
        public Transform Transform { get; init; }
    }

    readonly Runtime? _runtime;
    readonly List<string> _path = new();
    readonly List<List<Place>> _holding = new();
    readonly List<List<Place>> _making = new();

    /// <param name="runtime">The world to look at; none: the current runtime at each question.</param>
    public ResourceSupply(Runtime? runtime = null) { _runtime = runtime; }

    Runtime World => _runtime ?? Runtime.Current;

    /// <summary>
    /// Starts looking for a kind inside the current search; false when that kind is already being looked for
    /// further up (a ring), and nothing is entered. Each true is matched by one <see cref="Leave"/>.
    /// </summary>
    public bool Enter(ResourceConfig kind)
    {
        for (int i = 0; i < _path.Count; i++)
            if (string.Equals(_path[i], kind.resourceName, StringComparison.Ordinal)) return false;
        _path.Add(kind.resourceName);
        return true;
    }

    public void Leave()
    {
        if (_path.Count > 0) _path.RemoveAt(_path.Count - 1);
    }

    /// <summary>Forgets a search left unfinished.</summary>
    public void Reset() => _path.Clear();

    /// <summary>
    /// The places that hold the kind now: zones the player may use that hand it out and have some, then loose
    /// items of it. The list belongs to the query and is filled again by the next call at the same depth.
    /// </summary>
    public List<Place> Holding(ResourceConfig kind)
    {
        var places = Slot(_holding);
        var world = World;
        foreach (var r in Registry<ResourceRelocator>.Of(world))
        {
            if (!Gives(r, kind) || r.Inventory == null || r.Inventory.GetAmount(kind) <= 0) continue;
            places.Add(new Place { Source = Source.Zone, Zone = r, Transform = r.Transform });
        }
        foreach (var item in Registry<Resource>.Of(world))
        {
            if (!item.loose || item.IsPicked || !SameKind(item.Config, kind)) continue;
            places.Add(new Place { Source = Source.LooseItem, Item = item, Transform = item.Transform });
        }
        return places;
    }

    /// <summary>
    /// The buildings that make or keep the kind, by kind of building (converters, producers, mines,
    /// treasuries), then every zone the player may use that hands it out, stocked or not (a zone listed as a
    /// building's comes again there). The list belongs to the query, like <see cref="Holding"/>'s.
    /// </summary>
    public List<Place> Making(ResourceConfig kind)
    {
        var places = Slot(_making);
        var world = World;
        foreach (var c in Registry<ResourceConverter>.Of(world))
            if (SameKind(c.Output, kind) && Usable(c.OutputRelocator))
                places.Add(new Place { Source = Source.Converter, Zone = c.OutputRelocator, Converter = c, Transform = c.Transform });
        foreach (var p in Registry<ResourceProducer>.Of(world))
            Add(places, Source.Producer, p.Relocator, p.Transform, kind);
        foreach (var m in Registry<Mine>.Of(world))
            Add(places, Source.Mine, m.WithdrawPoint, m.Transform, kind);
        foreach (var t in Registry<Treasury>.Of(world))
            Add(places, Source.Treasury, t.WithdrawPoint, t.Transform, kind);
        foreach (var r in Registry<ResourceRelocator>.Of(world))
            if (Gives(r, kind)) places.Add(new Place { Source = Source.AnyZone, Zone = r, Transform = r.Transform });
        return places;
    }

    /// <summary>The converter whose output zone this is, if any: a maker whose input can be brought.</summary>
    public ResourceConverter? ConverterOf(ResourceRelocator zone)
    {
        foreach (var c in Registry<ResourceConverter>.Of(World))
            if (c.OutputRelocator == zone) return c;
        return null;
    }

    /// <summary>A zone that exists and that the player may use.</summary>
    public static bool Usable(ResourceRelocator? zone) => zone != null && !zone.IsDestroyed && zone.CanPlayerInteract;

    /// <summary>A zone the player may use that hands the kind out.</summary>
    public static bool Gives(ResourceRelocator r, ResourceConfig kind) =>
        r.CanPlayerInteract && r.InteractionType == ResourceRelocator.InteractionTypeEnum.GiveResourcesToInteractors && SameKind(r.Resource, kind);

    public static bool SameKind(ResourceConfig? a, ResourceConfig? b) =>
        a != null && b != null && string.Equals(a.resourceName, b.resourceName, StringComparison.Ordinal);

    static void Add(List<Place> places, Source source, ResourceRelocator? zone, Transform owner, ResourceConfig kind)
    {
        if (Usable(zone) && SameKind(zone!.Resource, kind)) places.Add(new Place { Source = source, Zone = zone, Transform = owner });
    }

    // One list per depth of the search, so a search that follows a converter's input keeps the list it walks.
    List<Place> Slot(List<List<Place>> lists)
    {
        int depth = Math.Max(0, _path.Count - 1);
        while (lists.Count <= depth) lists.Add(new List<Place>());
        var list = lists[depth];
        list.Clear();
        return list;
    }
}
