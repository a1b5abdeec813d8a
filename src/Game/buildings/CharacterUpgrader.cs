using System.Collections;
using System.Globalization;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;
using Tarn.Core;

using Stackyard.Game.Progression;

namespace Stackyard.Game.Buildings;

/// <summary>
/// The research building. It offers the first research not yet done on its billboard (icon and one price tag per
/// kind); while the player stands in its zone, items fly one at a time from the player's stack in through the
/// input door. When the cost is met the items are used up, the research is recorded as completed, the player
/// takes on its ride or weapon, the progression advances and an interstitial is asked for. Everything lives in
/// the one record "character_upgrader_data": the completed identifiers and the items lying inside.
/// </summary>
public class CharacterUpgrader : Building
{
    public const string InterstitialPlacement = "AfterUpgrade";
    public const string DoorParameter = "IsOpen";
    public const float DeliveryInterval = 0.1f;
    public const float DoorCloseDelay = 1f;

    /// <summary>Researches in the order they are offered; completed ones are removed, so the first is the next.</summary>
    [Serialized] List<ResearchEntry?> _allResearches = new();
    [Serialized] ResourceInventorySystem? _inventory;
    [Serialized] Animator? _inputDoor;
    /// <summary>A second door; nothing here drives it.</summary>
    [Serialized] Animator? _outputDoor;
    [Serialized] SceneObject? _billboardCanvas;
    [Serialized] Template? _priceTagTemplate;
    [Serialized] Transform? _priceContainer;
    [Serialized] Image? _iconImage;
    [Serialized] Transform? _billboard;
    [Serialized] Transform? _dropLocation;
    public Routine? deployRoutine;
    public Routine? inputDoorCloser;
    /// <summary>Kept for the output door; not started here.</summary>
    public Routine? outputDoorCloser;
    public Dictionary<ResourceConfig, SceneObject> priceTagCache = new(KindComparer.Instance);

    GameManager? _manager;
    ProgressionGate? _offerGate;
    SavedStack? _saved;
    RequirementsSink? _sink;
    bool _working;
    static readonly List<ResourceEntry> NoCost = new();

    public Transform? Billboard { get => _billboard; set => _billboard = value; }
    public Transform? DropLocation { get => _dropLocation; set => _dropLocation = value; }
    public List<ResearchEntry?> AllResearches { get => _allResearches; set => _allResearches = value ?? new List<ResearchEntry?>(); }
    public ResourceInventorySystem? Inventory { get => _inventory; set => _inventory = value; }
    public SceneObject? BillboardCanvas { get => _billboardCanvas; set => _billboardCanvas = value; }
    public Transform? PriceContainer { get => _priceContainer; set => _priceContainer = value; }
    public Template? PriceTagTemplate { get => _priceTagTemplate; set => _priceTagTemplate = value; }
    public Image? IconImage { get => _iconImage; set => _iconImage = value; }
    public Animator? InputDoor { get => _inputDoor; set => _inputDoor = value; }
    public Animator? OutputDoor { get => _outputDoor; set => _outputDoor = value; }

    /// <summary>False for an upgrader that found another one already working (there is one record for both).</summary>
    public bool IsWorking => _working;

    /// <summary>The research on offer now, or none.</summary>
    public ResearchEntry? Offered => GetNextAvailableResearch();

    protected override void OnStart()
    {
        base.OnStart();
        priceTagCache = new Dictionary<ResourceConfig, SceneObject>(KindComparer.Instance);
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"[UPGRADER] '{Name}': there is no game manager; it offers nothing.");
            HideBillboard();
            return;
        }
        if (_inventory == null)
        {
            _inventory = GetComponentInChildren<ResourceInventorySystem>(includeInactive: true);
            if (_inventory == null) Log.Error($"[UPGRADER] '{Name}' has no stack (_inventory); nothing can be delivered.");
        }
        // There is one upgrader record: a second upgrader would hand out and swallow the first's items.
        _saved = new SavedStack(this, _inventory,
            SavedEntry.Names("inventory", () => GameManager.Instance?.dataManager.characterUpgraderData,
                d => d.inventory ??= new List<string>()),
            $"[UPGRADER] '{Name}'");
        if (!_saved.Claim())
        {
            HideBillboard();
            return;
        }
        _manager = manager;
        _working = true;
        _allResearches ??= new List<ResearchEntry?>();
        var record = manager.dataManager.characterUpgraderData.Value;
        record.completedUpgrades ??= new List<string>();
        record.inventory ??= new List<string>();

        _allResearches.RemoveAll(r => r == null || record.completedUpgrades.Contains(r.upgradeIdentifier));
        FitLargestCost();
        _saved.Begin(Transform.Position, immediate: false);
        _sink = new RequirementsSink(this, () => _inventory, OfferedCost, DeliveryInterval)
        {
            Accepting = () => _working && HasMoreResearch(),
            Waiting = () => !IsNextResearchAvailable(),
            Taken = OnItemDelivered,
            Met = _ => CompleteUpgrade(),
        };

        GateNextResearch(manager);
    }

    protected override void OnDestroy()
    {
        _offerGate?.End();
        _saved?.End();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        _sink?.Enter(other);
        deployRoutine = _sink?.Running;
    }

    protected override void OnTriggerExit(Collider other)
    {
        _sink?.Exit(other);
        deployRoutine = _sink?.Running;
    }

    // --------------------------------------------------------------- offer

    public bool HasMoreResearch() => _allResearches.Count > 0;

    public bool IsNextResearchAvailable()
    {
        var manager = _manager ?? GameManager.Instance;
        if (!HasMoreResearch() || manager == null) return false;
        return ProgressionGate.IsReached(manager, _allResearches[0]!.unlockAtProgression);
    }

    public ResearchEntry? GetNextAvailableResearch() => IsNextResearchAvailable() ? _allResearches[0] : null;

    /// <summary>Handler of the progression event: the next research's gate shows the billboard from its step.</summary>
    public void Setup(int currentProgression)
    {
        if (!_working || IsDestroyed) return;
        _offerGate?.Check(currentProgression);
    }

    // The first research left waits behind a gate of its own: the billboard shows from its step, and the camera
    // zooms in on it at that step.
    void GateNextResearch(GameManager manager)
    {
        _offerGate?.End();
        _offerGate = null;
        if (!HasMoreResearch())
        {
            HideBillboard();
            return;
        }
        var next = _allResearches[0]!;
        _offerGate = new ProgressionGate(this, next.unlockAtProgression, Setup, _billboardCanvas)
        {
            Visit = ProgressionGate.CameraVisit.Zoom,
            VisitWhen = ProgressionGate.VisitMoment.ExactlyAtThreshold,
            VisitAt = BillboardFoot,
            Reached = _ => ShowOffer(),
        };
        // A research of a later level is not offered in this one.
        if (!_offerGate.InLevel(manager))
        {
            HideBillboard();
            return;
        }
        _offerGate.Begin(manager, checkNow: true);
    }

    Vector3 BillboardFoot()
    {
        var at = (_billboardCanvas != null ? _billboardCanvas.Transform : Transform).Position;
        return new Vector3(at.X, 0f, at.Z);
    }

    // The offered research's icon and one price tag per kind on the billboard.
    void ShowOffer()
    {
        var research = GetNextAvailableResearch();
        if (research == null)
        {
            HideBillboard();
            return;
        }
        if (_iconImage != null) _iconImage.Sprite = research.upgradeIcon;
        _priceContainer?.DestroyAllChildrenImmediate();
        priceTagCache.Clear();
        var cost = research.cost ?? new List<ResourceEntry>();
        for (int i = 0; i < cost.Count; i++)
        {
            var entry = cost[i];
            if (!RequirementsSink.IsUsable(entry) || priceTagCache.ContainsKey(entry.resource!)) continue;
            var tag = _priceTagTemplate != null && _priceContainer != null ? _priceTagTemplate.Instantiate(_priceContainer) : null;
            if (tag == null) continue;
            priceTagCache.Add(entry.resource!, tag);
            UpdateAmount(entry.resource, entry.amount - Held(entry.resource));
        }
        _billboardCanvas?.SetActive(true);
    }

    /// <summary>For every entry the upgrader holds at least the amount.</summary>
    public bool AllRequirementsMet(List<ResourceEntry>? cost)
    {
        if (cost == null) return true;
        for (int i = 0; i < cost.Count; i++)
        {
            var entry = cost[i];
            if (RequirementsSink.IsUsable(entry) && Held(entry.resource) < entry.amount) return false;
        }
        return true;
    }

    /// <summary>Writes the kind's 45-degree icon and the number still missing (never below 0) on its price tag.</summary>
    public void UpdateAmount(ResourceConfig? resource, int amount)
    {
        if (resource == null || !priceTagCache.TryGetValue(resource, out var tag) || !SceneObject.IsAlive(tag)) return;
        var icon = tag.Transform.Find("Icon")?.SceneObject.GetComponent<Image>() ?? tag.GetComponentInChildren<Image>(includeInactive: true);
        var label = tag.GetComponentInChildren<Text>(includeInactive: true);
        if (icon != null) icon.Sprite = resource.icon45;
        if (label != null) label.Content = Math.Max(amount, 0).ToString(CultureInfo.InvariantCulture);
    }

    // ------------------------------------------------------------ delivery

    /// <summary>Moves one item per pass from <paramref name="source"/> until the offered research's cost is met.</summary>
    public IEnumerator DeployResourcesFrom(ResourceInventorySystem source) =>
        _sink?.DeployResourcesFrom(source) ?? Enumerable.Empty<object>().GetEnumerator();

    /// <summary>After <paramref name="seconds"/> the door's "IsOpen" goes false.</summary>
    public IEnumerator CloseDoorAfter(Animator? animator, float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (animator != null && !animator.IsDestroyed) animator.SetBool(DoorParameter, false);
    }

    /// <summary>
    /// The offered research is done: its items are used up, it is recorded, the player takes it on, the
    /// progression advances (which offers the next research) and an interstitial is asked for.
    /// </summary>
    public void CompleteUpgrade()
    {
        if (!_working || !HasMoreResearch()) return;
        Haptics.Current.Play(HapticPattern.Success);
        var research = _allResearches[0]!;
        var record = RecordOrNull();
        record?.completedUpgrades.Add(research.upgradeIdentifier);
        _allResearches.RemoveAt(0);
        _inventory?.PurgeInventory();
        SaveInventory();
        Log.Info($"[UPGRADER] Research '{research.upgradeIdentifier}' completed.");
        PlayerController.Of(SceneObject.Runtime)?.ApplyUpgrades();
        var manager = _manager ?? GameManager.Instance;
        // The next research's gate listens from the current step, so the step below reveals it.
        if (manager != null) GateNextResearch(manager);
        manager?.Progress();
        TarnCore.AdManager.ShowInterstitial(InterstitialPlacement, null);
    }

    /// <summary>Writes the names of the items lying inside into the record and saves it.</summary>
    public void SaveInventory()
    {
        if (_saved != null && _saved.Restored)
        {
            _saved.Save();
            return;
        }
        (_manager ?? GameManager.Instance)?.dataManager.characterUpgraderData.Save();
    }

    // ------------------------------------------------------------- helpers

    // The door opens for each item and shuts a second after the last; the record follows every item.
    void OnItemDelivered(ResourceConfig kind, int missing)
    {
        if (_inputDoor != null) _inputDoor.SetBool(DoorParameter, true);
        StopRoutine(inputDoorCloser);
        inputDoorCloser = StartRoutine(CloseDoorAfter(_inputDoor, DoorCloseDelay));
        SaveInventory();
        UpdateAmount(kind, missing);
    }

    List<ResourceEntry> OfferedCost() => IsNextResearchAvailable() ? _allResearches[0]!.cost ?? NoCost : NoCost;

    // A research whose cost does not fit the stack could never be completed.
    void FitLargestCost()
    {
        if (_inventory == null) return;
        int largest = 0;
        string? which = null;
        foreach (var research in _allResearches)
        {
            int total = 0;
            foreach (var entry in research!.cost ?? new List<ResourceEntry>())
                if (RequirementsSink.IsUsable(entry)) total += Math.Max(entry.amount, 0);
            if (total > largest) { largest = total; which = research.upgradeIdentifier; }
        }
        if (largest <= _inventory.Capacity) return;
        Log.Warning($"[UPGRADER] '{Name}': research '{which}' costs {largest} items but the stack holds {_inventory.Capacity}; the stack grows to {largest}.");
        _inventory.Capacity = largest;
        _inventory.SetupInventory();
    }

    CharacterUpgraderData? RecordOrNull() => (_manager ?? GameManager.Instance)?.dataManager.characterUpgraderData.Value;

    void HideBillboard()
    {
        if (_billboardCanvas != null && !_billboardCanvas.IsDestroyed) _billboardCanvas.SetActive(false);
    }

    int Held(ResourceConfig? kind) => _inventory == null ? 0 : _inventory.GetAmount(kind);
}
