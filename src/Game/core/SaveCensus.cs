using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Core;

/// <summary>
/// The game checks its own saves: every item in the world, by kind, and the money. At every write of the
/// preference file the world's census goes into the file ("save_census"); at a quit the world and the save just
/// written are counted and logged side by side, an error when they differ; after the restore at the next start
/// the restored world is logged, an error when it differs from the census the last write held.
/// </summary>
public sealed class SaveCensus : Component
{
    public const string Key = "save_census";

    GameManager? _manager;
    PrefStore? _store;
    Routine? _restore;
    string? _savedLast;
    ItemCensus _writtenCensus;
    string? _written;
    bool _restored;
    bool _quitCounted;

    /// <summary>The census of the world after the restore, once taken.</summary>
    public ItemCensus? Restored { get; private set; }

    /// <summary>From the manager's level start, right after the records are read.</summary>
    internal void Begin(GameManager manager)
    {
        _manager = manager;
        _restored = false;
        _quitCounted = false;
        Restored = null;
        if (_store == null)
        {
            _store = SceneObject.Runtime.Prefs;
            _store.BeforeWrite += WriteCensus;
        }
        _savedLast = _store.HasKey(Key) ? _store.GetString(Key, null!) : null;
        _restore?.Stop();
        _restore = StartRoutine(AfterRestore());
    }

    protected override void OnDestroy()
    {
        if (_store != null) _store.BeforeWrite -= WriteCensus;
        _store = null;
    }

    // The quit path writes everything first: the save counted is the one the next start reads.
    protected override void OnAppQuit()
    {
        if (_manager == null || _manager.IsDestroyed || !_restored || _quitCounted) return;
        _quitCounted = true;
        var store = SceneObject.Runtime.Prefs;
        store.Flush();
        var world = World();
        var saved = Saved(store);
        string line = $"[SAVE] census world: {world}; saved: {saved}";
        if (world == saved) Log.Info(line);
        else Log.Error(line);
    }

    /// <summary>Every item in the world by kind (held by a saved stack, lying loose, in an authored pile) and the money.</summary>
    public ItemCensus World()
    {
        var census = new ItemCensus();
        var runtime = SceneObject.Runtime;
        var stacks = SavedStacks.Of(runtime).All;
        for (int i = 0; i < stacks.Count; i++) stacks[i].CountInto(ref census);
        SceneObject.GetComponent<LooseItems>()?.CountInto(ref census);
        foreach (var pile in Registry<InitialResources>.Of(runtime)) pile.CountInto(ref census);
        long owed = 0;
        foreach (var owing in Registry<IOwedMoney>.Of(runtime)) owed += owing.OwedMoney;
        census.money = (_manager?.TotalMoney ?? 0) + owed;
        return census;
    }

    /// <summary>The same count over what <paramref name="store"/> holds.</summary>
    public ItemCensus Saved(PrefStore store)
    {
        var census = new ItemCensus();
        var runtime = SceneObject.Runtime;
        var stacks = SavedStacks.Of(runtime).All;
        for (int i = 0; i < stacks.Count; i++)
            if (stacks[i].Restored) census.AddAll(stacks[i].Entry.ReadStored(store));
        LooseItems.CountStoredInto(store, ref census);
        foreach (var pile in Registry<InitialResources>.Of(runtime)) pile.CountStoredInto(store, ref census);
        var text = store.GetString(ResourceData.Key, null!);
        if (text != null && JsonRecord.TryFromJson<ResourceData>(text, out var resources, out _) && resources != null)
            census.money = resources.money;
        return census;
    }

    // Until the restore is done the world is not yet what the save holds; the file keeps the last census.
    void WriteCensus()
    {
        if (!_restored || _manager == null || _manager.IsDestroyed) return;
        var census = World();
        // Written before every file write: the same census keeps its text.
        if (_written == null || census != _writtenCensus)
        {
            _writtenCensus = census;
            _written = census.ToString();
        }
        SceneObject.Runtime.Prefs.SetString(Key, _written);
    }

    // Once the player's load is back every holder that starts with the scene has restored (workers and the wagon
    // are kept by their workplace and railway until they come out).
    IEnumerator AfterRestore()
    {
        yield return null;
        while (!PlayerLoadBack()) yield return null;
        yield return null;
        var census = World();
        Restored = census;
        _restored = true;
        string text = census.ToString();
        if (_savedLast == null || _savedLast == text) Log.Info($"[SAVE] census restored: {text}");
        else Log.Error($"[SAVE] census restored: {text}; saved: {_savedLast}");
    }

    bool PlayerLoadBack()
    {
        var stack = Carriers.FindPlayerStack(SceneObject.Runtime, out var player);
        if (player == null) return false;
        var carrier = stack != null ? Carriers.Player(stack.SceneObject) : null;
        return carrier == null || carrier.LoadRestored;
    }
}
