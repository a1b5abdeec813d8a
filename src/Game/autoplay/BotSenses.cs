using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Physics;
using Stackyard.Game.Characters;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Autoplay;

/// <summary>
/// Everything the bot can see, refreshed on demand into lists it keeps: the player and the stick, the open
/// construction sites, the zones the player may use and the loose items. It only reads the world.
/// </summary>
public sealed class BotSenses
{
    public readonly List<BotSite> Sites = new();
    public readonly List<BotZone> Zones = new();
    public readonly List<BotItem> Items = new();

    readonly List<ContructionSite> _sites = new();
    readonly List<ResourceRelocator> _relocators = new();
    readonly List<Resource> _resources = new();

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

    public Vector3 PlayerPosition => Player != null ? Player.Transform.Position : Vector3.Zero;

    /// <summary>Finds the player and the stick again if they are gone (a scene change, a restart).</summary>
    public bool FindPlayer(Runtime runtime)
    {
        if (Player == null || Player.IsDestroyed)
        {
            // includeInactive: a camera visit switches the controller off for a while.
            Player = runtime.FindObjectOfType<PlayerController>(includeInactive: true);
            Load = Player?.GetComponent<ResourceInventorySystem>();
        }
        if (Stick == null || Stick.IsDestroyed) Stick = runtime.FindObjectOfType<FloatingJoystick>();
        return Player != null && Load != null && Stick != null;
    }

    public void Refresh(Runtime runtime)
    {
        ReadSites(runtime);
        ReadZones(runtime);
        ReadItems(runtime);
    }

    void ReadSites(Runtime runtime)
    {
        Sites.Clear();
        runtime.FindObjectsOfType(_sites, includeInactive: true);
        SiteCount = _sites.Count;
        int finished = 0, unfinished = 0;
        for (int i = 0; i < _sites.Count; i++)
        {
            var site = _sites[i];
            if (site.Constructed) { finished++; continue; }
            if (!site.SceneObject.ActiveInHierarchy) { unfinished++; continue; }
            // A site whose collider is gone is dropping its building: nothing more to deliver.
            if (!TryTriggerArea(site.SceneObject, out var area)) continue;
            unfinished++;
            if (site.Inventory != null) Sites.Add(new BotSite { Site = site, Area = area });
        }
        FinishedCount = finished;
        UnfinishedCount = unfinished;
        _sites.Clear();
    }

    void ReadZones(Runtime runtime)
    {
        Zones.Clear();
        runtime.FindObjectsOfType(_relocators);
        for (int i = 0; i < _relocators.Count; i++)
        {
            var r = _relocators[i];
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
        _relocators.Clear();
    }

    void ReadItems(Runtime runtime)
    {
        Items.Clear();
        runtime.FindObjectsOfType(_resources);
        for (int i = 0; i < _resources.Count; i++)
        {
            var item = _resources[i];
            if (!item.loose || item.IsPicked || item.Config == null) continue;
            Items.Add(new BotItem { Item = item, Kind = item.Config });
        }
        _resources.Clear();
    }

    static bool TryTriggerArea(SceneObject obj, out Bounds area)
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
