namespace Stackyard.Engine.Core;

/// <summary>
/// The enabled components of one kind (a class, a base class or an interface) in one runtime, kept by the
/// runtime as components are enabled and disabled, so finding them never walks the scene. They come in the
/// order they were enabled; components already enabled when the kind is first asked for in a runtime come
/// first, in hierarchy order. A component enabled during a <c>foreach</c> is not visited by it, one disabled
/// during it is skipped. Iterating allocates nothing.
/// </summary>
public sealed class Registry<T> : IRegistry, IEnumerable<T> where T : class
{
    static readonly int Slot = RegistryTypes.Add(typeof(T), static runtime => new Registry<T>(runtime));

    readonly List<T?> _items = new();
    readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);
    int _holes;
    int _iterating;

    Registry(Runtime runtime) { Runtime = runtime; }

    /// <summary>The registry of <paramref name="runtime"/>, filled from the scene the first time it is asked for.</summary>
    public static Registry<T> Of(Runtime runtime) => (Registry<T>)runtime.RegistryAt(Slot);

    /// <summary>The registry of the current runtime.</summary>
    public static Registry<T> Current => Of(Runtime.Current);

    public Runtime Runtime { get; }

    /// <summary>How many are enabled now.</summary>
    public int Count => _index.Count;

    /// <summary>The first one still enabled, or none.</summary>
    public T? First
    {
        get
        {
            for (int i = 0; i < _items.Count; i++) if (_items[i] != null) return _items[i];
            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every enabled one, in order.</summary>
    public void CopyTo(List<T> into)
    {
        into.Clear();
        for (int i = 0; i < _items.Count; i++) if (_items[i] is { } t) into.Add(t);
    }

    public bool Contains(T item) => item is Component c && _index.ContainsKey(c);

    public Enumerator GetEnumerator()
    {
        _iterating++;
        return new Enumerator(this);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator()
    {
        foreach (var t in this) yield return t;
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => ((IEnumerable<T>)this).GetEnumerator();

    void IRegistry.Add(Component c)
    {
        if (c is not T t || _index.ContainsKey(c)) return;
        _index[c] = _items.Count;
        _items.Add(t);
    }

    void IRegistry.Remove(Component c)
    {
        if (!_index.Remove(c, out int at)) return;
        _items[at] = null;
        _holes++;
        if (_iterating == 0 && _holes > 16 && _holes > _index.Count) Compact();
    }

    void EndIteration()
    {
        if (--_iterating == 0 && _holes > 0 && _holes >= _index.Count) Compact();
    }

    // Removal leaves a hole so that order is kept and a running foreach is not disturbed; holes are closed
    // up once they outnumber the entries and nobody is iterating.
    void Compact()
    {
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var t = _items[read];
            if (t == null) continue;
            _items[write] = t;
            _index[(Component)(object)t] = write;
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    public struct Enumerator : IDisposable
    {
        readonly Registry<T> _registry;
        readonly int _end;
        int _at;
        bool _done;

        internal Enumerator(Registry<T> registry)
        {
            _registry = registry;
            _end = registry._items.Count;
            _at = -1;
            _done = false;
            Current = null!;
        }

        public T Current { get; private set; }

        public bool MoveNext()
        {
            var items = _registry._items;
            while (++_at < _end)
            {
                var t = items[_at];
                if (t == null) continue;
                Current = t;
                return true;
            }
            return false;
        }

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _registry.EndIteration();
        }
    }
}
