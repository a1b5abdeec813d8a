using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Core;

/// <summary>
/// The counters of the player's load: a routine on the game manager's object that looks at the player's stack
/// five times a second, announces a changed capacity or count on the manager's events and keeps the counts in
/// the resource record, which rebuilds the player's stack at the next start. The counts are also brought up to
/// date before every write of the preference file, so the file never holds items both on the player and in
/// the building that just took them.
/// </summary>
public sealed class PlayerLoadCounters : Component
{
    public const float ResourceCountSeconds = 0.2f;

    internal ResourceInventorySystem? playerInventory;
    internal int inventorySizeBefore;
    internal int blackBefore;
    internal int whiteBefore;
    internal int diamondBefore;

    GameManager? _manager;
    Routine? _routine;
    PrefStore? _store;
    readonly WaitSeconds _pause = new(ResourceCountSeconds);
    bool _reconciled;
    bool _playerWithoutStackReported;

    /// <summary>From the manager's level start: the counters start over and follow the store's writes.</summary>
    internal void Begin(GameManager manager)
    {
        _manager = manager;
        _reconciled = false;
        _routine?.Stop();
        _routine = StartRoutine(UpdateResource());
        if (_store == null)
        {
            _store = SceneObject.Runtime.Prefs;
            _store.BeforeWrite += BringRecordUpToDate;
        }
    }

    protected override void OnDestroy()
    {
        if (_store != null) _store.BeforeWrite -= BringRecordUpToDate;
        _store = null;
    }

    // Before every write of the preference file: the counts as they are, and the money with what is on its way
    // to the counter (notes in flight, notes not yet thrown). Only the text written now carries that money; the
    // record in memory keeps what the counter shows.
    void BringRecordUpToDate()
    {
        CountPlayerResources();
        var manager = _manager;
        if (manager == null || manager.IsDestroyed) return;
        long owed = 0;
        foreach (var owing in Registry<IOwedMoney>.Of(SceneObject.Runtime)) owed += owing.OwedMoney;
        if (owed <= 0) return;
        var record = manager.dataManager.resourceData.Value;
        int money = record.money;
        record.money = Saturating.Add(money, (int)Math.Min(owed, int.MaxValue));
        manager.dataManager.resourceData.Save();
        record.money = money;
    }

    IEnumerator UpdateResource()
    {
        yield return Wait.EndOfFrame;
        while (true)
        {
            CountPlayerResources();
            yield return _pause;
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>One pass of the counters; the record is saved once, and only when a count changed.</summary>
    internal void CountPlayerResources()
    {
        var manager = _manager;
        if (manager == null || manager.IsDestroyed) return;
        if (playerInventory == null || playerInventory.IsDestroyed) playerInventory = FindPlayerInventory();
        var stack = playerInventory;
        if (stack == null || !stack.initialized) return;
        // Until the saved load is back on the stack, the stack is not what the player carries.
        var player = Carriers.Player(stack.SceneObject);
        if (player != null && !player.LoadRestored) return;

        int capacity = stack.Capacity;
        if (capacity != inventorySizeBefore)
        {
            manager.onInventorySizeChanged.Dispatch(capacity);
            inventorySizeBefore = capacity;
        }

        var record = manager.dataManager.resourceData.Value;
        int black = stack.GetAmount(manager.black), white = stack.GetAmount(manager.white), diamond = stack.GetAmount(manager.diamond);
        // Saved items that did not fit on the stack are still the player's: they stay in the record.
        var kept = player?.SavedLoad;
        int keptBlack = Kept(kept, manager.black), keptWhite = Kept(kept, manager.white), keptDiamond = Kept(kept, manager.diamond);
        if (!_reconciled) Reconcile(record, black + keptBlack, white + keptWhite, diamond + keptDiamond);
        // Black before white before diamond; the record is saved once for all of them.
        bool changed = Announce(black, keptBlack, ref blackBefore, ref record.black, manager.onBlackChanged);
        changed |= Announce(white, keptWhite, ref whiteBefore, ref record.white, manager.onWhiteChanged);
        changed |= Announce(diamond, keptDiamond, ref diamondBefore, ref record.diamond, manager.onDiamondChanged);
        if (changed) manager.dataManager.resourceData.Save();
    }

    // The counts read from the record (shown by the HUD from its start) must be what the player really carries;
    // a count that is not (below zero, or more than the stack took back) is announced and written anew.
    void Reconcile(ResourceData record, int black, int white, int diamond)
    {
        _reconciled = true;
        if (record.black == black && record.white == white && record.diamond == diamond) return;
        Log.Error($"GameManager: the resource record held black {record.black}, white {record.white}, diamond {record.diamond}, but the player carries {black}, {white}, {diamond}; the record now holds what the player carries.");
        if (record.black != black) blackBefore = record.black;
        if (record.white != white) whiteBefore = record.white;
        if (record.diamond != diamond) diamondBefore = record.diamond;
    }

    static int Kept(SavedStack? kept, ResourceConfig? kind) => kept == null || kind == null ? 0 : kept.KeptOf(kind.resourceName);

    // The HUD shows what is on the stack; the record holds that and what is kept beside it.
    static bool Announce(int amount, int kept, ref int before, ref int recorded, TarnGameEvent<int> changedEvent)
    {
        if (amount == before && amount + kept == recorded) return false;
        recorded = amount + kept;
        if (amount != before) changedEvent.Dispatch(amount);
        before = amount;
        return true;
    }

    // The player is found whether or not its controller is enabled: a camera visit switches it off.
    ResourceInventorySystem? FindPlayerInventory()
    {
        var stack = Carriers.FindPlayerStack(SceneObject.Runtime, out var player);
        if (player != null && stack == null && !_playerWithoutStackReported)
        {
            _playerWithoutStackReported = true;
            Log.Warning($"GameManager: the player '{player.Name}' carries no ResourceInventorySystem; its load is not counted.");
        }
        return stack;
    }
}
