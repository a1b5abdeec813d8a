using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Routines;

namespace Stackyard.Game.Resources;

/// <summary>
/// Moves one resource kind between a building's stack and every carrier registered with it, one item per
/// carrier per tick, in one direction. Carriers come and go through the zone (<see cref="InteractionPoint"/>)
/// or register directly (wagons at a station).
/// </summary>
public class ResourceRelocator : Component
{
    public enum InteractionTypeEnum
    {
        GiveResourcesToInteractors = 0,
        GetResourcesFromInteractors = 1,
    }

    public sealed class RegistryEntry
    {
        public ResourceInventorySystem inventory;
        /// <summary>Game seconds since start at registration.</summary>
        public float time;

        public RegistryEntry(ResourceInventorySystem inventory, float time)
        {
            this.inventory = inventory;
            this.time = time;
        }
    }

    /// <summary>A carrier that just stepped in keeps its items this long.</summary>
    public const float RegistrationGrace = 0.25f;

    readonly List<RegistryEntry> interactorInventories = new();
    [Serialized] int _priority = 1;
    [Serialized] ResourceInventorySystem? _inventory;
    [Serialized] ResourceConfig? _resource;
    [Serialized] InteractionPoint? _interactionLocation;
    [Serialized] InteractionTypeEnum _interactionType = InteractionTypeEnum.GetResourcesFromInteractors;
    [Serialized] float _transferDuration = 0.1f;
    [Serialized] bool _canWorkerUseAsInventory;
    [Serialized] bool _canPlayerInteract = true;
    [Serialized] bool _canTrainInteract;

    readonly List<RegistryEntry> _tickEntries = new();
    WaitUntil? _untilSwitchedOn;
    Routine? _transfers;
    bool _warnedIncomplete;

    public int Priority { get => _priority; set => _priority = value; }
    public ResourceInventorySystem? Inventory { get => _inventory; set => _inventory = value; }
    public ResourceConfig? Resource { get => _resource; set => _resource = value; }
    public InteractionPoint? InteractionLocation { get => _interactionLocation; set => _interactionLocation = value; }
    public InteractionTypeEnum InteractionType { get => _interactionType; set => _interactionType = value; }
    public float TransferDuration { get => _transferDuration; set => _transferDuration = value; }
    public bool CanWorkerUseAsInventory { get => _canWorkerUseAsInventory; set => _canWorkerUseAsInventory = value; }
    public bool CanPlayerInteract { get => _canPlayerInteract; set => _canPlayerInteract = value; }
    public bool CanTrainInteract { get => _canTrainInteract; set => _canTrainInteract = value; }

    /// <summary>The carriers registered now, in order of registration.</summary>
    public IReadOnlyList<RegistryEntry> InteractorInventories => interactorInventories;

    // Kept: hiding stops the transfers and the zone shown again takes them up; switched off, they wait.
    protected override void OnEnable() => _transfers ??= StartKeptRoutine(ExecuteTransfers);

    // A building that switches its relocator off drops every carrier.
    protected override void OnDisable() => interactorInventories.Clear();

    public bool Has(ResourceInventorySystem? workerInventory) => IndexOf(workerInventory) >= 0;

    public void Register(ResourceInventorySystem? interactorInventory)
    {
        if (interactorInventory == null) return;
        if (IsPlayer(interactorInventory) && !_canPlayerInteract) return;
        if (Has(interactorInventory)) return;
        interactorInventories.Add(new RegistryEntry(interactorInventory, Time.GameTime));
    }

    public void Unregister(ResourceInventorySystem? interactorInventory)
    {
        if (interactorInventory == null) return;
        if (IsPlayer(interactorInventory) && !_canPlayerInteract) return;
        interactorInventories.RemoveAll(e => ReferenceEquals(e.inventory, interactorInventory));
    }

    /// <summary>One item of this relocator's kind from source to destination, when there is one and room for it.</summary>
    public void RelocateResource(ResourceInventorySystem? source, ResourceInventorySystem? destination)
    {
        if (source == null || destination == null || source.IsDestroyed || destination.IsDestroyed) return;
        if (_resource == null) return;
        if (source.GetAmount(_resource) == 0) return;
        if (destination.AvailableSpace <= 0) return;
        source.RelocateResource(_resource, destination, rearrange: true);
        if (source.vibrateOnChange || destination.vibrateOnChange) Haptics.Current.Play(HapticPattern.Light);
    }

    /// <summary>One item from each carrier registered longer than the grace into the building's stack.</summary>
    public void GetResourcesFromInteractors()
    {
        if (!CanTransfer()) return;
        float now = Time.GameTime;
        foreach (var entry in Snapshot())
            if (now - entry.time > RegistrationGrace) RelocateResource(entry.inventory, _inventory);
    }

    /// <summary>One item from the building's stack to each carrier, at once after registration.</summary>
    public void GiveResourcesToInteractors()
    {
        if (!CanTransfer()) return;
        foreach (var entry in Snapshot()) RelocateResource(_inventory, entry.inventory);
    }

    public IEnumerator ExecuteTransfers()
    {
        var pause = Wait.Seconds(_transferDuration);
        while (true)
        {
            if (!IsActiveAndEnabled) yield return _untilSwitchedOn ??= Wait.Until(() => IsActiveAndEnabled);
            pause.Duration = _transferDuration;
            // A pace of zero would spin the loop inside one frame; it ticks every frame instead.
            if (_transferDuration > 0) yield return pause;
            else yield return null;
            if (!IsActiveAndEnabled) continue;   // switched off meanwhile
            interactorInventories.RemoveAll(IsGone);
            DropPlayerInVehicle();
            if (_interactionType == InteractionTypeEnum.GiveResourcesToInteractors) GiveResourcesToInteractors();
            else if (_interactionType == InteractionTypeEnum.GetResourcesFromInteractors) GetResourcesFromInteractors();
        }
    }

    void DropPlayerInVehicle()
    {
        for (int i = 0; i < interactorInventories.Count; i++)
        {
            var stack = interactorInventories[i].inventory;
            var player = stack == null || stack.IsDestroyed ? null : Carriers.Player(stack.SceneObject);
            if (player == null) continue;
            if (player.IsInsideVehicle()) Unregister(stack);
            return;
        }
    }

    bool CanTransfer()
    {
        if (_inventory != null && _resource != null) return true;
        if (!_warnedIncomplete && interactorInventories.Count > 0)
        {
            _warnedIncomplete = true;
            string missing = _inventory == null ? "no stack" : "no resource kind";
            Log.Warning($"[RELOCATOR] '{Name}' has {missing}; its carriers wait and nothing moves.");
        }
        return false;
    }

    // The tick walks the carriers present when it began.
    List<RegistryEntry> Snapshot()
    {
        _tickEntries.Clear();
        _tickEntries.AddRange(interactorInventories);
        return _tickEntries;
    }

    int IndexOf(ResourceInventorySystem? stack)
    {
        for (int i = 0; i < interactorInventories.Count; i++)
            if (ReferenceEquals(interactorInventories[i].inventory, stack)) return i;
        return -1;
    }

    // A carrier destroyed inside the zone never leaves it; its entry goes with it.
    static bool IsGone(RegistryEntry entry) => entry.inventory == null || entry.inventory.IsDestroyed;

    static bool IsPlayer(ResourceInventorySystem stack) =>
        Carriers.IsPlayer(stack.SceneObject);
}
