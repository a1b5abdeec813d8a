using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Buildings;

namespace Stackyard.Autoplay;

/// <summary>
/// Chooses the bot's next errand from what it sees, the way a player reasons: work on the open site first
/// revealed; carry it what it still lacks; take each kind from where it lies or is handed out, and where a
/// kind has to be made first, bring its maker the kind it is made of. Items no site wants go to a zone that
/// takes them, the shop before all. Zones that give nothing for a while are left alone for a time.
/// </summary>
public sealed partial class BotPlanner
{
    /// <summary>Seconds a zone may give nothing to a waiting bot before it counts as dry.</summary>
    public float PatienceSeconds = 5f;
    /// <summary>Seconds a dry zone or an unreachable item is left alone.</summary>
    public float DrySeconds = 20f;
    /// <summary>Write each zone or item given up to the log.</summary>
    public bool LogDry = true;
    const float UnknownZoneDistance = 40f;

    readonly BotSenses _senses;
    readonly ResourceSupply _supply;
    readonly Dictionary<object, float> _dryUntil = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, int> _dryTimes = new(ReferenceEqualityComparer.Instance);
    // Zones that have handed the bot something: makers, as opposed to stores that may stay empty.
    readonly HashSet<object> _gave = new(ReferenceEqualityComparer.Instance);
    ContructionSite? _site;
    CharacterUpgrader? _lab;
    // What the current target (a site or the research on offer at a lab) still needs, and the stack it fills.
    List<ResourceEntry>? _needs;
    ResourceInventorySystem? _stack;
    bool _earning;

    public BotPlanner(BotSenses senses, Runtime? runtime = null)
    {
        _senses = senses;
        _supply = new ResourceSupply(runtime);
    }

    /// <summary>The site being worked on; none when every revealed site is finished.</summary>
    public ContructionSite? Site => _site;
    /// <summary>The research building being delivered to, when no site is worked on.</summary>
    public CharacterUpgrader? Lab => _lab;

    /// <summary>Leaves a zone or an item alone for a while, longer each time it disappoints.</summary>
    public void MarkDry(object what, float now)
    {
        _dryTimes.TryGetValue(what, out int times);
        _dryTimes[what] = ++times;
        _dryUntil[what] = now + DrySeconds * times;
        if (LogDry) Log.Info($"[BOT] {now:0.0} s: {what} gives or takes nothing; left alone for {DrySeconds * times:0} s");
    }

    /// <summary>Notes that a zone has handed something out.</summary>
    public void NoteGave(object zone) => _gave.Add(zone);

    public bool IsDry(object what, float now) => _dryUntil.TryGetValue(what, out var until) && until > now;

    public BotErrand Choose(float now)
    {
        var load = _senses.Load!;
        _site = PickSite(now);
        _lab = null;
        int space = load.AvailableSpace;
        _earning = false;
        var errand = Errands(load, now);
        if (!errand.IsNone) return errand;
        if (_site != null)
        {
            _needs = _site.requiredResources;
            _stack = _site.Inventory;
        }
        else if (PickLab(now, out var offer))
        {
            _lab = offer.Lab;
            _needs = offer.Research.cost;
            _stack = offer.Lab.Inventory;
            // The lab takes one research per entry into its zone: step out and in again for the next.
            if (!Delivering(offer.Lab) && offer.Area.Contains(_senses.PlayerPosition) && UsefulFor(_needs, _stack, load) > 0)
                return StepOut(offer);
        }
        else
        {
            _needs = null;
            _stack = null;
            return _senses.AllBuilt || _senses.NothingToBuildNow ? Earn(load, now) : SellLoad(load, now);
        }

        int lacking = 0, useful = 0;
        var needs = _needs!;
        for (int i = 0; i < needs.Count; i++)
        {
            int lack = Lack(needs[i]);
            if (lack <= 0) continue;
            lacking += lack;
            useful += Math.Min(load.GetAmount(needs[i].resource), lack);
        }
        if (_lab != null && lacking <= 0) return DeliverHere();
        // Slow makers first: a converter standing idle for a kind the site lacks gets its input before anything
        // else, so it works while the bot carries the rest.
        for (int i = 0; i < needs.Count; i++)
        {
            var kind = needs[i].resource;
            int lack = Lack(needs[i]);
            if (kind == null || lack <= load.GetAmount(kind)) continue;
            errand = SourceFor(kind, lack, space, now);
            if (errand.Kind == BotErrandKind.Feed || (!errand.IsNone && !errand.Waiting && !Same(errand.Resource, kind))) return errand;
        }
        if (useful > 0 && (space <= 0 || useful >= lacking)) return DeliverHere();

        BotErrand waiting = default;
        for (int i = 0; i < needs.Count; i++)
        {
            var kind = needs[i].resource;
            int lack = Lack(needs[i]);
            if (kind == null || lack <= 0) continue;
            int carried = load.GetAmount(kind);
            int want = lack - carried;
            if (want <= 0) continue;
            errand = SourceFor(kind, carried + Math.Min(want, Math.Max(space, 0)), space, now);
            if (errand.IsNone) continue;
            if (!errand.Waiting) return errand;
            if (waiting.IsNone) waiting = errand;
        }
        // Nothing to take at once for the rest: bring what is carried first, then wait for more.
        if (useful > 0) return DeliverHere();
        if (space <= 0)
        {
            var dump = DumpAny(load, now);
            if (!dump.IsNone) return dump;
        }
        return waiting;
    }

    /// <summary>Whether the errand still has something to do; false ends it.</summary>
    public bool Continues(ref BotErrand errand, BotProgress progress, float now)
    {
        var load = _senses.Load!;
        int space = load.AvailableSpace;
        switch (errand.Kind)
        {
            case BotErrandKind.PickUp:
                {
                    var item = errand.Item;
                    if (item == null || item.IsDestroyed || !item.loose || item.IsPicked || space <= 0) return false;
                    if (progress.SinceStart > 30f) { MarkDry(item, now); return false; }
                    errand.Point = item.Transform.Position;
                    errand.Area = new Bounds(errand.Point, new Vector3(0.6f, 1f, 0.6f));
                    return true;
                }
            case BotErrandKind.Fetch:
                {
                    var zone = errand.Zone;
                    if (!ZoneUsable(zone) || space <= 0 || load.GetAmount(errand.Resource) >= errand.Target) return false;
                    if (!StillNeeded(errand.Resource)) return false;
                    if (!progress.Arrived) return progress.SinceStart < 60f || Mark(zone.Relocator, now);
                    if (progress.ChangedSinceArrival) NoteGave(zone.Relocator);
                    if (progress.SinceChange < PatienceSeconds) return true;
                    // A maker still working on its input is slow, not dry.
                    if (zone.Stack.GetAmount(errand.Resource) <= 0 && FeederHolds(zone) && progress.SinceChange < 3f * PatienceSeconds) return true;
                    return GiveUp(zone.Relocator, progress, now);
                }
            case BotErrandKind.Feed:
            case BotErrandKind.Dump:
                {
                    var zone = errand.Zone;
                    if (!ZoneUsable(zone) || load.GetAmount(errand.Resource) <= 0) return false;
                    if (!progress.Arrived) return progress.SinceStart < 60f || Mark(zone.Relocator, now);
                    // A full stack may empty again (the shop sells at once, a converter works through its input).
                    return progress.SinceChange < PatienceSeconds || GiveUp(zone.Relocator, progress, now);
                }
            case BotErrandKind.Deliver when errand.Lab != null:
                {
                    var lab = errand.Lab;
                    if (lab.IsDestroyed || !lab.SceneObject.ActiveInHierarchy || lab.Offered != errand.Research) return false;
                    if (errand.Waiting) return !progress.Arrived && progress.SinceStart < 20f;   // stepping out
                    var cost = errand.Research!.cost;
                    // All in already: walking in completes it.
                    if (Lacking(cost, lab.Inventory) > 0 && UsefulFor(cost, lab.Inventory, load) <= 0) return false;
                    if (!progress.Arrived) return progress.SinceStart < 90f;
                    return progress.SinceChange < PatienceSeconds;
                }
            case BotErrandKind.Blast:
            case BotErrandKind.Gift:
                return ContinuesAtButton(errand, progress);
            case BotErrandKind.Deliver:
                {
                    var site = errand.Site;
                    if (site == null || site.IsDestroyed || site.Constructed || !site.SceneObject.ActiveInHierarchy) return false;
                    if (UsefulFor(site, load) <= 0) return false;
                    if (!progress.Arrived) return progress.SinceStart < 90f;
                    return progress.SinceChange < PatienceSeconds;
                }
            default:
                return false;
        }
    }

    /// <summary>
    /// The site to work on: the current one while it is open and can be worked on; else the open site first
    /// revealed (the nearest among equals), preferring one whose needs can be had at all.
    /// </summary>
    ContructionSite? PickSite(float now)
    {
        var sites = _senses.Sites;
        for (int i = 0; i < sites.Count; i++)
            if (sites[i].Site == _site && Workable(_site, now)) return _site;
        return FirstRevealed(workableOnly: true, now) ?? FirstRevealed(workableOnly: false, now);
    }

    ContructionSite? FirstRevealed(bool workableOnly, float now)
    {
        var sites = _senses.Sites;
        ContructionSite? best = null;
        int bestReveal = int.MaxValue;
        float bestDistance = float.MaxValue;
        var from = _senses.PlayerPosition;
        for (int i = 0; i < sites.Count; i++)
        {
            var site = sites[i].Site;
            if (Lacking(site) <= 0) continue;
            float d = FlatDistance(from, site.Transform.Position);
            if (site.revealAtProgression > bestReveal || (site.revealAtProgression == bestReveal && d >= bestDistance)) continue;
            if (workableOnly && !Workable(site, now)) continue;
            best = site;
            bestReveal = site.revealAtProgression;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>Whether the player carries, or can get, something the site still lacks.</summary>
    bool Workable(ContructionSite site, float now)
    {
        var load = _senses.Load!;
        var needs = site.requiredResources;
        for (int i = 0; i < needs.Count; i++)
        {
            var kind = needs[i].resource;
            int lack = Lack(site, needs[i]);
            if (kind == null || lack <= 0) continue;
            if (load.GetAmount(kind) > 0) return true;
            if (!SourceFor(kind, lack, Math.Max(load.AvailableSpace, 1), now).IsNone) return true;
        }
        return false;
    }

    BotErrand Deliver(ContructionSite site)
    {
        var sites = _senses.Sites;
        var area = new Bounds(site.Transform.Position, new Vector3(2f, 2f, 2f));
        for (int i = 0; i < sites.Count; i++) if (sites[i].Site == site) area = sites[i].Area;
        return new BotErrand { Kind = BotErrandKind.Deliver, Site = site, Point = area.Center, Area = area };
    }

    bool StillNeeded(ResourceConfig? kind)
    {
        // A kind fetched for a maker is needed as long as the target lacks anything at all.
        if (_lab != null) return _lab.Offered != null && Lacking(_lab.Offered.cost, _lab.Inventory) > 0 && kind != null;
        if (_site == null) return _earning;
        if (_site.Constructed) return false;
        return Lacking(_site) > 0 && kind != null;
    }

    BotErrand DeliverHere()
    {
        if (_site != null) return Deliver(_site);
        var labs = _senses.Labs;
        for (int i = 0; i < labs.Count; i++)
        {
            if (labs[i].Lab != _lab) continue;
            var area = labs[i].Area;
            return new BotErrand { Kind = BotErrandKind.Deliver, Lab = _lab, Research = labs[i].Research, Point = area.Center, Area = area };
        }
        return default;
    }

    /// <summary>The research building whose offer the player can work on (carries, or can get, something it lacks).</summary>
    bool PickLab(float now, out BotLab offer)
    {
        var labs = _senses.Labs;
        var load = _senses.Load!;
        for (int i = 0; i < labs.Count; i++)
        {
            var cost = labs[i].Research.cost;
            var stack = labs[i].Lab.Inventory;
            if (Lacking(cost, stack) <= 0 && Delivering(labs[i].Lab)) continue;
            for (int k = 0; k < cost.Count; k++)
            {
                var kind = cost[k].resource;
                int lack = Lack(cost[k], stack);
                if (kind == null || lack <= 0) continue;
                if (load.GetAmount(kind) > 0 || !SourceFor(kind, lack, Math.Max(load.AvailableSpace, 1), now).IsNone)
                {
                    offer = labs[i];
                    return true;
                }
            }
            // Everything is in already: one more entry completes it.
            if (Lacking(cost, stack) <= 0)
            {
                offer = labs[i];
                return true;
            }
        }
        offer = default;
        return false;
    }

    static bool Delivering(CharacterUpgrader lab) => lab.deployRoutine != null && lab.deployRoutine.IsRunning;

    /// <summary>Out of the lab's zone, to come in again.</summary>
    BotErrand StepOut(in BotLab offer)
    {
        var area = offer.Area;
        var outside = area.Center + new Vector3(0f, 0f, -(area.Size.Z * 0.5f + 2.5f));
        return new BotErrand
        {
            Kind = BotErrandKind.Deliver,
            Lab = offer.Lab,
            Research = offer.Research,
            Waiting = true,
            Point = outside,
            Area = new Bounds(outside, new Vector3(1.2f, 2f, 1.2f)),
        };
    }

    bool ZoneUsable(in BotZone zone) =>
        zone.Relocator != null && !zone.Relocator.IsDestroyed && zone.Relocator.IsActiveAndEnabled;

    /// <summary>Ends an errand that has gone quiet; a zone that moved nothing at all is left alone for a while.</summary>
    bool GiveUp(object zone, BotProgress progress, float now)
    {
        if (!progress.ChangedSinceArrival) MarkDry(zone, now);
        return false;
    }

    bool Mark(object what, float now)
    {
        MarkDry(what, now);
        return false;
    }

    static int Lack(ContructionSite site, ResourceEntry entry) => Lack(entry, site.Inventory);

    static int Lack(ResourceEntry entry, ResourceInventorySystem? stack)
    {
        if (entry.resource == null || stack == null) return 0;
        return entry.amount - stack.GetAmount(entry.resource);
    }

    int Lack(ResourceEntry entry) => Lack(entry, _stack);

    static int Lacking(List<ResourceEntry> needs, ResourceInventorySystem? stack)
    {
        int total = 0;
        for (int i = 0; i < needs.Count; i++) total += Math.Max(0, Lack(needs[i], stack));
        return total;
    }

    static int UsefulFor(List<ResourceEntry> needs, ResourceInventorySystem? stack, ResourceInventorySystem load)
    {
        int useful = 0;
        for (int i = 0; i < needs.Count; i++)
        {
            int lack = Lack(needs[i], stack);
            if (lack > 0) useful += Math.Min(load.GetAmount(needs[i].resource), lack);
        }
        return useful;
    }

    static int Lacking(ContructionSite site)
    {
        int total = 0;
        var needs = site.requiredResources;
        for (int i = 0; i < needs.Count; i++) total += Math.Max(0, Lack(site, needs[i]));
        return total;
    }

    static int UsefulFor(ContructionSite site, ResourceInventorySystem load)
    {
        int useful = 0;
        var needs = site.requiredResources;
        for (int i = 0; i < needs.Count; i++)
        {
            int lack = Lack(site, needs[i]);
            if (lack > 0) useful += Math.Min(load.GetAmount(needs[i].resource), lack);
        }
        return useful;
    }

    static bool Same(ResourceConfig? a, ResourceConfig? b) =>
        a != null && b != null && string.Equals(a.resourceName, b.resourceName, StringComparison.Ordinal);

    static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
