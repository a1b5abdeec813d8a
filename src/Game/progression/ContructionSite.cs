using System.Collections;
using System.Globalization;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;
using Stackyard.Game.Ui;
using Tarn.Common.Interfaces;
using Tarn.Core;

namespace Stackyard.Game.Progression;

/// <summary>
/// A place where the player raises a building by delivering resources. It stays hidden until the progression
/// counter reaches <see cref="revealAtProgression"/>; while the player stands in its trigger zone, items fly one
/// at a time from the player's stack into the site's own stack. Once every requirement is met the building drops
/// onto the site, the site disappears and (for most sites) the progression advances. Everything the site holds
/// is saved: a half-built site keeps its items, a finished one comes back as its building.
/// </summary>
public class ContructionSite : Component
{
    public const string InterstitialPlacement = "BeforeFinishBuilding";
    public const string BuildEventPrefix = "Build";
    public const float RevealFocusDelay = 1.5f;
    public const float DeliveryInterval = 0.1f;
    public const float DropHeight = 15f;
    public const float DropDuration = 0.4f;
    const int InterstitialItemsLeft = 5;
    const int InterstitialMinimumTotal = 15;

    /// <summary>Feedback at completion: true = success pattern and a camera zoom; false = a heavy pulse.</summary>
    public bool vibrateType;
    /// <summary>Key of the saved state and of the finished building's level; unique per site.</summary>
    public string siteID = "cs_01";
    /// <summary>The camera visits the site when it is revealed during play.</summary>
    public bool focus = true;
    /// <summary>Completion advances the progression, sends the build event and may be preceded by an interstitial.</summary>
    public bool incrementProgression = true;
    public int revealAtProgression;
    public Text? buildingName;
    public Transform? priceContainer;
    /// <summary>One tag: a child image (the kind's icon) and a child text (the amount still missing).</summary>
    public Template? priceTag;
    /// <summary>Optional: where the delivering character is moved when the site completes.</summary>
    public Transform? afterBuildLocation;
    public BuildingConfig? config;
    /// <summary>Kinds and amounts needed; each kind at most once.</summary>
    public List<ResourceEntry> requiredResources = new();
    /// <summary>The price tag of each required kind, built at creation.</summary>
    public Dictionary<ResourceConfig, SceneObject> priceTagCache = new(KindComparer.Instance);
    bool _constructed;
    public ResourceInventorySystem? inventory;

    Routine? _saving;
    SavedStack? _saved;
    bool _setUp;
    bool _removed;
    bool _finishing;
    SceneObject? _falling;

    public BuildingConfig? Config { get => config; set => config = value; }
    public bool Constructed => _constructed;
    /// <summary>A delivery is running: the player stands in the zone of the unfinished site.</summary>
    public bool Delivering => _sink?.Running is { IsRunning: true };
    /// <summary>Finished, its building landed or still falling: the site has given its step.</summary>
    public bool Finished => _constructed || _finishing;
    public string SiteID { get => siteID; set => siteID = value ?? ""; }
    public int RevealAtProgression { get => revealAtProgression; set => revealAtProgression = value; }
    public ResourceInventorySystem? Inventory { get => inventory; set => inventory = value; }
    public List<ResourceEntry> RequiredResources { get => requiredResources; set => requiredResources = value ?? new List<ResourceEntry>(); }

    // The site's creation waits for its first enabling: the game manager, created in the same scene load, has
    // read the saved records by then.
    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"[SITE] '{siteID}' on '{Name}': there is no game manager; the site stays as authored and does nothing.");
            _removed = true;
            return;
        }
        _gate = new ProgressionGate(this, revealAtProgression, CheckStatus)
        {
            Visit = ProgressionGate.CameraVisit.Checkout,
            VisitWanted = () => focus,
            VisitWhen = ProgressionGate.VisitMoment.Revealed,
            VisitDelay = RevealFocusDelay,
        };
        if (!_gate.Allowed(manager))
        {
            _removed = true;
            return;
        }
        siteID ??= "";
        requiredResources ??= new List<ResourceEntry>();
        RequirementsSink.Report($"[SITE] '{siteID}'", requiredResources);
        _sink = new RequirementsSink(this, () => inventory, () => requiredResources, DeliveryInterval)
        {
            Accepting = () => !_removed && _setUp && !_constructed && !_finishing,
            Taken = OnItemDelivered,
            Met = source => FinishConstruction(source, false),
        };

        var state = manager.dataManager.constructionSiteData.Value.GetStateFor(siteID);
        if (state.isConstructed)
        {
            FinishConstruction(null, silent: true);
            return;
        }

        if (config == null) Log.Error($"[SITE] '{siteID}' has no building configuration; it shows no name and raises nothing.");
        else if (buildingName != null) buildingName.Content = config.buildingName;

        inventory = GetComponent<ResourceInventorySystem>();
        if (inventory == null)
        {
            Log.Error($"[SITE] '{siteID}' has no stack of its own (ResourceInventorySystem); one with room for {TotalResourceNeeded()} items is added.");
            inventory = SceneObject.AddComponent<ResourceInventorySystem>();
            inventory.Capacity = TotalResourceNeeded();
        }
        // Its own first enabling may come after this one; the restored items need the grid now.
        if (!inventory.initialized) inventory.SetupInventory();
        string site = siteID;
        _saved = new SavedStack(this, inventory,
            SavedEntry.Names(site, () => GameManager.Instance?.dataManager.constructionSiteData,
                d => d.GetStateFor(site).resources ??= new List<string>()),
            $"[SITE] '{siteID}'");
        if (!_saved.Begin(Transform.Position, immediate: false))
        {
            // A second site on one entry would take the first one's deliveries: it stays out of the game.
            _removed = true;
            SceneObject.SetActive(false);
            return;
        }

        _setUp = true;
        StartSaving();
        BuildPriceTags();

        _gate.Begin(manager);
    }

    protected override void OnDestroy()
    {
        _saved?.End();
        _gate?.End();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        _sink?.Enter(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        _sink?.Exit(other);
    }

    /// <summary>Shows the site once the progression reaches its threshold; the camera visits it 1.5 s later.</summary>
    public void CheckStatus(int progression)
    {
        if (_removed || _gate == null) return;
        _gate.Check(progression);
    }

    /// <summary>Writes the kind's icon and the number still missing on that kind's price tag.</summary>
    public void UpdateAmount(ResourceConfig? resource, int amount)
    {
        if (resource == null || !priceTagCache.TryGetValue(resource, out var tag) || !SceneObject.IsAlive(tag)) return;
        // A tag may have a background image of its own; the kind's icon is the child named "Icon" when there is one.
        var icon = tag.Transform.Find("Icon")?.SceneObject.GetComponent<Image>() ?? tag.GetComponentInChildren<Image>(includeInactive: true);
        var label = tag.GetComponentInChildren<Text>(includeInactive: true);
        if (icon != null) icon.Sprite = resource.icon;
        if (label != null) label.Content = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Completes the site. <paramref name="source"/> is the stack that delivered the last item; a silent
    /// completion (a site saved as finished) only places the building and hides the site.
    /// </summary>
    public void FinishConstruction(ResourceInventorySystem? source, bool silent)
    {
        if (_constructed || _finishing)
        {
            Log.Warning($"[SITE] '{siteID}' is already finished; it is not finished again.");
            return;
        }
        if (silent)
        {
            Land(PlaceBuilding(Transform.Position));
            _constructed = true;
            SceneObject.SetActive(false);
            return;
        }
        _finishing = true;
        SoundsManager.Play(SoundType.CONSTRUCTION);
        if (incrementProgression)
            TarnCore.AnalyticsManager.LogEvent(new TarnAnalyticsEvent(BuildEventPrefix + siteID, 0f));
        if (vibrateType)
        {
            Haptics.Current.Play(HapticPattern.Success);
            GameManager.Instance?.CameraZoomTo(Transform.Position);
        }
        else Haptics.Current.Play(HapticPattern.Heavy);

        var collider = GetComponent<Collider>();
        if (collider != null) SceneObject.Destroy(collider);

        var building = _falling = PlaceBuilding(Transform.Position + new Vector3(0f, DropHeight, 0f));

        var manager = GameManager.Instance;
        if (manager != null)
        {
            // Stored before the drop and before the progression moves on: a quit during the drop must neither
            // bring the site back unbuilt nor leave a raised progression beside a site that can be finished,
            // and counted, a second time. The delivered items are written with it, as they stand.
            _saved?.Save();
            _saved?.End();
            manager.dataManager.constructionSiteData.Value.SetStateFor(siteID, true);
            if (incrementProgression) manager.Progress();
        }

        if (building != null)
        {
            building.Transform.KillTweens();
            building.Transform.TweenMoveY(0f, DropDuration).OnComplete(CompleteDrop);
        }

        if (afterBuildLocation != null && source != null && !source.IsDestroyed)
            source.GetComponent<CharacterMovementSystem>()?.WarpTo(afterBuildLocation.Position);

        if (building == null) CompleteDrop();
    }

    /// <summary>Every requirement held in full; an empty list counts as met.</summary>
    public bool AllRequirementsMet() => Sink().AllRequirementsMet();

    public int TotalResourceNeeded() => Sink().TotalResourceNeeded();

    public int TotalResourcesLeft() => Sink().TotalResourcesLeft();

    /// <summary>After <paramref name="time"/> seconds the camera visits the site, if it is to be focused.</summary>
    public IEnumerator ShowAfter(float time)
    {
        yield return Wait.Seconds(time);
        // The game manager skips a place the camera already looks at.
        if (focus) GameManager.Instance?.CameraCheckout(Transform.Position);
    }

    ProgressionGate? _gate;
    RequirementsSink? _sink;

    /// <summary>Keeps the saved item names in step with the site's stack; rewritten only when the count changes.</summary>
    public IEnumerator SaveState()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            WriteSavedItems();
        }
    }

    // The saved stack also writes before every write of the preference file, so the file never holds a delivery
    // half-saved (the item gone from the player's count but not yet in the site's list).
    void WriteSavedItems() => _saved?.Save();

    /// <summary>
    /// Moves items from <paramref name="source"/>, one per pass, the kinds in the order of the requirements,
    /// and finishes the site once everything is there.
    /// </summary>
    public IEnumerator DeployResourcesFrom(ResourceInventorySystem source) => Sink().DeployResourcesFrom(source);

    // The price tag counts down; a big site asks for an interstitial when five items are still missing.
    void OnItemDelivered(ResourceConfig kind, int missing)
    {
        UpdateAmount(kind, missing);
        if (incrementProgression && TotalResourcesLeft() == InterstitialItemsLeft && TotalResourceNeeded() > InterstitialMinimumTotal)
            TarnCore.AdManager.ShowInterstitial(InterstitialPlacement, null);
    }

    // A site used before its creation step (a test calling it directly) still answers from its list.
    RequirementsSink Sink() => _sink ??= new RequirementsSink(this, () => inventory, () => requiredResources ??= new List<ResourceEntry>(), DeliveryInterval)
    {
        Taken = OnItemDelivered,
        Met = source => FinishConstruction(source, false),
    };

    void CompleteDrop()
    {
        if (_constructed) return;
        _constructed = true;
        _finishing = false;
        Land(_falling);
        _falling = null;
        StopAllRoutines();
        _sink?.Stop();
        _saving?.Stop();
        if (inventory != null && !inventory.IsDestroyed)
        {
            foreach (var item in inventory.GetAll())
            {
                ItemFlight.Kill(item.Transform);
                item.Transform.KillTweens();
            }
        }
        if (!SceneObject.IsDestroyed) SceneObject.SetActive(false);
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"[SITE] '{siteID}' finished without a game manager; the finished state is not saved.");
            return;
        }
        manager.dataManager.constructionSiteData.Value.SetStateFor(siteID, true);
    }

    /// <summary>The finished building's object at <paramref name="position"/>, or none without a template.</summary>
    /// <summary>
    /// A building on its place is static geometry from now on: movers are blocked by it and the walkable grid
    /// leaves it out. While it falls it is not, so nothing is pushed about by a building in the air.
    /// </summary>
    static void Land(SceneObject? building)
    {
        if (building != null && !building.IsDestroyed) building.IsStatic = true;
    }

    SceneObject? PlaceBuilding(Vector3 position)
    {
        var template = config?.template;
        if (template == null)
        {
            Log.Error($"[SITE] '{siteID}' has no building template (config {(config == null ? "missing" : $"'{config}'")}); it completes without a building.");
            return null;
        }
        var placed = template.Instantiate(position, Quaternion.Identity);
        if (placed == null) return null;
        placed.IsStatic = false; // until it has landed, whatever its template says
        // A building without a Building component is still placed; it just keeps no level.
        var building = placed.GetComponent<Building>();
        if (building != null)
        {
            building.constructionSiteID = siteID;
            // The building's popup names it as its site did.
            building.config ??= config;
        }
        return placed;
    }

    void BuildPriceTags()
    {
        priceTagCache = new Dictionary<ResourceConfig, SceneObject>(KindComparer.Instance);
        if (priceContainer == null)
        {
            Log.Warning($"[SITE] '{siteID}' has no price container; it shows no price tags.");
            return;
        }
        priceContainer.DestroyAllChildren();
        if (priceTag == null)
        {
            Log.Warning($"[SITE] '{siteID}' has no price tag template; it shows no price tags.");
            return;
        }
        for (int i = 0; i < requiredResources.Count; i++)
        {
            var entry = requiredResources[i];
            if (!IsUsable(entry) || priceTagCache.ContainsKey(entry.resource!)) continue;
            var tag = priceTag.Instantiate(priceContainer);
            if (tag == null) continue;
            priceTagCache.Add(entry.resource!, tag);
            UpdateAmount(entry.resource, entry.amount - Held(entry.resource));
        }
    }

    // Kept: hiding stops it and the site shown again saves again, so items delivered to a site revealed
    // during play are saved too.
    void StartSaving()
    {
        if (_constructed || _saving is { IsKept: true }) return;
        _saving = StartKeptRoutine(SaveState);
    }

    int Held(ResourceConfig? kind) => inventory == null ? 0 : inventory.GetAmount(kind);

    static bool IsUsable(ResourceEntry? entry) => RequirementsSink.IsUsable(entry);
}
