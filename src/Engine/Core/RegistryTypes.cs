using System.Collections.Concurrent;

namespace Stackyard.Engine.Core;

/// <summary>
/// The registry kinds known to the process, each with a slot number shared by every runtime, and for each
/// component type the slots it belongs to. A kind is known from the first time its <see cref="Registry{T}"/>
/// is used; component types learn about later kinds through the version number.
/// </summary>
internal static class RegistryTypes
{
    internal sealed class Entry
    {
        public int Version = -1;
        public int[] Slots = Array.Empty<int>();
    }

    static readonly object Gate = new();
    static readonly List<(Type Type, Func<Runtime, IRegistry> Make)> Kinds = new();
    static readonly ConcurrentDictionary<Type, Entry> ByComponentType = new();
    static volatile int _version;

    public static int Count => Kinds.Count;

    public static int Add(Type type, Func<Runtime, IRegistry> make)
    {
        lock (Gate)
        {
            Kinds.Add((type, make));
            _version++;
            return Kinds.Count - 1;
        }
    }

    public static IRegistry Make(int slot, Runtime runtime)
    {
        Func<Runtime, IRegistry> make;
        lock (Gate) make = Kinds[slot].Make;
        return make(runtime);
    }

    /// <summary>The slots a component of <paramref name="type"/> is filed in, brought up to date first.</summary>
    public static int[] SlotsFor(Type type, ref Entry? cached)
    {
        var entry = cached ??= ByComponentType.GetOrAdd(type, static _ => new Entry());
        if (entry.Version == _version) return entry.Slots;
        lock (Gate)
        {
            if (entry.Version != _version)
            {
                var slots = new List<int>();
                for (int i = 0; i < Kinds.Count; i++)
                    if (Kinds[i].Type.IsAssignableFrom(type)) slots.Add(i);
                entry.Slots = slots.ToArray();
                entry.Version = _version;
            }
            return entry.Slots;
        }
    }
}

/// <summary>What the runtime needs of a registry of any kind.</summary>
internal interface IRegistry
{
    void Add(Component c);
    void Remove(Component c);
}
