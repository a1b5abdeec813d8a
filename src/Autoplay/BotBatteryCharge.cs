using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Rails;

namespace Stackyard.Autoplay;

/// <summary>
/// Keeps a railway running: when its wagon stands waiting for charge, the bot gets White where the planner
/// would (a zone that hands it out, or its maker fed first) and walks it into the battery's zone. Until a
/// railway has been charged once it still has its progression step to give, so the run is not over.
/// </summary>
public sealed class BotBatteryCharge : IBotActivity
{
    /// <summary>Seconds one charging trip may take before the errands get the stick back.</summary>
    public const float TripSeconds = 90f;
    /// <summary>Seconds a White zone may give nothing to a waiting bot before the White carried is taken as it is.</summary>
    const float FetchPatience = 6f;
    /// <summary>Seconds between two looks for where White is to be had.</summary>
    const float ReplanSeconds = 0.5f;
    /// <summary>Seconds the battery is left alone after a trip that put nothing into it, more after each such trip.</summary>
    const float RestSeconds = 20f;

    readonly List<Railway> _railways = new();
    Railway? _railway;
    float _started;
    float _lastGain;
    float _planned;
    BotErrand _source;
    int _lastWhite;
    int _lastCharge;
    bool _delivering;
    bool _charged;
    float _restUntil;
    int _emptyTrips;

    public string Name => "carry White to the battery";

    public bool WantsToStart(BotContext context)
    {
        // A trip that came back with nothing added (the White taken on the way, none to be had) is not tried
        // again at once: the errands get the stick meanwhile, so the two never take it from each other for good.
        if (context.Clock < _restUntil) return false;
        _railway = WaitingRailway(context);
        var white = White;
        if (_railway == null || white == null || !BatteryZone(context, _railway, out _)) return false;
        // Once the railway has given its step, White that the site or research being worked on still lacks goes
        // there first (every White would otherwise feed the battery, and that site would wait for ever).
        if (_railway.Finished && context.Planner.TargetLacks(white)) return false;
        var load = context.Senses.Load!;
        _source = default;
        if (load.GetAmount(white) <= 0)
        {
            if (load.AvailableSpace <= 0) return false;
            _source = context.Planner.SourceOf(white, Wanted(load, _railway), context.Clock);
            if (_source.IsNone) return false;
        }
        _started = context.Clock;
        _lastGain = context.Clock;
        _planned = context.Clock;
        _lastWhite = load.GetAmount(white);
        _lastCharge = BatteryWhite(_railway, white);
        _delivering = false;
        _charged = false;
        return true;
    }

    public bool Tick(BotContext context)
    {
        if (Trip(context)) return true;
        if (_charged) _emptyTrips = 0;
        else _restUntil = context.Clock + RestSeconds * ++_emptyTrips;
        return false;
    }

    /// <summary>One frame of the trip; false once it is over.</summary>
    bool Trip(BotContext context)
    {
        var railway = _railway;
        var white = White;
        var stack = railway?.Wagon?.Battery?.myInventory;
        if (railway == null || railway.IsDestroyed || stack == null || stack.IsDestroyed || white == null) return false;
        if (context.Clock - _started > TripSeconds || stack.AvailableSpace <= 0) return false;
        var load = context.Senses.Load!;
        int inBattery = stack.GetAmount(white);
        if (inBattery > _lastCharge) _charged = true;
        _lastCharge = inBattery;

        int carried = load.GetAmount(white);
        if (carried != _lastWhite)
        {
            if (carried > _lastWhite) _lastGain = context.Clock;
            _lastWhite = carried;
        }
        if (!_delivering && carried > 0 && (carried >= stack.AvailableSpace || load.AvailableSpace <= 0 || context.Clock - _lastGain > FetchPatience))
            _delivering = true;

        if (_delivering)
        {
            // Everything carried is in: the wagon runs on it.
            if (carried <= 0) return false;
            if (!BatteryZone(context, railway, out var zone)) return false;
            return WalkInto(context, zone.Area);
        }

        // Full of other kinds: nothing can be fetched until the errands have taken it somewhere.
        if (load.AvailableSpace <= 0) return false;
        if (context.Clock - _planned >= ReplanSeconds)
        {
            _planned = context.Clock;
            context.Senses.Refresh(context.Runtime);
            _source = context.Planner.SourceOf(white, Wanted(load, railway), context.Clock);
        }
        if (_source.IsNone)
        {
            if (carried <= 0) return false;
            _delivering = true;
            return true;
        }
        return WalkInto(context, _source.Area);
    }

    public bool Settled(BotContext context)
    {
        var manager = GameManager.Instance;
        Registry<Railway>.Of(context.Runtime).CopyTo(_railways);
        bool settled = true;
        foreach (var railway in _railways)
            if (!railway.Finished && (manager == null || manager.Progression <= railway.Level)) settled = false;
        _railways.Clear();
        return settled;
    }

    /// <summary>A railway whose wagon stands still for want of charge, with room in its battery.</summary>
    Railway? WaitingRailway(BotContext context)
    {
        Registry<Railway>.Of(context.Runtime).CopyTo(_railways);
        Railway? found = null;
        foreach (var railway in _railways)
        {
            var wagon = railway.Wagon;
            var stack = wagon?.Battery?.myInventory;
            if (wagon == null || wagon.IsDestroyed || !wagon.WaitingForCharge || stack == null || stack.AvailableSpace <= 0) continue;
            found = railway;
            break;
        }
        _railways.Clear();
        return found;
    }

    static bool BatteryZone(BotContext context, Railway railway, out BotZone zone)
    {
        var stack = railway.Wagon?.Battery?.myInventory;
        var zones = context.Senses.Zones;
        for (int i = 0; i < zones.Count; i++)
        {
            if (zones[i].Gives || zones[i].Stack != stack || !IsWhite(zones[i].Kind)) continue;
            zone = zones[i];
            return true;
        }
        zone = default;
        return false;
    }

    static int BatteryWhite(Railway railway, ResourceConfig white) => railway.Wagon?.Battery?.myInventory?.GetAmount(white) ?? 0;

    /// <summary>How much White to carry: what the battery has room for, as far as the load allows.</summary>
    static int Wanted(ResourceInventorySystem load, Railway railway)
    {
        var stack = railway.Wagon!.Battery!.myInventory!;
        return Math.Min(stack.AvailableSpace, load.GetAmount(White!) + load.AvailableSpace);
    }

    static bool WalkInto(BotContext context, in Bounds area)
    {
        var inner = new Bounds(area.Center, new Vector3(area.Size.X * 0.5f, area.Size.Y, area.Size.Z * 0.5f));
        context.Walker.SetGoal(area.Center, inner);
        context.Hands = BotWalker.Inside(inner, context.PlayerPosition) ? BotHands.Hold : BotHands.Walk;
        return true;
    }

    static ResourceConfig? White => GameManager.Instance?.white;

    static bool IsWhite(ResourceConfig? kind) =>
        kind != null && White != null && string.Equals(kind.resourceName, White.resourceName, StringComparison.Ordinal);
}
