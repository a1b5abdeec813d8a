using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Game.Core;

namespace Stackyard.Game.Resources;

/// <summary>
/// The one owner of a saved stack. It claims its saved entry (a second owner of the same entry is refused and
/// reported: the two would write over each other and double or lose items), brings the stack back from the
/// saved names, and writes the stack's names into the entry on a cadence, before every write of the
/// preference file and, through a write it asks for, soon after every change, so the file holds the stack of
/// the same moment as everything else. The one loss rule: a saved name is never lost. A name that does not fit
/// the stack, or whose kind cannot be made, is kept and written back after the stack's own items, but never made
/// into an object, so a saved list far larger than the stack costs a list of strings, not a world of hidden items.
/// A stack that is not there yet (a worker not yet out of its house) keeps every name until it is handed one.
/// </summary>
public sealed class SavedStack
{
    readonly Component _owner;
    readonly string _who;
    readonly List<string> _kept = new();
    readonly List<string> _names = new();
    readonly List<Resource> _items = new();
    readonly Action _changed;
    readonly Action _beforeWrite;
    ResourceInventorySystem? _stack;
    Routine? _cadence;
    WaitSeconds? _interval;
    PrefStore? _store;
    bool _claimed;
    bool _refused;

    /// <param name="who">Who owns the stack, for the log ("[TREASURY] 'Treasury'").</param>
    public SavedStack(Component owner, ResourceInventorySystem? stack, SavedEntry entry, string who)
    {
        _owner = owner;
        _stack = stack;
        Entry = entry;
        _who = who;
        _changed = OnStackChanged;
        _beforeWrite = () => Save();
    }

    public SavedEntry Entry { get; }
    public ResourceInventorySystem? Stack => _stack;
    /// <summary>Saved names that were not made into items.</summary>
    public IReadOnlyList<string> Kept => _kept;
    /// <summary>The entry is this owner's and the stack is back: from now on it is written.</summary>
    public bool Restored { get; private set; }
    /// <summary>An item that belongs with the stack while it is outside it (a converter's item on its way).</summary>
    public Func<Resource?>? Beside { get; init; }
    /// <summary>Runs after each write with the names written.</summary>
    public Action<IReadOnlyList<string>>? AfterWrite { get; init; }

    /// <summary>
    /// Takes the saved entry. False, with one error naming both owners, when another owner keeps it: this one then
    /// neither restores nor writes, so the entry's items exist once.
    /// </summary>
    public bool Claim()
    {
        if (_claimed) return true;
        if (_refused) return false;
        var holder = SavedStacks.Of(_owner.SceneObject.Runtime).Claim(this);
        if (holder != null)
        {
            _refused = true;
            Log.Error($"{_who} and {holder._who} both keep the saved entry {Entry.Describe()}; {_who} neither restores nor saves it (give each its own site id).");
            return false;
        }
        _claimed = true;
        return true;
    }

    /// <summary>
    /// Claims the entry, brings the stack back from it (or from <paramref name="names"/>, the entry's names less
    /// what the owner brings back itself) and starts writing: every <paramref name="everySeconds"/> when given,
    /// before every store write, and soon after every change. False when the entry is another owner's.
    /// </summary>
    public bool Begin(Vector3 at, bool immediate, float everySeconds = 0f, IReadOnlyList<string>? names = null)
    {
        if (!Claim()) return false;
        Restore(names ?? Entry.Read(), at, immediate);
        if (everySeconds > 0f)
        {
            _interval = new WaitSeconds(everySeconds);
            // A kept routine: it comes back when the owner's object is shown again.
            if (_cadence is not { IsKept: true }) _cadence = _owner.StartKeptRoutine(Cadence);
        }
        return true;
    }

    /// <summary>
    /// One item per saved name, in order, made at <paramref name="at"/> upside down, picked and closed to workers,
    /// placed at once or by flight, while the stack has a free cell; the rest is kept. The grid is built first if
    /// the stack has none yet.
    /// </summary>
    public void Restore(IReadOnlyList<string>? names, Vector3 at, bool immediate)
    {
        _kept.Clear();
        if (names != null) _kept.AddRange(names);
        MakeKeptItems(at, immediate);
        Follow();
        Restored = true;
    }

    /// <summary>The stack arrived (a worker came out): the kept names become its items while they fit.</summary>
    public void Attach(ResourceInventorySystem stack, Vector3 at, bool immediate)
    {
        if (ReferenceEquals(_stack, stack)) return;
        Unfollow();
        _stack = stack;
        if (!Restored) return;
        MakeKeptItems(at, immediate);
        Follow();
        RequestWrite();
    }

    /// <summary>
    /// From the owner's OnDestroy: the entry is free again and nothing more is written; the record keeps the last
    /// write.
    /// </summary>
    public void End()
    {
        _cadence?.Stop();
        _cadence = null;
        Unfollow();
        if (_store != null) _store.BeforeWrite -= _beforeWrite;
        _store = null;
        if (_claimed) SavedStacks.Of(_owner.SceneObject.Runtime).Release(this);
        _claimed = false;
        Restored = false;
    }

    /// <summary>Something the stack does not see changed (an item on its way swapped kinds): write soon.</summary>
    public void RequestWrite()
    {
        if (_store != null) _store.RequestWrite();
    }

    /// <summary>
    /// Writes the stack's names, the item beside it and the kept names into the entry when they changed, or
    /// always with <paramref name="force"/> (the cadence saves its record whether or not anything changed).
    /// </summary>
    public void Save(bool force = false)
    {
        if (!Restored || !_claimed) return;
        Entry.Write(Names(), force);
        AfterWrite?.Invoke(_names);
    }

    /// <summary>The names as they would be written now: the stack's items in stack order, the item beside it, the kept names.</summary>
    public List<string> Names()
    {
        _names.Clear();
        var stack = _stack;
        if (stack != null && !stack.IsDestroyed)
        {
            stack.GetAll(_items);
            for (int i = 0; i < _items.Count; i++) _names.Add(_items[i].KindName);
            _items.Clear();
        }
        if (Beside?.Invoke() is { IsDestroyed: false } beside && beside.Holder == null) _names.Add(beside.KindName);
        _names.AddRange(_kept);
        return _names;
    }

    /// <summary>Adds what this owner holds to <paramref name="census"/>: its stack, the item beside it and the kept names.</summary>
    public void CountInto(ref ItemCensus census)
    {
        if (!Restored) return;
        census.Add(_stack);
        if (Beside?.Invoke() is { IsDestroyed: false } beside && beside.Holder == null) census.Add(beside.KindName);
        census.AddAll(_kept);
    }

    /// <summary>Items of the kind kept as names (not on the stack).</summary>
    public int KeptOf(string kindName)
    {
        int n = 0;
        for (int i = 0; i < _kept.Count; i++) if (_kept[i] == kindName) n++;
        return n;
    }

    IEnumerator Cadence()
    {
        while (true)
        {
            yield return _interval;
            Save(force: true);
        }
    }

    void MakeKeptItems(Vector3 at, bool immediate)
    {
        var stack = _stack;
        if (_kept.Count == 0 || stack == null || stack.IsDestroyed) return;
        if (!stack.initialized) stack.SetupInventory();
        int total = _kept.Count, noRoom = 0, unmade = 0;
        var names = _kept.ToArray();
        _kept.Clear();
        var manager = GameManager.Instance;
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i] ?? "";
            if (stack.AvailableSpace <= 0)
            {
                noRoom++;
                _kept.Add(name);
                continue;
            }
            var item = ResourceItems.Make(manager?.GetResourceConfig(name), at, ResourceItems.Flipped);
            if (item == null)
            {
                unmade++;
                _kept.Add(name);
                continue;
            }
            item.IsPicked = true;
            item.canWorkerPick = false;
            if (stack.AddToInventory(item, immediate)) continue;
            ResourceItems.Discard(item);
            noRoom++;
            _kept.Add(name);
        }
        // One line for the whole list: a list of thousands must not become thousands of lines.
        if (noRoom > 0)
            Log.Warning($"{_who}: {noRoom} of {total} saved items do not fit (capacity {stack.Capacity}); they stay in the save.");
        if (unmade > 0)
            Log.Error($"{_who}: {unmade} saved items have no kind or item template to be made from; they stay in the save.");
    }

    void Follow()
    {
        if (_store == null)
        {
            _store = _owner.SceneObject.Runtime.Prefs;
            _store.BeforeWrite += _beforeWrite;
        }
        if (_stack != null && !_stack.IsDestroyed)
        {
            _stack.Changed -= _changed;
            _stack.Changed += _changed;
        }
    }

    void Unfollow()
    {
        if (_stack != null) _stack.Changed -= _changed;
    }

    void OnStackChanged() => _store?.RequestWrite();
}
