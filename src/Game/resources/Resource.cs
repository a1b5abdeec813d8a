using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform;

namespace Stackyard.Game.Resources;

/// <summary>
/// One resource item. It lies loose in the world until a stack takes it; the player picks a loose item up
/// by walking into its trigger zone when the stack on their back has room. While a stack holds it, its trigger
/// is off: a carried pile or a wagon's load is not a set of moving triggers.
/// </summary>
public class Resource : Component
{
    [Serialized] ResourceConfig? config;
    bool isPicked;
    Collider? _trigger;
    bool _triggerLooked;

    /// <summary>A worker unit may pick this loose item up.</summary>
    public bool canWorkerPick;
    /// <summary>The item lies free in the world; cleared once a stack holds it.</summary>
    public bool loose = true;
    /// <summary>One of an authored pile's items, which the pile's own count keeps while it lies there.</summary>
    public bool InPile { get; internal set; }

    public ResourceConfig? Config
    {
        get => config;
        set => config = value;
    }

    /// <summary>Someone has taken the item; taking it also closes it to workers.</summary>
    public bool IsPicked
    {
        get => isPicked;
        set
        {
            isPicked = value;
            if (value) canWorkerPick = false;
        }
    }

    /// <summary>The kind's name, or empty for an item whose template names no kind.</summary>
    public string KindName => config?.resourceName ?? "";

    /// <summary>
    /// Where a thrown item comes to rest once its throw ends; none when it lies where it is. The save keeps that
    /// place, so a quit mid-throw does not leave the item hanging in the air at the next start.
    /// </summary>
    public Vector3? Landing
    {
        get => _lands ? _landing : null;
        internal set => (_lands, _landing) = (value.HasValue, value.GetValueOrDefault());
    }
    // Two plain fields, not a nullable one: a pooled copy gets its fields back when taken again, and a
    // nullable one would be boxed anew each time.
    bool _lands;
    Vector3 _landing;

    /// <summary>The stack that holds the item now, if any.</summary>
    public ResourceInventorySystem? Holder { get; private set; }
    internal int CellIndex { get; private set; } = -1;

    /// <summary>The item lies free in the world again: it can be walked over and picked up.</summary>
    public void MakeLoose()
    {
        Holder?.Forget(this);
        LeftStack();
        loose = true;
        SetTriggers(true);
    }

    internal void HeldBy(ResourceInventorySystem stack, int cellIndex)
    {
        Holder = stack;
        CellIndex = cellIndex;
        Landing = null;
        SetTriggers(false);
    }

    internal void LeftStack()
    {
        Holder = null;
        CellIndex = -1;
    }

    /// <summary>Ends the flight into a hidden stack; made once per item, so no flight allocates.</summary>
    internal Action HideOnArrival => _hideOnArrival ??= () => SceneObject.SetActive(false);
    Action? _hideOnArrival;

    protected override void OnDestroy() => Holder?.Forget(this);

    // An item given back to its pool is gone from the world as much as a destroyed one.
    protected override void OnReturnToPool()
    {
        Holder?.Forget(this);
        Landing = null;
    }

    protected override void OnTriggerEnter(Collider other) => TryPickUp(other.SceneObject);

    /// <summary>The player's stack takes the item when it has a free cell; a full stack leaves it lying.</summary>
    internal bool TryPickUp(SceneObject interactor)
    {
        if (isPicked || !Carriers.IsPlayer(interactor)) return false;
        // An item some stack holds is not lying free, even if its owner forgot to mark it picked: taking it
        // would leave it in two stacks at once.
        if (!loose) return false;
        var stack = interactor.GetComponent<ResourceInventorySystem>();
        if (stack == null || !stack.AddToInventory(this, immediate: false)) return false;
        InPile = false;
        canWorkerPick = false;
        isPicked = true;
        Haptics.Current.Play(HapticPattern.Light);
        return true;
    }

    // Item templates carry one trigger collider; it is looked up once.
    void SetTriggers(bool on)
    {
        if (!_triggerLooked)
        {
            _triggerLooked = true;
            var collider = GetComponent<Collider>();
            _trigger = collider != null && collider.isTrigger ? collider : null;
        }
        if (_trigger != null && !_trigger.IsDestroyed) _trigger.Enabled = on;
    }
}
