/*
 * Reflects over a component type to build a bit mask of the frame hooks it overrides. The first
 * request for a type computes the mask, checks for look-alike methods and caches the result; later
 * requests only read the cache. One lock covers lookup and computation, so threads cannot compute
 * the same type twice.
 */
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
            WarnAboutHiddenHooks(type);
            Cache[type] = mask;
            return mask;
        }
    }

    static readonly string[] HookNames =
    {
        "OnCreate", "OnEnable", "OnStart", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy", "OnAppQuit",
    };

    // "void Update()" without "override" compiles (with a warning) but the runtime never calls it; say so once.
    static void WarnAboutHiddenHooks(Type type)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var name in HookNames)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                // A real override has its base definition in Component; a non-virtual method, or a
                // virtual one that is its own base definition, merely shares the name.
                if (m != null && (!m.IsVirtual || m.GetBaseDefinition() == m))
                    Log.Warning($"{t.Name}.{name} is not an override of Component.{name}, so it is never called; declare it 'protected override'.");
            }
        }
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup includes inherited methods, so a hook overridden in an intermediate base
        // class counts too; only Component's own empty version yields false.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
