namespace Stackyard.Engine.Core;

/// <summary>
/// A place for one service object per runtime: a singleton of the game reads and writes its slot in the
/// current runtime instead of a static field, so worlds that run side by side (tests, tools) never see each
/// other's singletons, and a disposed runtime takes its services with it. Declare one slot per service as a
/// static readonly field.
/// </summary>
public sealed class ServiceSlot<T> where T : class
{
    readonly int _index = ServiceSlotNumbers.Next();

    /// <summary>The value in the current runtime; none when no runtime runs on this thread.</summary>
    public T? Value
    {
        get => Runtime.CurrentOrNull is { } runtime ? Of(runtime) : null;
        set => Set(Runtime.Current, value);
    }

    public T? Of(Runtime runtime) => runtime.ServiceAt(_index) as T;

    public void Set(Runtime runtime, T? value) => runtime.SetServiceAt(_index, value);

    /// <summary>The value in <paramref name="runtime"/>, made by <paramref name="make"/> the first time.</summary>
    public T GetOrCreate(Runtime runtime, Func<Runtime, T> make)
    {
        if (runtime.ServiceAt(_index) is T value) return value;
        value = make(runtime);
        runtime.SetServiceAt(_index, value);
        return value;
    }

    /// <summary>Empties the slot in <paramref name="runtime"/> when it still holds <paramref name="value"/>.</summary>
    public void Clear(Runtime runtime, T value)
    {
        if (ReferenceEquals(runtime.ServiceAt(_index), value)) runtime.SetServiceAt(_index, null);
    }
}

/// <summary>Slot numbers are shared by every kind of slot, one per declared slot in the process.</summary>
internal static class ServiceSlotNumbers
{
    static int _count;
    public static int Next() => Interlocked.Increment(ref _count) - 1;
}
