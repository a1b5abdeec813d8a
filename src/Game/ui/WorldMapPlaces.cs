/*
 * Builds a flat list of map places by walking the registries of live scene objects and projecting
 * each position onto the ground, where world z becomes the 2D y. Read is the entry point: it
 * empties the list, notes the current progression step, adds the places kind by kind and measures
 * the bounds last. Places, Min, Max, Step and Next all describe the moment of the last Read and do
 * not follow the scene afterwards. The helpers below it append to the same list, so the order of
 * the calls in Read is also the order of the places.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Progression;
using Stackyard.Game.Rails;
using Stackyard.Game.Resources;
using Stackyard.Game.Units;

namespace Stackyard.Game.Ui;

/// <summary>
/// What the map of the world shows, read from the map itself in this one place: the sections and their ridges,
/// the buildings and the open sites, the barriers still standing, the camps, the railway, the mine, the research
/// on offer and the player, each with its place on the ground (x, z) and, for what gives the step now, its
/// name and price. Read when the map opens, never per frame.
/// </summary>
public sealed class WorldMapPlaces
{
    public enum Kind { Section, Ridge, Building, Site, Barrier, Camp, Rail, Mine, Research, Player }

    /// <summary>
    /// Size is the full extent on x and z, except for Kind.Rail, where Center is the segment's
    /// start and Size its end point. Code that draws or measures places must branch on the kind.
    /// </summary>
    public readonly record struct Place(Kind Kind, Vector2 Center, Vector2 Size, string Name, bool IsNext, string Price = "");

    public readonly List<Place> Places = new();
    /// <summary>The ground every place lies on, as (min x, min z) and (max x, max z).</summary>
    public Vector2 Min { get; private set; }
    public Vector2 Max { get; private set; }
    public int Step { get; private set; }

    /// <summary>
    /// Without a game manager the step counts as 0, so whatever is set to appear at 0 is marked as
    /// next.
    /// </summary>
    public void Read(Runtime runtime)
    {
        Places.Clear();
        var manager = GameManager.Instance;
        int step = Step = manager?.Progression ?? 0;
        ReadSections(runtime);
        // A research lab is left out here because it gets its own Research place further down;
        // otherwise it would show twice.
        foreach (var b in Registry<Building>.Of(runtime))
            if (b is not CharacterUpgrader) Add(Kind.Building, b.Transform.Position, new Vector2(6, 6), "", false);
        foreach (var site in Registry<ContructionSite>.Of(runtime))
        {
            if (site.Finished) continue;
            // Matching the step is not enough: a site that does not move the progression on is
            // shown, but never as the next task.
            bool next = site.RevealAtProgression == step && site.incrementProgression;
            Add(Kind.Site, site.Transform.Position, new Vector2(5, 5), "Build " + SiteName(site), next, Costs(site.RequiredResources));
        }
        foreach (var barrier in Registry<SectorUnlock>.Of(runtime))
            if (!barrier.Detonated)
                Add(Kind.Barrier, barrier.Transform.Position, new Vector2(4, 9), $"Blow up barrier {barrier.id}", barrier.revealAt == step, $"{barrier.cost} money");
        foreach (var camp in Registry<WarZone>.Of(runtime))
            Add(Kind.Camp, camp.Transform.Position, new Vector2(7, 7), "Clear " + CampName(camp.zoneID), camp.revealAt == step,
                camp.enemyLeft == 1 ? "1 raider" : $"{Math.Max(0, camp.enemyLeft)} raiders");
        foreach (var railway in Registry<Railway>.Of(runtime)) ReadRailway(railway, step);
        foreach (var mine in Registry<Mine>.Of(runtime)) Add(Kind.Mine, mine.Transform.Position, new Vector2(6, 6), "Mine", false);
        foreach (var lab in Registry<CharacterUpgrader>.Of(runtime))
        {
            // With nothing on offer the lab still shows, under a plain name, with no price and
            // never as next.
            var offer = lab.Offered;
            bool next = offer != null && offer.unlockAtProgression == step;
            Add(Kind.Research, lab.Transform.Position, new Vector2(7, 7), offer != null ? "Research " + offer.upgradeIdentifier : "Research lab", next,
                offer != null ? Costs(offer.cost) : "");
        }
        var player = PlayerController.Of(runtime);
        if (player != null) Add(Kind.Player, player.Transform.Position, new Vector2(4, 4), "You", false);
        Bounds();
    }

    /// <summary>The first place that gives the step now, if it shows.</summary>
    public Place? Next
    {
        get
        {
            // Several places can match the step; list order decides, so a site wins over a
            // barrier, then a camp, the railway and research.
            foreach (var p in Places) if (p.IsNext) return p;
            return null;
        }
    }

    void ReadSections(Runtime runtime)
    {
        var colliders = new List<BoxCollider>();
        foreach (var section in Registry<MapSection>.Of(runtime))
        {
            var made = section.Made;
            if (made == null || made.IsDestroyed || !section.Name.StartsWith("Sector_", StringComparison.Ordinal)) continue;
            // Its ridges are the walls named so; its ground is where everything else in it stands.
            colliders.Clear();
            made.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (var box in colliders)
            {
                if (!IsRidge(box.Transform)) continue;
                Footprint(box, out var a, out var b);
                Places.Add(new Place(Kind.Ridge, (a + b) * 0.5f, b - a, "", false));
            }
            // The limits start inverted so that the first point visited sets both; with a count of
            // 0 they mean nothing, hence the check before use.
            Vector2 lo = new(float.MaxValue), hi = new(float.MinValue), sum = Vector2.Zero;
            int count = 0;
            Spread(made.Transform, ref lo, ref hi, ref sum, ref count);
            // Named where most of it stands, which is not the middle of its bounds when a barrier sits far off.
            if (count > 0) Places.Add(new Place(Kind.Section, sum / count, hi - lo, Words(section.Name["Sector_".Length..]), false));
        }
    }

    /// <summary>
    /// Adds the object's own position and those of its descendants to the running limits, sum and
    /// count. Returning at a ridge skips its whole subtree, which keeps the walls from stretching
    /// the section or pulling its name aside.
    /// </summary>
    static void Spread(Transform t, ref Vector2 lo, ref Vector2 hi, ref Vector2 sum, ref int count)
    {
        if (t.SceneObject.Name.EndsWith("Ridge", StringComparison.Ordinal)) return;
        var p = Ground(t.Position);
        lo = Vector2.Min(lo, p);
        hi = Vector2.Max(hi, p);
        sum += p;
        count++;
        for (int i = 0; i < t.ChildCount; i++) Spread(t.GetChild(i), ref lo, ref hi, ref sum, ref count);
    }

    // "ResearchQuarter" -> "Research Quarter".
    static string Words(string name)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            // A space goes only before a capital that follows a non-capital, so a run of capitals
            // stays together: "ABTest" is unchanged.
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    void ReadRailway(Railway railway, int step)
    {
        // Each usable waypoint is joined to the previous usable one, so a missing point is bridged
        // by a straight segment, and a single point gives no segment.
        Vector2? last = null;
        foreach (var point in railway.waypoints)
        {
            if (point == null || point.IsDestroyed) continue;
            var p = Ground(point.Transform.Position);
            if (last is { } from) Places.Add(new Place(Kind.Rail, from, p, "", false));
            last = p;
        }
        bool built = true;
        foreach (var piece in railway.allPieces) if (piece != null && !piece.Finished) built = false;
        // The charging task appears once no piece is left unfinished while the railway itself
        // still is. It is a rail of zero length at the last waypoint, there to carry the name and
        // price.
        if (built && !railway.Finished && railway.Level == step && last is { } end)
            Places.Add(new Place(Kind.Rail, end, end, "Charge the railway's battery", true, "White"));
    }

    void Add(Kind kind, Vector3 world, Vector2 size, string name, bool next, string price = "") =>
        Places.Add(new Place(kind, Ground(world), size, name, next, price));

    void Bounds()
    {
        // Starting from -20 to 20 keeps the area at least 40 by 40 and around the origin, even
        // with no places. A building at x = 30, 6 wide, moves the right edge to 33.
        Vector2 lo = new(-20), hi = new(20);
        foreach (var p in Places)
        {
            // A rail's Size is a point, not an extent: both ends are taken as they are, with no
            // half size added.
            var half = p.Kind == Kind.Rail ? Vector2.Zero : p.Size * 0.5f;
            lo = Vector2.Min(lo, Vector2.Min(p.Center, p.Kind == Kind.Rail ? p.Size : p.Center) - half);
            hi = Vector2.Max(hi, Vector2.Max(p.Center, p.Kind == Kind.Rail ? p.Size : p.Center) + half);
        }
        Min = lo;
        Max = hi;
    }

    /// <summary>
    /// Looks at the object and then up through its parents, since the collider may sit on a child
    /// of the object named as a ridge.
    /// </summary>
    static bool IsRidge(Transform t)
    {
        for (var at = t; at != null; at = at.Parent)
            if (at.SceneObject.Name.EndsWith("Ridge", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// The two low bits of i pick the corner's x and z side. Corners are transformed before the
    /// limits are taken, so rotation counts: a 10 by 2 wall turned 90 degrees gives 2 by 10.
    /// </summary>
    static void Footprint(BoxCollider box, out Vector2 lo, out Vector2 hi)
    {
        lo = new Vector2(float.MaxValue);
        hi = new Vector2(float.MinValue);
        var h = box.size * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            var corner = box.center + new Vector3((i & 1) == 0 ? -h.X : h.X, 0, (i & 2) == 0 ? -h.Z : h.Z);
            var p = Ground(box.Transform.TransformPoint(corner));
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
    }

    static Vector2 Ground(Vector3 world) => new(world.X, world.Z);

    /// <summary>
    /// The configured name comes first, then the text on the site's own label, then the object's
    /// name without its prefix: "Site_Mill" gives "Mill".
    /// </summary>
    static string SiteName(ContructionSite site)
    {
        if (site.Config is { buildingName.Length: > 0 } config) return config.buildingName;
        if (site.buildingName is { text.Length: > 0 } text) return text.text;
        return site.Name.StartsWith("Site_", StringComparison.Ordinal) ? site.Name[5..] : site.Name;
    }

    /// <summary>
    /// "camp1" becomes "camp 1"; another id is shown as it is, and an empty one as "the camp".
    /// </summary>
    static string CampName(string id) =>
        id.StartsWith("camp", StringComparison.Ordinal) ? "camp " + id[4..] : id.Length > 0 ? id : "the camp";

    /// <summary>
    /// Entries with no resource or an amount of 0 or less are skipped, so a free item gives an
    /// empty string. Two entries read like "20 Wood, 5 Stone".
    /// </summary>
    static string Costs(List<ResourceEntry> entries)
    {
        var parts = new List<string>();
        foreach (var e in entries)
            if (e?.resource != null && e.amount > 0) parts.Add($"{e.amount} {e.resource.resourceName}");
        return string.Join(", ", parts);
    }
}
