using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Buildings;

/// <summary>
/// A building that makes items of one kind out of nothing, one after another, while its stack has room. Each
/// item sinks into the building at the production point and then flies into the stack, from where the
/// relocator hands it out. Power supplies in the scene speed it up when <see cref="upgradeSpeedWithPower"/>
/// is set; every level adds a slot to the stack. The stack is saved every two seconds.
/// </summary>
public class ResourceProducer : Building
{
    public const float DefaultProductionTime = 0.3f;
    public const float StartDelay = 0.5f;
    public const float SaveInterval = 2f;
    /// <summary>How far a new item sinks along the production point's local Y while it is made.</summary>
    public const float SinkDepth = -1.2f;
    public const string SpeedParameter = "Speed";

    public bool upgradeSpeedWithPower;
    [Serialized] ResourceInventorySystem? _inventory;
    [Serialized] ResourceConfig? _resource;
    [Serialized] Transform? _productionPoint;
    [Serialized] float _productionTime = DefaultProductionTime;
    [Serialized] ResourceRelocator? _relocator;
    public Animator? animator;

    readonly List<string> _names = new();
    readonly WaitSeconds _startDelay = Wait.Seconds(StartDelay);
    readonly WaitSeconds _itemTime = Wait.Seconds(DefaultProductionTime);
    readonly WaitSeconds _saveInterval = Wait.Seconds(SaveInterval);
    WaitUntil? _untilRoom;
    Routine? _production;
    Routine? _saving;
    Resource? _inMaking;
    bool _ready;
    bool _canProduce;
    bool _noManagerReported;

    public ResourceRelocator? Relocator { get => _relocator; set => _relocator = value; }
    public ResourceInventorySystem? Inventory { get => _inventory; set => _inventory = value; }
    public ResourceConfig? Resource { get => _resource; set => _resource = value; }
    public Transform? ProductionPoint { get => _productionPoint; set => _productionPoint = value; }
    public float ProductionTime { get => _productionTime; set => _productionTime = value; }

    /// <summary>The item being made now (not yet in the stack), if any.</summary>
    public Resource? ItemInMaking => _inMaking;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Routines stop while the building is hidden; a building shown again takes up its work.
        if (_ready) StartWork();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Hiding stops the routine; the item it was making was never counted or saved.
        if (!SceneObject.ActiveInHierarchy) DropItemInMaking();
    }

    // Items taken in the last seconds before the app goes away must not come back at the next start.
    protected override void OnAppPause(bool paused)
    {
        if (paused && _ready) WriteState();
    }

    protected override void OnAppQuit()
    {
        if (_ready) WriteState();
    }

    /// <summary>The creation step: level, stack size and saved items, then the routines.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        _canProduce = CheckSetup();
        if (_inventory != null)
        {
            _inventory.Capacity += ExtraSlots(level);
            _inventory.SetupInventory();
            RestoreItems();
        }
        _ready = true;
        StartWork();
    }

    /// <summary>One level more, saved, and one more slot in the stack.</summary>
    public override void UpgradeBuilding()
    {
        base.UpgradeBuilding();
        if (_inventory == null) return;
        _inventory.Capacity += 1;
        _inventory.SetupInventory();
    }

    /// <summary>
    /// The product of the bonuses of every active power supply in the scene, or 1 when this producer does not
    /// use power. Taken anew for each item.
    /// </summary>
    public float PowerFactor()
    {
        if (!upgradeSpeedWithPower) return 1f;
        float factor = 1f;
        foreach (var supply in Registry<PowerSupply>.Of(SceneObject.Runtime)) factor *= supply.EffectiveBonus;
        return factor;
    }

    /// <summary>Seconds per item at the current power.</summary>
    public float ItemDuration() => ValidProductionTime() / PowerFactor();

    IEnumerator Production()
    {
        yield return _startDelay;
        while (true)
        {
            if (!HasRoom())
            {
                SetSpeed(0f);
                yield return _untilRoom;
            }
            float duration = ItemDuration();
            SetSpeed(1f / duration);
            var item = StartItem(duration);
            _itemTime.Duration = duration;
            yield return _itemTime;
            if (item == null || item.IsDestroyed)
            {
                _inMaking = null;
                continue;
            }
            item.Transform.SetParent(null, worldPositionStays: true);
            item.Transform.KillTweens();
            while (!item.IsDestroyed && !_inventory!.AddToInventory(item, immediate: false))
            {
                // Only something outside this building fills its stack meanwhile; the item waits for room.
                SetSpeed(0f);
                yield return _untilRoom;
            }
            _inMaking = null;
        }
    }

    IEnumerator SaveState()
    {
        while (true)
        {
            yield return _saveInterval;
            WriteState();
        }
    }

    /// <summary>Writes the stack's items into the record and saves it.</summary>
    public void WriteState()
    {
        var manager = Manager();
        if (manager == null || _inventory == null) return;
        var state = manager.dataManager.resourceProducerData.Value.GetStateFor(constructionSiteID ?? "");
        BuildingItems.WriteNames(_inventory, _names);
        state.resources ??= new List<string>();
        state.resources.Clear();
        state.resources.AddRange(_names);
        manager.dataManager.resourceProducerData.Save();
    }

    // Only routines that have stopped are started again: a producer that was merely disabled kept working.
    void StartWork()
    {
        _untilRoom ??= Wait.Until(HasRoom);
        if (_canProduce && _production is not { IsRunning: true })
        {
            DropItemInMaking();
            _production = StartRoutine(Production());
        }
        if (_inventory != null && _saving is not { IsRunning: true }) _saving = StartRoutine(SaveState());
    }

    void DropItemInMaking()
    {
        BuildingItems.Discard(_inMaking);
        _inMaking = null;
    }

    Resource? StartItem(float duration)
    {
        var point = _productionPoint ?? Transform;
        var item = BuildingItems.Make(_resource, point.Position, BuildingItems.Flipped);
        if (item == null) return null;
        var t = item.Transform;
        t.SetParent(point, worldPositionStays: true);
        t.LocalPosition = default;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        item.IsPicked = true;
        t.KillTweens();
        t.TweenLocalMoveY(SinkDepth, duration);
        _inMaking = item;
        return item;
    }

    void RestoreItems()
    {
        var manager = Manager();
        if (manager == null || _inventory == null) return;
        var state = manager.dataManager.resourceProducerData.Value.GetStateFor(constructionSiteID ?? "");
        var position = (_productionPoint ?? Transform).Position;
        var saved = state.resources ?? new List<string>();
        for (int i = 0; i < saved.Count; i++) BuildingItems.Restore(_inventory, saved[i], position, immediate: false);
    }

    bool HasRoom() => _inventory != null && !_inventory.IsDestroyed && _inventory.AvailableSpace > 0;

    void SetSpeed(float speed)
    {
        if (animator != null && !animator.IsDestroyed) animator.SetFloat(SpeedParameter, speed);
    }

    bool CheckSetup()
    {
        string who = $"ResourceProducer '{Name}'";
        if (_inventory == null)
        {
            Log.Error($"{who}: no stack is set (_inventory); it makes nothing.");
            return false;
        }
        if (!BuildingItems.CanMake(_resource, who, "_resource")) return false;
        if (_productionPoint == null)
            Log.Warning($"{who}: no production point is set; items are made at the building itself.");
        if (!IsValidTime(_productionTime))
            Log.Warning($"{who}: production time {_productionTime} is not a positive number of seconds; {DefaultProductionTime} is used.");
        return true;
    }

    float ValidProductionTime() => IsValidTime(_productionTime) ? _productionTime : DefaultProductionTime;

    static bool IsValidTime(float seconds) => float.IsFinite(seconds) && seconds > 0f;

    /// <summary>Level 1 is the authored stack; each level above adds a slot. A broken saved level adds none.</summary>
    internal static int ExtraSlots(int level) => Math.Max(level - 1, 0);

    GameManager? Manager()
    {
        var manager = GameManager.Instance;
        if (manager == null && !_noManagerReported)
        {
            _noManagerReported = true;
            Log.Error($"ResourceProducer '{Name}': there is no game manager; its stack is neither restored nor saved.");
        }
        return manager;
    }
}
