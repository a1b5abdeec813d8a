namespace Stackyard.Engine.Physics;

/// <summary>
/// The trigger contacts that exist right now, one per pair of colliders, found by pair key in constant time.
/// Removal swaps the last contact into the hole, so nothing is allocated once the table has grown.
/// </summary>
internal sealed class TriggerContacts
{
    internal struct Contact
    {
        public Collider A;
        public Collider B;
        public bool Fresh;  // entered during the current step: no stay until the next one
    }

    readonly List<Contact> _list = new();
    readonly Dictionary<long, int> _index = new();

    public int Count => _list.Count;
    public Contact this[int i] => _list[i];

    public static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    public bool Contains(Collider a, Collider b) => _index.ContainsKey(Key(a, b));

    public void Add(Collider a, Collider b)
    {
        _index.Add(Key(a, b), _list.Count);
        _list.Add(new Contact { A = a, B = b, Fresh = true });
    }

    public void ClearFresh(int i)
    {
        var c = _list[i];
        c.Fresh = false;
        _list[i] = c;
    }

    public void RemoveAt(int i)
    {
        var c = _list[i];
        _index.Remove(Key(c.A, c.B));
        int last = _list.Count - 1;
        if (i != last)
        {
            var moved = _list[last];
            _list[i] = moved;
            _index[Key(moved.A, moved.B)] = i;
        }
        _list.RemoveAt(last);
    }
}
