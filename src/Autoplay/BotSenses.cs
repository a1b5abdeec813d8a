using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Physics;
using Stackyard.Game.Characters;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Buildings;

namespace Stackyard.Autoplay;

/// <summary>
/// Everything the bot can see, refreshed on demand into lists it keeps: the player and the stick, the open
/// construction sites, the zones the player may use and the loose items. It only reads the world: the
/// registries of enabled components at every refresh, and, for the map's sites and barriers, hidden ones
/// included, one gathering when a player appears (they are all made with the scene; the buildings that
/// sites drop, the research building among them, are made later and read from the registries).
/// </summary>
public sealed class BotSenses
{
    public readonly List<BotSite> Sites = new();
    public readonly List<BotZone> Zones = new();
    public readonly List<BotItem> Items = new();
    /// <summary>Research buildings with a research on offer.</summary>
    public readonly List<BotLab> Labs = new();
    /// <summary>Barriers that can be blown up now (their step reached), standing.</summary>
    public readonly List<SectorUnlock> Barriers = new();
    /// <summary>Shown gift houses.</summary>
    public readonly List<RewardedBuilding> GiftHouses = new();

    readonly List<ContructionSite> _sites = new();
    readonly List<CharacterUpgrader> _upgraders = new();
    readonly List<SectorUnlock> _barriers = new();
    int _dueCount;
    // The player whose scene the hidden-inclusive lists were gathered for.
    PlayerController? _gatheredFor;

    public PlayerController? Player { get; private set; }
    public ResourceInventorySystem? Load { get; private set; }
    public FloatingJoystick? Stick { get; private set; }
    /// <summary>How many sites exist at all, hidden ones included, and how many of them are finished.</summary>
    public int SiteCount { get; private set; }
    public int FinishedCount { get; private set; }
    /// <summary>Sites still to be built: hidden ones and open ones that take deliveries.</summary>
    public int UnfinishedCount { get; private set; }
    /// <summary>Every site of the map is built or dropping its building.</summary>
    public bool AllBuilt => SiteCount > 0 && UnfinishedCount == 0;
    /// <summary>No site takes deliveries now and none is due to open: the sites left wait for other steps.</summary>
    public bool NothingToBuildNow => SiteCount > 0 && Sites.Count == 0 && _dueCount == 0;

    /// <summary>
    /// Things on the map that still give a progression step, as the game's step registry counts them (sites,
    /// researches, barriers, camps, railways). None left means the map's last step is reached.
    /// </summary>
    public int StepsLeft { get; private set; }

    public Vector3 PlayerPosition => Player != null ? Player.Transform.Position : Vector3.Zero;

    /// <summary>Finds the player and the stick again if they are gone (a scene change, a restart).</summary>
    public bool FindPlayer(Runtime runtime)
    {
        if (Player == null || Player.IsDestroyed)
        {
            // Found enabled or not: a camera visit switches the controller off for a while.
            Player = PlayerController.Of(runtime);
            Load = Player?.GetComponent<ResourceInventorySystem>();
        }
        if (Stick == null || Stick.IsDestroyed) Stick = Registry<FloatingJoystick>.Of(runtime).First;
        return Player != null && Load != null && Stick != null;
    }

    public void Refresh(Runtime runtime)
    {
        Gather(runtime);
        ReadSites(runtime);
        ReadZones(runtime);
        ReadItems(runtime);
        ReadProgression(runtime);
    }

    /// <summary>
    /// The map's sites and barriers, hidden ones included, once per scene (per player);
    /// those destroyed since (a threshold not in this level) drop out at every refresh.
    /// </summary>
    void Gather(Runtime runtime)
    {
        if (_gatheredFor != Player || Player == null)
        {
            _gatheredFor = Player;
            runtime.FindObjectsOfType(_sites, includeInactive: true);
            runtime.FindObjectsOfType(_barriers, includeInactive: true);
        }
        _sites.RemoveAll(static c => c.IsDestroyed);
        _barriers.RemoveAll(static c => c.IsDestroyed);
    }

    void ReadProgression(Runtime runtime)
    {
        Labs.Clear();
        Registry<CharacterUpgrader>.Of(runtime).CopyTo(_upgraders);
        for (int i = 0; i < _upgraders.Count; i++)
        {
            var lab = _upgraders[i];
            if (!lab.IsWorking) continue;
            var offered = lab.Offered;
            if (offered == null || !lab.SceneObject.ActiveInHierarchy || lab.Inventory == null) continue;
            if (!TryTriggerArea(lab.SceneObject, out var area)) continue;
            Labs.Add(new BotLab { Lab = lab, Research = offered, Area = area });
        }
        _upgraders.Clear();

        Barriers.Clear();
        var manager = Stackyard.Game.Core.GameManager.Instance;
        int progression = manager?.Progression ?? 0;
        for (int i = 0; i < _barriers.Count; i++)
        {
            var barrier = _barriers[i];
            if (barrier.Detonated || barrier.IsDestroyed) continue;
            if (progression >= barrier.revealAt && barrier.SceneObject.ActiveInHierarchy) Barriers.Add(barrier);
        }

        Registry<RewardedBuilding>.Of(runtime).CopyTo(GiftHouses);

        StepsLeft = manager?.Steps.CountLeft() ?? 0;
    }

    void ReadSites(Runtime runtime)
    {
        Sites.Clear();
        SiteCount = _sites.Count;
        int finished = 0, unfinished = 0, due = 0;
        int progression = Stackyard.Game.Core.GameManager.Instance?.Progression ?? 0;
        for (int i = 0; i < _sites.Count; i++)
        {
            var site = _sites[i];
            if (site.Constructed) { finished++; continue; }
            if (!site.SceneObject.ActiveInHierarchy)
            {
                if (site.revealAtProgression <= progression) due++;
                unfinished++;
                continue;
            }
            // A site whose collider is gone is dropping its building (its step already taken): nothing more to deliver.
            if (!TryTriggerArea(site.SceneObject, out var area)) continue;
            unfinished++;
            if (site.Inventory != null) Sites.Add(new BotSite { Site = site, Area = area });
        }
        FinishedCount = finished;
        UnfinishedCount = unfinished;
        _dueCount = due;
    }

    void ReadZones(Runtime runtime)
    {
        Zones.Clear();
        foreach (var r in Registry<ResourceRelocator>.Of(runtime))
        {
            if (!r.CanPlayerInteract || r.Resource == null || r.Inventory == null) continue;
            var point = r.InteractionLocation;
            if (point == null || point.IsDestroyed || !point.SceneObject.ActiveInHierarchy) continue;
            if (!TryTriggerArea(point.SceneObject, out var area)) continue;
            Zones.Add(new BotZone
            {
                Relocator = r,
                Area = area,
                Kind = r.Resource,
                Gives = r.InteractionType == ResourceRelocator.InteractionTypeEnum.GiveResourcesToInteractors,
                Stack = r.Inventory,
                Building = r.Transform.Root,
            });
        }
    }

    void ReadItems(Runtime runtime)
    {
        Items.Clear();
        foreach (var item in Registry<Resource>.Of(runtime))
        {
            if (!item.loose || item.IsPicked || item.Config == null) continue;
            Items.Add(new BotItem { Item = item, Kind = item.Config });
        }
    }

    /// <summary>The area of the object's first enabled trigger: where standing counts as being in its zone.</summary>
    internal static bool TryTriggerArea(SceneObject obj, out Bounds area)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.isTrigger && c.IsActiveAndEnabled)
            {
                area = c.WorldBounds;
                return true;
            }
        }
        area = default;
        return false;
    }
}
