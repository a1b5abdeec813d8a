using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Characters;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Resources;

/// <summary>
/// A stack of items: a 3D grid of cells under <see cref="resourceContainer"/> that grows along one axis
/// until it holds <see cref="Capacity"/>. Every walk of the grid goes layer by layer (y up), row by row
/// (x), cell by cell (z); taking an item walks the same order backwards, so the newest item leaves first.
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
    Resource?[,,]? inventory;
    /// <summary>The grid exists: owners restoring saved contents wait for this.</summary>
    public bool initialized;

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
    public int AvailableSpace
    {
        get
        {
            if (inventory == null) return 0;
            return Capacity - CountOccupied();
        }
    }

    /// <summary>(Re)builds the grid for the current capacity; held items keep their order and fly into it.</summary>
    public void SetupInventory()
    {
        var held = inventory != null ? GetAll() : new List<Resource>();
        GrowToCapacity();
        inventory = new Resource?[inventorySize.x, inventorySize.y, inventorySize.z];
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
        if (Holds(resource))
        {
            Log.Warning($"[STACK] '{Name}' already holds '{resource.Name}'; it was not added a second time.");
            return false;
        }
        if (!TryFindEmptyCell(out var cell)) return false;
        inventory[cell.x, cell.y, cell.z] = resource;
        Place(resource, cell, immediate);
        return true;
    }

    /// <summary>Number of held items of the kind named like <paramref name="requiredResource"/>.</summary>
    public int GetAmount(ResourceConfig? requiredResource)
    {
        if (requiredResource == null || inventory == null) return 0;
        int count = 0;
        for (int y = 0; y < inventorySize.y; y++)
            for (int x = 0; x < inventorySize.x; x++)
                for (int z = 0; z < inventorySize.z; z++)
                {
                    var item = Occupant(x, y, z);
                    if (item != null && item.KindName == requiredResource.resourceName) count++;
                }
        return count;
    }

    /// <summary>The held items in scan order, as a new list.</summary>
    public List<Resource> GetAll()
    {
        var all = new List<Resource>();
        if (inventory == null) return all;
        for (int y = 0; y < inventorySize.y; y++)
            for (int x = 0; x < inventorySize.x; x++)
                for (int z = 0; z < inventorySize.z; z++)
                {
                    var item = Occupant(x, y, z);
                    if (item != null) all.Add(item);
                }
        return all;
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

    /// <summary>Re-places every held item compactly from the first cell on; they fly into place.</summary>
    public void RearrangeInventory()
    {
        var all = GetAll();
        ResetInventory();
        foreach (var item in all) AddToInventory(item, immediate: false);
    }

    /// <summary>Empties every cell without touching the items.</summary>
    public void ResetInventory()
    {
        if (inventory != null) Array.Clear(inventory);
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
        return Occupant(cell.x, cell.y, cell.z);
    }

    Resource? TakeTopMost(ResourceConfig config, ResourceInventorySystem? newInventory)
    {
        if (inventory == null) return null;
        bool toPlayer = newInventory != null && newInventory.GetComponent<PlayerController>() != null;
        for (int y = inventorySize.y - 1; y >= 0; y--)
            for (int x = inventorySize.x - 1; x >= 0; x--)
                for (int z = inventorySize.z - 1; z >= 0; z--)
                {
                    var item = Occupant(x, y, z);
                    if (item == null || item.KindName != config.resourceName) continue;
                    if (newInventory != null)
                    {
                        if (toPlayer) SoundsManager.Play(SoundType.COLLECT);
                        if (!newInventory.AddToInventory(item, immediate: false)) continue;
                    }
                    // The receiver may be this very stack; empty the old cell only if it still holds the item.
                    if (ReferenceEquals(inventory[x, y, z], item)) inventory[x, y, z] = null;
                    return item;
                }
        return null;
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
        bool hideOnArrival = hideInventory;
        ItemFlight.Fly(t, CellPosition(cell), hideOnArrival ? () => item.SceneObject.SetActive(false) : null);
    }

    void GrowToCapacity()
    {
        // An axis of size 0 or less beside the growth axis could never reach capacity: lift it to 1.
        if (inventorySize.x < 1 || inventorySize.y < 1 || inventorySize.z < 1)
        {
            Log.Warning($"[STACK] '{Name}' has grid size {inventorySize}; each axis is at least 1.");
            inventorySize = new Int3(Math.Max(1, inventorySize.x), Math.Max(1, inventorySize.y), Math.Max(1, inventorySize.z));
        }
        while (inventorySize.Volume < Capacity)
        {
            switch (growType)
            {
                case GrowTypes.GrowTowardsX: inventorySize.x++; break;
                case GrowTypes.GrowTowardsZ: inventorySize.z++; break;
                default: inventorySize.y++; break;
            }
        }
    }

    bool TryFindEmptyCell(out Int3 cell)
    {
        for (int y = 0; y < inventorySize.y; y++)
            for (int x = 0; x < inventorySize.x; x++)
                for (int z = 0; z < inventorySize.z; z++)
                    if (Occupant(x, y, z) == null)
                    {
                        cell = new Int3(x, y, z);
                        return true;
                    }
        cell = default;
        return false;
    }

    bool Holds(Resource item)
    {
        for (int y = 0; y < inventorySize.y; y++)
            for (int x = 0; x < inventorySize.x; x++)
                for (int z = 0; z < inventorySize.z; z++)
                    if (ReferenceEquals(inventory![x, y, z], item)) return true;
        return false;
    }

    int CountOccupied()
    {
        int count = 0;
        for (int y = 0; y < inventorySize.y; y++)
            for (int x = 0; x < inventorySize.x; x++)
                for (int z = 0; z < inventorySize.z; z++)
                    if (Occupant(x, y, z) != null) count++;
        return count;
    }

    /// <summary>An item destroyed by someone else no longer fills its cell.</summary>
    Resource? Occupant(int x, int y, int z)
    {
        var item = inventory![x, y, z];
        return item == null || item.IsDestroyed ? null : item;
    }
}
