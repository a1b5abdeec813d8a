using Stackyard.Engine.Data;
using Tarn.Systems.Data;

namespace Stackyard.Game.Resources;

/// <summary>
/// Where a saved stack keeps its names: one entry of one record (a list of resource names, or a count where a
/// stored shape keeps only a count). <see cref="Id"/> names the entry; two owners never keep the same one.
/// </summary>
public abstract class SavedEntry
{
    protected SavedEntry(string record, string name)
    {
        Record = record;
        Name = name;
        Id = name.Length == 0 ? record : record + "/" + name;
    }

    /// <summary>The record's key ("treasury_data", or the key of a single stored value).</summary>
    public string Record { get; }
    /// <summary>The entry inside the record ("treasury"); empty for a record that is the entry.</summary>
    public string Name { get; }
    /// <summary>Record and entry together ("treasury_data/treasury"); unique per owner.</summary>
    public string Id { get; }

    /// <summary>How the log names the entry.</summary>
    public string Describe() => Name.Length == 0 ? $"\"{Record}\"" : $"'{Name}' in \"{Record}\"";

    /// <summary>The names the record holds now, in stack order (none for an empty entry).</summary>
    public abstract IReadOnlyList<string>? Read();

    /// <summary>
    /// Stores <paramref name="names"/> and saves the record when they differ from what it holds, or always when
    /// <paramref name="force"/> (the first write, so an entry made by the look-up reaches the store).
    /// </summary>
    public abstract void Write(List<string> names, bool force = false);

    /// <summary>The names the store's text holds for this entry (what a start would read back).</summary>
    public abstract IReadOnlyList<string>? ReadStored(PrefStore store);

    public override string ToString() => Id;

    /// <summary>A list of names inside a record: <paramref name="list"/> finds (or makes) it in a record.</summary>
    public static SavedEntry Names<T>(string name, Func<GameData<T>?> record, Func<T, List<string>?> list)
        where T : class, IStorableData, new() => new RecordNames<T>(name, record, list);

    /// <summary>A stored count of items of one kind under its own key (every item of the stack is that kind).</summary>
    public static SavedEntry Count(string key, Func<string> kindName) => new StoredCount(key, kindName);

    sealed class RecordNames<T> : SavedEntry where T : class, IStorableData, new()
    {
        readonly Func<GameData<T>?> _record;
        readonly Func<T, List<string>?> _list;

        public RecordNames(string name, Func<GameData<T>?> record, Func<T, List<string>?> list)
            : base(((IStorableData)new T()).StorageKey, name)
        {
            _record = record;
            _list = list;
        }

        public override IReadOnlyList<string>? Read() => _record()?.Value is { } value ? _list(value) : null;

        public override void Write(List<string> names, bool force = false)
        {
            var record = _record();
            if (record?.Value == null) return;
            var list = _list(record.Value);
            if (list == null) return;
            if (Same(list, names))
            {
                if (force) record.Save();
                return;
            }
            list.Clear();
            list.AddRange(names);
            record.Save();
        }

        public override IReadOnlyList<string>? ReadStored(PrefStore store)
        {
            if (!store.HasKey(Record)) return null;
            var text = store.GetString(Record, null!);
            if (text == null || !JsonRecord.TryFromJson<T>(text, out var stored, out _) || stored == null) return null;
            return _list(stored);
        }
    }

    sealed class StoredCount : SavedEntry
    {
        readonly string _key;
        readonly Func<string> _kindName;
        readonly List<string> _names = new();

        public StoredCount(string key, Func<string> kindName) : base(key, "")
        {
            _key = key;
            _kindName = kindName;
        }

        // A stored count past any stack is a damaged value: it is not made into a list of millions of names.
        const int MostNames = 1 << 16;

        public override IReadOnlyList<string> Read() => Expand(Prefs.GetInt(_key, 0));

        public override void Write(List<string> names, bool force = false) => Prefs.SetInt(_key, names.Count);

        public override IReadOnlyList<string> ReadStored(PrefStore store) => Expand(store.GetInt(_key, 0));

        List<string> Expand(int count)
        {
            _names.Clear();
            string kind = _kindName();
            count = Math.Clamp(count, 0, MostNames);
            for (int i = 0; i < count; i++) _names.Add(kind);
            return _names;
        }
    }

    static bool Same(List<string> a, List<string> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
        return true;
    }
}
