using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Buildings;

/// <summary>
/// A building that makes items of one kind out of nothing, one after another, while its stack has room. Each
/// item sinks into the building at the production point and then flies into the stack, from where the
/// relocator hands it out. Power supplies in the scene speed it up when <see cref="upgradeSpeedWithPower"/>
/// is set; every level adds a slot to the stack. The stack is kept through <see cref="SavedStack"/>, written every
/// two seconds and before every write of the preference file.
/// </summary>
public class ResourceProducer : StackBuilding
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

    readonly WaitSeconds _startDelay = Wait.Seconds(StartDelay);
    readonly WaitSeconds _itemTime = Wait.Seconds(DefaultProductionTime);
    WaitUntil? _untilRoom;
    SavedStack? _saved;
    Resource? _inMaking;
    bool _canProduce;

    public ResourceRelocator? Relocator { get => _relocator; set => _relocator = value; }
    public ResourceInventorySystem? Inventory { get => _inventory; set => _inventory = value; }
    public ResourceConfig? Resource { get => _resource; set => _resource = value; }
    public Transform? ProductionPoint { get => _productionPoint; set => _productionPoint = value; }
    public float ProductionTime { get => _productionTime; set => _productionTime = value; }

    /// <summary>The item being made now (not yet in the stack), if any.</summary>
    public Resource? ItemInMaking => _inMaking;

    protected override void OnDisable()
    {
        base.OnDisable();
        // Hiding stops the routine; the item it was making was never counted or saved.
        if (!SceneObject.ActiveInHierarchy) DropItemInMaking();
    }

    /// <summary>The creation step: level, stack size and saved items, then the routines.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        _canProduce = CheckSetup();
        if (_inventory != null)
        {
            GrowStack(_inventory, ExtraSlots(level));
            if (Manager() != null)
            {
                string site = SiteKey;
                _saved = Keep(new SavedStack(this, _inventory,
                    SavedEntry.Names(site, () => GameManager.Instance?.dataManager.resourceProducerData,
                        d => d.GetStateFor(site).resources ??= new List<string>()),
                    $"ResourceProducer '{Name}'"));
                _saved.Begin((_productionPoint ?? Transform).Position, immediate: false, SaveInterval);
            }
        }
        _untilRoom ??= Wait.Until(HasRoom);
        // Kept: hiding stops it, and a building shown again takes up its work.
        if (_canProduce) StartKeptRoutine(Production);
    }

    /// <summary>One level more, saved, and one more slot in the stack.</summary>
    public override void UpgradeBuilding()
    {
        base.UpgradeBuilding();
        GrowStack(_inventory, 1);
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
        DropItemInMaking();   // what a run cut short by hiding left half made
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

    void DropItemInMaking()
    {
        ResourceItems.Discard(_inMaking);
        _inMaking = null;
    }

    Resource? StartItem(float duration)
    {
        var point = _productionPoint ?? Transform;
        var item = ResourceItems.Make(_resource, point.Position, ResourceItems.Flipped);
        if (item == null) return null;
        PlayStats.Made(_resource);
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
        if (!ResourceItems.CanMake(_resource, who, "_resource")) return false;
        if (_productionPoint == null)
            Log.Warning($"{who}: no production point is set; items are made at the building itself.");
        if (!IsValidTime(_productionTime))
            Log.Warning($"{who}: production time {_productionTime} is not a positive number of seconds; {DefaultProductionTime} is used.");
        return true;
    }

    float ValidProductionTime() => IsValidTime(_productionTime) ? _productionTime : DefaultProductionTime;

    static bool IsValidTime(float seconds) => float.IsFinite(seconds) && seconds > 0f;

}
