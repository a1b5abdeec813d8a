using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Autoplay;

// Where the bot can get a kind, and where it can leave one: loose items, zones that hand a kind out, the
// makers behind them and what they are made of, and the zones that take items (the shop's first).
public sealed partial class BotPlanner
{
    /// <summary>
    /// Where a kind can be had. The nearest loose item or stocked zone first; else a zone that makes the kind
    /// (wait there), after bringing its maker the kind it is made of when it has none.
    /// </summary>
    BotErrand SourceFor(ResourceConfig kind, int target, int space, int depth, float now)
    {
        var load = _senses.Load!;
        var from = _senses.PlayerPosition;
        float best = float.MaxValue;
        BotErrand found = default;
        bool room = space > 0;

        var items = _senses.Items;
        for (int i = 0; room && i < items.Count; i++)
        {
            var item = items[i];
            if (!Same(item.Kind, kind) || IsDry(item.Item, now)) continue;
            float d = FlatDistance(from, item.Item.Transform.Position);
            if (d >= best) continue;
            best = d;
            var p = item.Item.Transform.Position;
            found = new BotErrand
            {
                Kind = BotErrandKind.PickUp,
                Resource = kind,
                Item = item.Item,
                Point = p,
                Area = new Bounds(p, new Vector3(0.6f, 1f, 0.6f)),
                Target = target,
            };
        }
        var zones = _senses.Zones;
        for (int i = 0; room && i < zones.Count; i++)
        {
            var zone = zones[i];
            if (!zone.Gives || !Same(zone.Kind, kind) || IsDry(zone.Relocator, now)) continue;
            if (zone.Stack.GetAmount(kind) <= 0) continue;
            float d = FlatDistance(from, zone.Area.Center);
            if (d >= best) continue;
            best = d;
            found = AtZone(BotErrandKind.Fetch, zone, kind, target);
        }
        if (!found.IsNone) return found;

        // Nothing to take now: a zone that makes the kind.
        best = float.MaxValue;
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (!zone.Gives || !Same(zone.Kind, kind) || IsDry(zone.Relocator, now)) continue;
            var errand = AtZone(BotErrandKind.Fetch, zone, kind, target);
            errand.Waiting = true;
            if (TryFeeder(zone, out var feeder) && feeder.Stack.GetAmount(feeder.Kind) <= 0)
            {
                // The maker has nothing to work on: bring it some, or fetch some to bring.
                if (load.GetAmount(feeder.Kind) > 0)
                {
                    if (feeder.Stack.AvailableSpace <= 0 || IsDry(feeder.Relocator, now)) continue;
                    errand = AtZone(BotErrandKind.Feed, feeder, feeder.Kind, 0);
                }
                else
                {
                    if (depth >= MaxChainDepth || space <= 0) continue;
                    errand = SourceFor(feeder.Kind, load.GetAmount(feeder.Kind) + Math.Min(space, target), space, depth + 1, now);
                    if (errand.IsNone) continue;
                }
            }
            else if (!room) continue;
            float d = FlatDistance(from, errand.Point);
            // A zone with nothing to make from that has never handed anything out may be a store that stays empty.
            if (!TryFeeder(zone, out _) && !_gave.Contains(zone.Relocator)) d += UnknownZoneDistance;
            if (d >= best) continue;
            best = d;
            found = errand;
        }
        return found;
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

    /// <summary>A zone of the same building that takes another kind: the maker's input.</summary>
    bool TryFeeder(in BotZone output, out BotZone feeder)
    {
        var zones = _senses.Zones;
        float best = float.MaxValue;
        feeder = default;
        bool found = false;
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (zone.Gives || zone.Building != output.Building || Same(zone.Kind, output.Kind)) continue;
            float d = FlatDistance(zone.Area.Center, output.Area.Center);
            if (d >= best) continue;
            best = d;
            feeder = zone;
            found = true;
        }
        return found;
    }

    bool FeederHolds(in BotZone output) => TryFeeder(output, out var feeder) && feeder.Stack.GetAmount(feeder.Kind) > 0;

    bool GivesBack(in BotZone take)
    {
        var zones = _senses.Zones;
        for (int i = 0; i < zones.Count; i++)
            if (zones[i].Gives && zones[i].Building == take.Building) return true;
        return false;
    }
}
