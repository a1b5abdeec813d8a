using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Game.Resources;

/// <summary>
/// The one way to bring a stack back from its saved list of names and to write it out again. A saved name is
/// never lost: a name that does not fit the stack, or whose kind cannot be made, is kept (and written back
/// after the stack's own items) but never made into an object, so a saved list far larger than the stack
/// costs a list of strings, not a world of hidden items.
/// </summary>
public sealed class SavedStack
{
    readonly string _owner;
    readonly List<string> _kept = new();
    readonly List<Resource> _items = new();
    bool _written;

    /// <param name="owner">Who owns the stack, for the log ("[TREASURY] 'Treasury'").</param>
    public SavedStack(ResourceInventorySystem? stack, string owner)
    {
        Stack = stack;
        _owner = owner;
    }

    public ResourceInventorySystem? Stack { get; }

    /// <summary>Saved names that were not made into items.</summary>
    public IReadOnlyList<string> Kept => _kept;

    /// <summary>
    /// One restored item per saved name, in order, made at <paramref name="position"/> upside down, picked and
    /// closed to workers, placed at once or by flight. The grid is built first if the stack has none yet.
    /// </summary>
    public void Restore(IReadOnlyList<string>? names, Func<string, ResourceConfig?> kindOf, Vector3 position, bool immediate)
    {
        _kept.Clear();
        if (names == null || names.Count == 0) return;
        var stack = Stack;
        if (stack != null && !stack.IsDestroyed && !stack.initialized) stack.SetupInventory();
        int noRoom = 0, unmade = 0;
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i] ?? "";
            if (stack == null || stack.IsDestroyed || stack.AvailableSpace <= 0)
            {
                noRoom++;
                _kept.Add(name);
                continue;
            }
            var item = ResourceItems.Make(kindOf(name), position, ResourceItems.Flipped);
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
            Log.Warning($"{_owner}: {noRoom} of {names.Count} saved items do not fit (capacity {stack?.Capacity ?? 0}); they stay in the save.");
        if (unmade > 0)
            Log.Error($"{_owner}: {unmade} saved items have no kind or item template to be made from; they stay in the save.");
    }

    /// <summary>
    /// The names of the stack's items in stack order, then the kept names, into <paramref name="names"/>; false
    /// when the list already held exactly these and was written before (the record then needs no save; the
    /// first write always saves, so an entry made by the look-up reaches the store).
    /// </summary>
    public bool WriteTo(List<string> names)
    {
        var stack = Stack;
        if (stack != null && !stack.IsDestroyed) stack.GetAll(_items);
        else _items.Clear();
        bool same = names.Count == _items.Count + _kept.Count;
        for (int i = 0; same && i < _items.Count; i++) same = names[i] == _items[i].KindName;
        for (int i = 0; same && i < _kept.Count; i++) same = names[_items.Count + i] == _kept[i];
        if (same && _written)
        {
            _items.Clear();
            return false;
        }
        _written = true;
        names.Clear();
        for (int i = 0; i < _items.Count; i++) names.Add(_items[i].KindName);
        names.AddRange(_kept);
        _items.Clear();
        return true;
    }
}
