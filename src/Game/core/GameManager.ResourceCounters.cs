using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Core;

/// <summary>
/// The counters of the player's load: a routine that looks at the player's stack five times a second,
/// announces a changed capacity or count on the manager's events and keeps the counts in the resource
/// record, which rebuilds the player's stack at the next start.
/// </summary>
public sealed partial class GameManager
{
    const float ResourceCountSeconds = 0.2f;

    internal ResourceInventorySystem? playerInventory;
    internal int inventorySizeBefore;
    internal int blackBefore;
    internal int whiteBefore;
    internal int diamondBefore;

    Routine? _resourceCounterRoutine;
    readonly WaitSeconds _resourceCountPause = new(ResourceCountSeconds);
    bool _playerWithoutStackReported;

    partial void StartResourceCounters()
    {
        _resourceCounterRoutine?.Stop();
        _resourceCounterRoutine = StartRoutine(UpdateResource());
    }

    IEnumerator UpdateResource()
    {
        yield return Wait.EndOfFrame;
        while (true)
        {
            CountPlayerResources();
            yield return _resourceCountPause;
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>One pass of the counters; the record is saved once, and only when a count changed.</summary>
    void CountPlayerResources()
    {
        if (playerInventory == null || playerInventory.IsDestroyed) playerInventory = FindPlayerInventory();
        var stack = playerInventory;
        if (stack == null || !stack.initialized) return;

        int capacity = stack.Capacity;
        if (capacity != inventorySizeBefore)
        {
            onInventorySizeChanged.Dispatch(capacity);
            inventorySizeBefore = capacity;
        }

        var record = dataManager.resourceData.Value;
        // Black before white before diamond; the record is saved once for all of them.
        bool changed = Announce(stack.GetAmount(black), ref blackBefore, ref record.black, onBlackChanged);
        changed |= Announce(stack.GetAmount(white), ref whiteBefore, ref record.white, onWhiteChanged);
        changed |= Announce(stack.GetAmount(diamond), ref diamondBefore, ref record.diamond, onDiamondChanged);
        if (changed) dataManager.resourceData.Save();
    }

    static bool Announce(int amount, ref int before, ref int recorded, TarnGameEvent<int> changedEvent)
    {
        if (amount == before) return false;
        recorded = amount;
        changedEvent.Dispatch(amount);
        before = amount;
        return true;
    }

    ResourceInventorySystem? FindPlayerInventory()
    {
        var player = Registry<PlayerController>.Of(SceneObject.Runtime).First;
        if (player == null) return null;
        var stack = player.GetComponent<ResourceInventorySystem>();
        if (stack == null && !_playerWithoutStackReported)
        {
            _playerWithoutStackReported = true;
            Log.Warning($"GameManager: the player '{player.Name}' carries no ResourceInventorySystem; its load is not counted.");
        }
        return stack;
    }
}
