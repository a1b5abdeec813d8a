using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Units;

namespace Stackyard.Autoplay;

/// <summary>
/// Makes soldiers: while the barracks has fewer than it wants, the bot brings it what it carries of the
/// barracks' kind; once a camp is on and it carries none, it first fetches some from a zone that hands the kind out.
/// </summary>
public sealed class BotRecruiting : IBotActivity
{
    /// <summary>The army the bot builds before it goes to war.</summary>
    public int WantedSoldiers = 6;
    const float FetchSeconds = 25f;
    const float DeliverSeconds = 20f;
    const float QuietSeconds = 4f;
    const float RetryAfter = 20f;

    enum Step { Fetch, Deliver }

    Step _step;
    Recruiter? _barracks;
    BotZone _source;
    float _since;
    float _quiet;
    int _lastHeld;
    float _retryAt;

    public string Name => "recruit soldiers at the barracks";

    public bool WantsToStart(BotContext context)
    {
        if (context.Clock < _retryAt) return false;
        var barracks = BotArmy.Barracks(context.Runtime);
        var load = context.Senses.Load;
        if (barracks == null || load == null || Lacking(barracks) <= 0) return false;
        _barracks = barracks;
        _since = 0f;
        _quiet = 0f;
        _lastHeld = -1;
        if (load.GetAmount(barracks.Kind) > 0)
        {
            _step = Step.Deliver;
            return true;
        }
        // With nothing of the kind on its back, the bot goes out of its way for soldiers only once there is a camp to fight.
        if (load.AvailableSpace <= 0 || BotArmy.ActiveCamp(context.Runtime, context.PlayerPosition) == null || !FindSource(context, barracks.Kind!)) return false;
        _step = Step.Fetch;
        return true;
    }

    public bool Tick(BotContext context)
    {
        var barracks = _barracks;
        var load = context.Senses.Load;
        if (barracks == null || barracks.IsDestroyed || load == null) return false;
        _since += context.DeltaTime;
        var kind = barracks.Kind;
        int held = load.GetAmount(kind);
        if (held != _lastHeld)
        {
            _lastHeld = held;
            _quiet = 0f;
        }
        else _quiet += context.DeltaTime;

        if (_step == Step.Fetch)
        {
            bool enough = held >= Lacking(barracks) || load.AvailableSpace <= 0;
            bool dry = _source.Relocator == null || _source.Relocator.IsDestroyed || (_since > 2f && _quiet > QuietSeconds && held == 0);
            if (enough || (held > 0 && _quiet > QuietSeconds))
            {
                _step = Step.Deliver;
                _since = 0f;
                _quiet = 0f;
            }
            else if (dry || _since > FetchSeconds) return GiveUp(context);
            else
            {
                BotArmy.AvoidPads(context, null);
                context.Walker.SetGoal(_source.Area.Center, _source.Area);
                context.Hands = BotHands.Walk;
                return true;
            }
        }

        var zone = barracks.relocationPoint;
        if (held <= 0 || Lacking(barracks) <= 0) return false;
        if (zone == null || zone.IsDestroyed || zone.InteractionLocation == null
            || !BotArmy.TryInnerArea(zone.InteractionLocation.SceneObject, 0.5f, out var area)) return GiveUp(context);
        if (_since > DeliverSeconds || (BotWalker.Inside(area, context.PlayerPosition) && _quiet > QuietSeconds)) return GiveUp(context);
        FillAvoid(context, zone);
        context.Walker.SetGoal(area.Center, area);
        context.Hands = BotHands.Walk;
        return true;
    }

    public bool Settled(BotContext context)
    {
        var barracks = BotArmy.Barracks(context.Runtime);
        // Soldiers matter while there is a camp to fight.
        return barracks == null || Lacking(barracks) <= 0 || BotArmy.ActiveCamp(context.Runtime, context.PlayerPosition) == null;
    }

    /// <summary>Soldiers still wanted, as far as the barracks' stack has room for them.</summary>
    int Lacking(Recruiter barracks)
    {
        var stack = barracks.inventorySystem!;
        int have = stack.GetAmount(barracks.Kind);
        return Math.Min(WantedSoldiers - have, stack.AvailableSpace);
    }

    bool FindSource(BotContext context, ResourceConfig kind)
    {
        var zones = context.Senses.Zones;
        float best = float.MaxValue;
        bool found = false;
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (!zone.Gives || zone.Kind.resourceName != kind.resourceName || zone.Stack.GetAmount(kind) <= 0) continue;
            if (context.Planner.IsDry(zone.Relocator, context.Clock)) continue;
            float d = BotArmy.Flat(zone.Area.Center - context.PlayerPosition).Length();
            if (d >= best) continue;
            best = d;
            _source = zone;
            found = true;
        }
        return found;
    }

    /// <summary>On the way, keep out of the other zones that would take what is carried, and off the command pads.</summary>
    static void FillAvoid(BotContext context, ResourceRelocator target)
    {
        var avoid = context.Walker.Avoid;
        avoid.Clear();
        var load = context.Senses.Load!;
        var zones = context.Senses.Zones;
        for (int i = 0; i < zones.Count; i++)
            if (zones[i].Relocator != target && !zones[i].Gives && load.GetAmount(zones[i].Kind) > 0) avoid.Add(zones[i].Area);
        BotArmy.AddPads(context.Runtime, avoid, null);
    }

    bool GiveUp(BotContext context)
    {
        _retryAt = context.Clock + RetryAfter;
        return false;
    }
}
