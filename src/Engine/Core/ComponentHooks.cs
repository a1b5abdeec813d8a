using System.Reflection;

namespace Stackyard.Engine.Core;

[Flags]
internal enum HookMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

/// <summary>Finds out once per component type which frame hooks it overrides.</summary>
internal static class ComponentHooks
{
    static readonly Dictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, nameof(Component.FixedUpdate))) mask |= HookMask.FixedUpdate;
            if (Overrides(type, nameof(Component.Update))) mask |= HookMask.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) mask |= HookMask.LateUpdate;
            Cache[type] = mask;
            return mask;
        }
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
