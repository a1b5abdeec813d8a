using Stackyard.Engine.Data;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Core;

/// <summary>
/// The player's load in the resource record: counts of black, white and diamond items (the stored shape), read
/// as names in that order. The counters of the player's load write the counts (<see cref="PlayerLoadCounters"/>),
/// so writing here changes nothing.
/// </summary>
public sealed class PlayerLoadEntry : SavedEntry
{
    // A count past any stack is a damaged value: it is not made into a list of millions of names.
    const int MostNames = 1 << 16;

    readonly List<string> _names = new();

    public PlayerLoadEntry() : base(ResourceData.Key, "") { }

    public override IReadOnlyList<string>? Read() =>
        GameManager.Instance?.dataManager.resourceData.Value is { } record ? Expand(record) : null;

    public override void Write(List<string> names, bool force = false) { }

    public override IReadOnlyList<string>? ReadStored(PrefStore store)
    {
        var text = store.GetString(ResourceData.Key, null!);
        if (text == null || !JsonRecord.TryFromJson<ResourceData>(text, out var stored, out _) || stored == null) return null;
        return Expand(stored);
    }

    List<string> Expand(ResourceData record)
    {
        _names.Clear();
        var manager = GameManager.Instance;
        Add(manager?.black?.resourceName ?? nameof(ResourceTypes.Black), record.black);
        Add(manager?.white?.resourceName ?? nameof(ResourceTypes.White), record.white);
        Add(manager?.diamond?.resourceName ?? nameof(ResourceTypes.Diamond), record.diamond);
        return _names;
    }

    void Add(string name, int count)
    {
        count = Math.Clamp(count, 0, MostNames);
        for (int i = 0; i < count; i++) _names.Add(name);
    }
}
