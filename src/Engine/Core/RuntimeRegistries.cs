namespace Stackyard.Engine.Core;

// The registries of enabled components and the service slots of one runtime. Both are arrays indexed by a
// number fixed per kind for the whole process, so a lookup is one bounds check.
public sealed partial class Runtime
{
    IRegistry?[] _registries = Array.Empty<IRegistry?>();
    object?[] _services = Array.Empty<object?>();
    // Kinds known before this runtime existed have seen every enable in it; later kinds are filled by a walk.
    readonly int _kindsAtStart = RegistryTypes.Count;

    internal IRegistry RegistryAt(int slot)
    {
        if (slot < _registries.Length && _registries[slot] is { } made) return made;
        var registry = MakeRegistry(slot);
        // Components enabled before this kind was first asked for join in hierarchy order.
        Walk(includeInactive: false);
        for (int i = 0; i < _walk.Count; i++)
        {
            var comps = _walk[i].ComponentList;
            for (int j = 0; j < comps.Count; j++) if (comps[j].Live) registry.Add(comps[j]);
        }
        _walk.Clear();
        return registry;
    }

    IRegistry MakeRegistry(int slot)
    {
        if (slot >= _registries.Length) Array.Resize(ref _registries, Math.Max(slot + 1, RegistryTypes.Count));
        var registry = RegistryTypes.Make(slot, this);
        _registries[slot] = registry;
        return registry;
    }

    void FileEnabled(Component c)
    {
        var slots = RegistryTypes.SlotsFor(c.GetType(), ref c.RegistryEntry);
        for (int i = 0; i < slots.Length; i++)
        {
            int s = slots[i];
            var registry = s < _registries.Length ? _registries[s] : null;
            if (registry != null) registry.Add(c);
            else if (s < _kindsAtStart) MakeRegistry(s).Add(c);
            else RegistryAt(s); // the walk finds this component too

        }
    }

    void UnfileEnabled(Component c)
    {
        var slots = RegistryTypes.SlotsFor(c.GetType(), ref c.RegistryEntry);
        for (int i = 0; i < slots.Length; i++)
        {
            int s = slots[i];
            if (s < _registries.Length) _registries[s]?.Remove(c);
        }
    }

    internal object? ServiceAt(int slot) => slot < _services.Length ? _services[slot] : null;

    internal void SetServiceAt(int slot, object? value)
    {
        if (slot >= _services.Length) Array.Resize(ref _services, slot + 8);
        _services[slot] = value;
    }
}
