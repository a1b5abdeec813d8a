using Stackyard.Engine.Core;

namespace Stackyard.Game.Resources;

/// <summary>
/// The saved stacks of one runtime: who keeps which saved entry (one owner per entry), and the list the census
/// counts. An owner is in it from its claim until its end, hidden or not.
/// </summary>
public sealed class SavedStacks
{
    static readonly ServiceSlot<SavedStacks> Slot = new();

    readonly Dictionary<string, SavedStack> _owners = new(StringComparer.Ordinal);
    readonly List<SavedStack> _all = new();

    public static SavedStacks Of(Runtime runtime) => Slot.GetOrCreate(runtime, _ => new SavedStacks());

    /// <summary>Every saved stack that holds its entry now, in order of claiming.</summary>
    public IReadOnlyList<SavedStack> All => _all;

    /// <summary>The saved stack that keeps the entry, if any.</summary>
    public SavedStack? OwnerOf(string id) => _owners.TryGetValue(id, out var owner) ? owner : null;

    /// <summary>Takes the entry for <paramref name="stack"/>; the owner that holds it already, when there is one.</summary>
    internal SavedStack? Claim(SavedStack stack)
    {
        if (_owners.TryGetValue(stack.Entry.Id, out var owner) && !ReferenceEquals(owner, stack)) return owner;
        if (owner == null)
        {
            _owners.Add(stack.Entry.Id, stack);
            _all.Add(stack);
        }
        return null;
    }

    internal void Release(SavedStack stack)
    {
        if (!_owners.TryGetValue(stack.Entry.Id, out var owner) || !ReferenceEquals(owner, stack)) return;
        _owners.Remove(stack.Entry.Id);
        _all.Remove(stack);
    }
}
