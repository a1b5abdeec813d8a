namespace Tarn.Local;

/// <summary>
/// Events held back until a service is ready, oldest first, at most <see cref="Capacity"/> of them: a service
/// that never starts must not grow the game's memory without end, so the oldest give way.
/// </summary>
public sealed class BoundedQueue<T>
{
    readonly Queue<T> _items = new();

    public BoundedQueue(int capacity) { Capacity = Math.Max(1, capacity); }

    public int Capacity { get; }
    public int Count => _items.Count;

    /// <summary>Adds at the end; true when the oldest item had to go to make room.</summary>
    public bool Add(T item)
    {
        bool dropped = false;
        if (_items.Count >= Capacity)
        {
            _items.Dequeue();
            dropped = true;
        }
        _items.Enqueue(item);
        return dropped;
    }

    /// <summary>Everything held, oldest first, leaving the queue empty.</summary>
    public T[] TakeAll()
    {
        var all = _items.ToArray();
        _items.Clear();
        return all;
    }
}
