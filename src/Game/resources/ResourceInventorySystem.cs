using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Resources;

/// <summary>
/// A stack of items: a 3D grid of cells under <see cref="resourceContainer"/> that grows along one axis
/// until it holds <see cref="Capacity"/>. Every walk of the grid goes layer by layer (y up), row by row
/// (x), cell by cell (z); taking an item walks the same order backwards, so the newest item leaves first.
/// The stack keeps running counts of its items per kind and of its occupied cells, so the questions asked
/// every tick (how many of a kind, how much room) never walk the grid.
/// </summary>
public class ResourceInventorySystem : Component
{
    public enum GrowTypes
    {
        GrowTowardsX = 0,
        GrowTowardsY = 1,
        GrowTowardsZ = 2,
    }

    /// <summary>Transfers into or out of this stack give a haptic tap.</summary>
    public bool vibrateOnChange;
    public GrowTypes growType = GrowTypes.GrowTowardsY;
    /// <summary>Cell spacing along x, y, z in the container's local space.</summary>
    public Vector3 resourceSize = Vector3.One;
    /// <summary>Parent of every held item; cell (0,0,0) sits at its origin.</summary>
    public Transform? resourceContainer;
    /// <summary>Grid dimensions: the authored starting size, grown by <see cref="SetupInventory"/>.</summary>
    public Int3 inventorySize = new(1, 1, 1);
    /// <summary>Held items are deactivated once placed.</summary>
    public bool hideInventory;
    /// <summary>How many items the stack may hold; raised by upgrades, followed by <see cref="SetupInventory"/>.</summary>
    public int Capacity;
    // The grid in scan order: index = (y * size.x + x) * size.z + z.
    Resource?[]? inventory;
    /// <summary>The grid exists: owners restoring saved contents wait for this.</summary>
    public bool initialized;

    // Running counts: items held per kind name, cells taken, and bounds for the searches (no free cell below
    // _firstFree, no item above _lastTaken).
    readonly Dictionary<string, int> _kindCounts = new(StringComparer.Ordinal);
    int _occupied;
    int _firstFree;
    int _lastTaken = -1;

    // An owner that restored saved items before this stack's own start has built the grid already; building it
    // again would send those items on a flight.
    protected override void OnStart()
    {
        if (!initialized) SetupInventory();
    }

    /// <summary>The transform that holds the items; the stack's own when none is authored.</summary>
    public Transform Container
    {
        get
        {
            if (resourceContainer != null) return resourceContainer;
            Log.Warning($"[STACK] '{Name}' has no resource container; its items are held by its own transform.");
            resourceContainer = Transform;
            return resourceContainer;
        }
    }

    /// <summary>Free places counted against <see cref="Capacity"/>; 0 before the grid exists.</summary>
    public int AvailableSpace => inventory == null ? 0 : Capacity - _occupied;

    /// <summary>Number of items held.</summary>
    public int Count => _occupied;

    /// <summary>Items held per kind name.</summary>
    public IReadOnlyDictionary<string, int> KindCounts => _kindCounts;

    /// <summary>The same counts walked without an enumerator on the heap (the census counts every stack at every write).</summary>
    internal Dictionary<string, int>.Enumerator EnumerateKindCounts() => _kindCounts.GetEnumerator();

    /// <summary>An item came or went (the owner of the saved stack asks for a write).</summary>
    public event Action? Changed;

    /// <summary>(Re)builds the grid for the current capacity; held items keep their order and fly into it.</summary>
    public void SetupInventory()
    {
        var held = inventory != null ? GetAll() : new List<Resource>();
        GrowToCapacity();
        ClearCells();
        inventory = new Resource?[inventorySize.Volume];
        foreach (var item in held) AddToInventory(item, immediate: false);
        initialized = true;
    }

    /// <summary>Puts the item into the first empty cell; false (the item untouched) when every cell is taken.</summary>
    public bool AddToInventory(Resource? resource, bool immediate)
    {
        if (resource == null || resource.IsDestroyed)
        {
            Log.Warning($"[STACK] '{Name}' was handed an item that does not exist; nothing was added.");
            return false;
        }
        if (inventory == null) return false;
        if (ReferenceEquals(resource.Holder, this))
        {
            Log.Warning($"[STACK] '{Name}' already holds '{resource.Name}'; it was not added a second time.");
            return false;
        }
        int index = FirstEmptyCell();
        if (index < 0) return false;
        // An item still filed in another stack (a receiver that takes it before the giver lets go) leaves it first.
        resource.Holder?.Forget(resource);
        inventory[index] = resource;
        Tally(resource, +1);
        _occupied++;
        _firstFree = index + 1;
        if (index > _lastTaken) _lastTaken = index;
        resource.HeldBy(this, index);
        Place(resource, CellOf(index), immediate);
        return true;
    }

    /// <summary>Number of held items of the kind named like <paramref name="requiredResource"/>.</summary>
    public int GetAmount(ResourceConfig? requiredResource)
    {
        if (requiredResource == null || inventory == null) return 0;
        return _kindCounts.TryGetValue(requiredResource.resourceName ?? "", out int count) ? count : 0;
    }

    /// <summary>The held items in scan order, as a new list.</summary>
    public List<Resource> GetAll()
    {
        var all = new List<Resource>(_occupied);
        GetAll(all);
        return all;
    }

    /// <summary>The held items in scan order, into <paramref name="into"/> (cleared first); allocates nothing.</summary>
    public void GetAll(List<Resource> into)
    {
        into.Clear();
        if (inventory == null) return;
        for (int i = 0; i <= _lastTaken; i++)
        {
            var item = inventory[i];
            if (item != null) into.Add(item);
        }
    }

    /// <summary>
    /// Takes the top-most item of the kind out of this stack. With a receiver, the item goes to it (the collect
    /// sound plays when the receiver is the player's); a receiver that refuses it lets the walk go on to the
    /// next matching item. Without a receiver the item stays where it is and the caller decides its fate.
    /// </summary>
    public Resource? RelocateResource(ResourceConfig? config, ResourceInventorySystem? newInventory, bool rearrange)
    {
        var moved = config == null ? null : TakeTopMost(config, newInventory);
        if (config == null)
            Log.Warning($"[STACK] '{Name}' was asked to hand over an item of no kind; nothing moved.");
        if (rearrange) RearrangeInventory();
        return moved;
    }

    /// <summary>
    /// Closes the gaps: every held item above the lowest empty cell moves down, in scan order, into the next
    /// free cell and flies there; the items below it stay where they are, untouched. A stack with no gap (an item
    /// taken from its top) moves nothing. Allocates nothing.
    /// </summary>
    public void RearrangeInventory()
    {
        if (inventory == null) return;
        int hole = _firstFree;
        while (hole <= _lastTaken && inventory[hole] != null) hole++;
        if (hole > _lastTaken) return;
        for (int i = hole + 1; i <= _lastTaken; i++)
        {
            var item = inventory[i];
            if (item == null) continue;
            inventory[i] = null;
            inventory[hole] = item;
            item.HeldBy(this, hole);
            MoveDown(item, CellOf(hole));
            hole++;
        }
        _lastTaken = hole - 1;
        _firstFree = hole;
    }

    /// <summary>Empties every cell without touching the items.</summary>
    public void ResetInventory()
    {
        if (inventory == null) return;
        ClearCells();
        Array.Clear(inventory);
    }

    /// <summary>Destroys every held item, stopping its flight first, and empties every cell.</summary>
    public void PurgeInventory()
    {
        if (inventory == null) return;
        foreach (var item in GetAll())
        {
            ItemFlight.Kill(item.Transform);
            SceneObject.Destroy(item.SceneObject);
        }
        ResetInventory();
    }

    /// <summary>The cell position of (x, y, z) in the container's local space.</summary>
    public Vector3 CellPosition(Int3 cell) =>
        new(resourceSize.X * cell.x, resourceSize.Y * cell.y, resourceSize.Z * cell.z);

    /// <summary>The item in a cell, or none; for owners and tests that look at the pile.</summary>
    public Resource? ItemAt(Int3 cell)
    {
        if (inventory == null) return null;
        if ((uint)cell.x >= (uint)inventorySize.x || (uint)cell.y >= (uint)inventorySize.y || (uint)cell.z >= (uint)inventorySize.z)
            return null;
        return inventory[IndexOf(cell)];
    }

    /// <summary>An item this stack holds went away (destroyed or taken by another stack): its cell is free.</summary>
    internal void Forget(Resource item)
    {
        int index = item.CellIndex;
        if (inventory == null || (uint)index >= (uint)inventory.Length || !ReferenceEquals(inventory[index], item)) return;
        Free(index);
        item.LeftStack();
    }

    Resource? TakeTopMost(ResourceConfig config, ResourceInventorySystem? newInventory)
    {
        if (inventory == null || GetAmount(config) == 0) return null;
        bool toPlayer = newInventory != null && Carriers.IsPlayer(newInventory.SceneObject);
        string name = config.resourceName ?? "";
        for (int i = _lastTaken; i >= 0; i--)
        {
            var item = inventory[i];
            if (item == null || item.KindName != name) continue;
            if (newInventory != null)
            {
                if (toPlayer) SoundsManager.Play(SoundType.COLLECT);
                if (!newInventory.AddToInventory(item, immediate: false)) continue;
                // The receiver took it over (and this cell with it, unless it is this very stack).
                return item;
            }
            Free(i);
            item.LeftStack();
            return item;
        }
        return null;
    }

    void Free(int index)
    {
        var item = inventory![index]!;
        inventory[index] = null;
        Tally(item, -1);
        _occupied--;
        if (index < _firstFree) _firstFree = index;
        while (_lastTaken >= 0 && inventory[_lastTaken] == null) _lastTaken--;
    }

    void Tally(Resource item, int delta)
    {
        string name = item.KindName;
        _kindCounts.TryGetValue(name, out int count);
        count += delta;
        if (count <= 0) _kindCounts.Remove(name);
        else _kindCounts[name] = count;
        Changed?.Invoke();
    }

    void ClearCells()
    {
        if (_occupied > 0) Changed?.Invoke();
        if (inventory != null)
            for (int i = 0; i <= _lastTaken; i++)
                inventory[i]?.LeftStack();
        _kindCounts.Clear();
        _occupied = 0;
        _firstFree = 0;
        _lastTaken = -1;
    }

    void Place(Resource item, Int3 cell, bool immediate)
    {
        var t = item.Transform;
        if (immediate)
        {
            if (hideInventory)
            {
                item.SceneObject.SetActive(false);
                return;
            }
            item.loose = false;
            ItemFlight.Kill(t);   // a flight still running would carry it off its cell
            t.SetParent(Container, worldPositionStays: true);
            t.LocalRotation = Quaternion.Identity;
            t.LocalPosition = CellPosition(cell);
            return;
        }
        item.loose = false;
        ItemFlight.Kill(t);
        t.SetParent(Container, worldPositionStays: true);
        ItemFlight.Fly(t, CellPosition(cell), hideInventory ? item.HideOnArrival : null);
    }

    // An item already in this stack flies to its new cell; a hidden one (not on show) is simply put there.
    void MoveDown(Resource item, Int3 cell)
    {
        var t = item.Transform;
        ItemFlight.Kill(t);
        if (!item.SceneObject.ActiveSelf)
        {
            t.SetParent(Container, worldPositionStays: true);
            t.LocalRotation = Quaternion.Identity;
            t.LocalPosition = CellPosition(cell);
            return;
        }
        ItemFlight.Fly(t, CellPosition(cell), hideInventory ? item.HideOnArrival : null);
    }

    void GrowToCapacity()
    {
        // An axis of size 0 or less beside the growth axis could never reach capacity: lift it to 1.
        if (inventorySize.x < 1 || inventorySize.y < 1 || inventorySize.z < 1)
        {
            Log.Warning($"[STACK] '{Name}' has grid size {inventorySize}; each axis is at least 1.");
            inventorySize = new Int3(Math.Max(1, inventorySize.x), Math.Max(1, inventorySize.y), Math.Max(1, inventorySize.z));
        }
        long volume = (long)inventorySize.x * inventorySize.y * inventorySize.z;
        if (volume >= Capacity) return;
        // Grown in one step: the growth axis is the one that multiplies the other two.
        long across = growType switch
        {
            GrowTypes.GrowTowardsX => (long)inventorySize.y * inventorySize.z,
            GrowTypes.GrowTowardsZ => (long)inventorySize.x * inventorySize.y,
            _ => (long)inventorySize.x * inventorySize.z,
        };
        int needed = (int)((Capacity + across - 1) / across);
        switch (growType)
        {
            case GrowTypes.GrowTowardsX: inventorySize.x = needed; break;
            case GrowTypes.GrowTowardsZ: inventorySize.z = needed; break;
            default: inventorySize.y = needed; break;
        }
    }

    int FirstEmptyCell()
    {
        if (_occupied >= inventory!.Length) return -1;
        for (int i = _firstFree; i < inventory.Length; i++)
            if (inventory[i] == null) return i;
        return -1;
    }

    int IndexOf(Int3 cell) => (cell.y * inventorySize.x + cell.x) * inventorySize.z + cell.z;

    Int3 CellOf(int index)
    {
        int z = index % inventorySize.z;
        int rest = index / inventorySize.z;
        return new Int3(rest % inventorySize.x, rest / inventorySize.x, z);
    }
}
