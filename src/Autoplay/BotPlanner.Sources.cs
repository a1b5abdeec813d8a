using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Buildings;
using Stackyard.Game.Resources;

namespace Stackyard.Autoplay;

// Where the bot can get a kind (the map's supply query, ranked by the bot's own measure: flat distance, zones
// left alone for a while, stores that never gave), and where it can leave one: the zones that take items (the
// shop's first).
public sealed partial class BotPlanner
{
    /// <summary>
    /// Where a kind can be had (the map's <see cref="ResourceSupply"/>, as the tutorial asks it). The nearest
    /// loose item or stocked zone first; else a zone that makes the kind (wait there), after bringing its
    /// converter the kind it is made of when it has none. A converter's input is looked for the same way, unless
    /// that kind is already being looked for (converters in a ring).
    /// </summary>
    BotErrand SourceFor(ResourceConfig kind, int target, int space, float now)
    {
        if (!_supply.Enter(kind)) return default;
        try
        {
            var found = Holding(kind, target, space, now);
            return found.IsNone ? Making(kind, target, space, now) : found;
        }
        finally
        {
            _supply.Leave();
        }
    }

    /// <summary>The nearest loose item or stocked zone of the kind, when there is room to take it.</summary>
    BotErrand Holding(ResourceConfig kind, int target, int space, float now)
    {
        BotErrand found = default;
        if (space <= 0) return found;
        var from = _senses.PlayerPosition;
        float best = float.MaxValue;
        var places = _supply.Holding(kind);
        for (int i = 0; i < places.Count; i++)
        {
            var place = places[i];
            if (place.Item is { } item)
            {
                if (IsDry(item, now)) continue;
                var p = item.Transform.Position;
                float d = FlatDistance(from, p);
                if (d >= best) continue;
                best = d;
                found = new BotErrand
                {
                    Kind = BotErrandKind.PickUp,
                    Resource = kind,
                    Item = item,
                    Point = p,
                    Area = new Bounds(p, new Vector3(0.6f, 1f, 0.6f)),
                    Target = target,
                };
            }
            else if (TrySeen(place.Zone, out var zone) && !IsDry(zone.Relocator, now))
            {
                float d = FlatDistance(from, zone.Area.Center);
                if (d >= best) continue;
                best = d;
                found = AtZone(BotErrandKind.Fetch, zone, kind, target);
            }
        }
        return found;
    }

    /// <summary>Nothing to take now: the nearest zone that makes the kind, its converter fed first.</summary>
    BotErrand Making(ResourceConfig kind, int target, int space, float now)
    {
        var load = _senses.Load!;
        var from = _senses.PlayerPosition;
        float best = float.MaxValue;
        BotErrand found = default;
        var places = _supply.Making(kind);
        for (int i = 0; i < places.Count; i++)
        {
            var place = places[i];
            // A building's zone comes again among every zone that hands the kind out.
            if (ListedBefore(places, i) || !TrySeen(place.Zone, out var zone) || IsDry(zone.Relocator, now)) continue;
            var errand = AtZone(BotErrandKind.Fetch, zone, kind, target);
            errand.Waiting = true;
            var converter = place.Converter;
            if (converter != null && TrySeen(converter.InputRelocator, out var feeder) && feeder.Stack.GetAmount(feeder.Kind) <= 0)
            {
                // The maker has nothing to work on: bring it some, or fetch some to bring.
                if (load.GetAmount(feeder.Kind) > 0)
                {
                    if (feeder.Stack.AvailableSpace <= 0 || IsDry(feeder.Relocator, now)) continue;
                    errand = AtZone(BotErrandKind.Feed, feeder, feeder.Kind, 0);
                }
                else
                {
                    if (space <= 0) continue;
                    errand = SourceFor(feeder.Kind, load.GetAmount(feeder.Kind) + Math.Min(space, target), space, now);
                    if (errand.IsNone) continue;
                }
            }
            else if (space <= 0) continue;
            float d = FlatDistance(from, errand.Point);
            // A zone with nothing to make from that has never handed anything out may be a store that stays empty.
            if (converter == null && !_gave.Contains(zone.Relocator)) d += UnknownZoneDistance;
            if (d >= best) continue;
            best = d;
            found = errand;
        }
        return found;
    }

    static bool ListedBefore(List<ResourceSupply.Place> places, int at)
    {
        var zone = places[at].Zone;
        for (int i = 0; i < at; i++) if (places[i].Zone == zone) return true;
        return false;
    }

    /// <summary>The zone as the bot sees it (shown, with its area), when it sees it.</summary>
    bool TrySeen(ResourceRelocator? relocator, out BotZone zone)
    {
        var zones = _senses.Zones;
        for (int i = 0; relocator != null && i < zones.Count; i++)
        {
            if (zones[i].Relocator != relocator) continue;
            zone = zones[i];
            return true;
        }
        zone = default;
        return false;
    }

    /// <summary>With everything built, the bot keeps the shop busy: fill up at a zone that hands out a kind the shop buys, then sell.</summary>
    BotErrand Earn(ResourceInventorySystem load, float now)
    {
        var sell = DumpAny(load, now);
        if (!sell.IsNone) return sell;
        int space = load.AvailableSpace;
        if (space <= 0) return default;
        var from = _senses.PlayerPosition;
        var zones = _senses.Zones;
        float best = float.MaxValue;
        BotErrand found = default;
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (!zone.Gives || IsDry(zone.Relocator, now) || zone.Stack.GetAmount(zone.Kind) <= 0 || !HasSinkFor(zone.Kind, now)) continue;
            float d = FlatDistance(from, zone.Area.Center);
            if (d >= best) continue;
            best = d;
            found = AtZone(BotErrandKind.Fetch, zone, zone.Kind, load.GetAmount(zone.Kind) + space);
        }
        _earning = !found.IsNone;
        return found;
    }

    /// <summary>A zone of a building that takes this kind and gives nothing back: the shop's deposit.</summary>
    public bool HasSinkFor(ResourceConfig kind, float now)
    {
        var zones = _senses.Zones;
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (!zone.Gives && Same(zone.Kind, kind) && !GivesBack(zone) && !IsDry(zone.Relocator, now)) return true;
        }
        return false;
    }

    BotErrand SellLoad(ResourceInventorySystem load, float now)
    {
        if (load.AvailableSpace >= load.Capacity) return default;
        return DumpAny(load, now);
    }

    /// <summary>A zone that takes a kind the player carries; sinks (buildings that give nothing back) first.</summary>
    BotErrand DumpAny(ResourceInventorySystem load, float now)
    {
        var from = _senses.PlayerPosition;
        var zones = _senses.Zones;
        float best = float.MaxValue;
        BotErrand found = default;
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (zone.Gives || IsDry(zone.Relocator, now) || zone.Stack.AvailableSpace <= 0) continue;
            if (load.GetAmount(zone.Kind) <= 0) continue;
            float d = FlatDistance(from, zone.Area.Center) + (GivesBack(zone) ? 1000f : 0f);
            if (d >= best) continue;
            best = d;
            found = AtZone(BotErrandKind.Dump, zone, zone.Kind, 0);
        }
        return found;
    }

    static BotErrand AtZone(BotErrandKind kind, BotZone zone, ResourceConfig resource, int target) => new()
    {
        Kind = kind,
        Resource = resource,
        Zone = zone,
        Point = zone.Area.Center,
        Area = zone.Area,
        Target = target,
    };

    /// <summary>The zone's converter still holds input to work on: it is slow, not dry.</summary>
    bool FeederHolds(in BotZone output)
    {
        var converter = _supply.ConverterOf(output.Relocator);
        return converter?.InputInventory != null && converter.InputInventory.GetAmount(converter.Input) > 0;
    }

    bool GivesBack(in BotZone take)
    {
        var zones = _senses.Zones;
        for (int i = 0; i < zones.Count; i++)
            if (zones[i].Gives && zones[i].Building == take.Building) return true;
        return false;
    }
}
