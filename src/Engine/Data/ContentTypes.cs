/*
 * Turns type names in content data into concrete component or asset classes, and works out which
 * fields of a type that data may set. TryResolve has EnsureIndex build two name tables by scanning
 * the loaded assemblies, then looks the name up and checks it against the wanted base type. The
 * tables are shared and are read and replaced under Gate. SerializedFields is separate: it
 * reflects over a type once and caches the result without that lock.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Stackyard.Engine.Data;

/// <summary>
/// Finds component and asset types by the names content files use (short name when unique, else the full
/// name) across the loaded assemblies, and lists the serialized fields of a type.
/// </summary>
internal static class ContentTypes
{
    static readonly object Gate = new();
    static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> FieldCache = new();
    static Dictionary<string, List<Type>>? _byShortName;
    static Dictionary<string, Type>? _byFullName;
    static int _assemblyCount;

    static ContentTypes()
    {
        // Clearing one table is enough to force a rebuild, because EnsureIndex always replaces
        // both together.
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => { lock (Gate) _byShortName = null; };
    }

    /// <summary>Resolves <paramref name="name"/> to a concrete type deriving from <paramref name="baseType"/>.</summary>
    public static bool TryResolve(string name, Type baseType, out Type type, out string error)
    {
        // On failure the out type may be null or a type that did not fit, so use it only when the
        // result is true.
        type = null!;
        error = "";
        lock (Gate)
        {
            EnsureIndex();
            // Full names win. With a Door outside any namespace and a Game.Door, "Door" finds the
            // first and is not ambiguous.
            if (_byFullName!.TryGetValue(name, out var full))
            {
                type = full;
            }
            else if (_byShortName!.TryGetValue(name, out var list))
            {
                if (list.Count > 1)
                {
                    var names = new List<string>();
                    foreach (var t in list) names.Add(t.FullName!);
                    // Sorted so the message does not depend on the order of the scan.
                    names.Sort(StringComparer.Ordinal);
                    error = $"type name '{name}' is ambiguous ({string.Join(", ", names)}); use the full name";
                    return false;
                }
                type = list[0];
            }
            else
            {
                error = $"unknown type '{name}'";
                return false;
            }
        }
        if (!baseType.IsAssignableFrom(type))
        {
            error = $"type '{name}' is not {("AEIOU".Contains(baseType.Name[0]) ? "an" : "a")} {baseType.Name}";
            return false;
        }
        if (type.IsAbstract || type.ContainsGenericParameters)
        {
            error = $"type '{name}' is abstract";
            return false;
        }
        return true;
    }

    /// <summary>Public instance fields and fields marked [Serialized], the derived type's first, by name.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> SerializedFields(Type type) =>
        FieldCache.GetOrAdd(type, static t =>
        {
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            for (var level = t; level != null && level != typeof(object); level = level.BaseType)
            {
                // Reflection on a derived type leaves out its base types' private fields, so each
                // level is asked for its own.
                var fields = level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                foreach (var f in fields)
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (!f.IsPublic && f.GetCustomAttribute<SerializedAttribute>() == null) continue;
                    // The walk goes from derived to base, so a field that hides a base field of
                    // the same name is the one kept.
                    map.TryAdd(f.Name, f);
                }
            }
            return map;
        });

    static void EnsureIndex()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (_byShortName != null && assemblies.Length == _assemblyCount) return;
        var shortNames = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var fullNames = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic || !ReferencesEngine(asm)) continue;
            Type?[] types;
            // When some types fail to load, the exception still carries the rest, with null in
            // place of the failures; the loop below skips those.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            foreach (var t in types)
            {
                if (t == null || !IsContentType(t)) continue;
                fullNames[t.FullName!] = t;
                if (!shortNames.TryGetValue(t.Name, out var list)) shortNames[t.Name] = list = new List<Type>();
                list.Add(t);
            }
        }
        _byShortName = shortNames;
        _byFullName = fullNames;
        // This is the count taken before the scan. If scanning itself loads an assembly, the next
        // call sees a different count and rebuilds.
        _assemblyCount = assemblies.Length;
    }

    static bool IsContentType(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && t.FullName != null &&
        (typeof(Core.Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t));

    static readonly string EngineName = typeof(Asset).Assembly.GetName().Name!;

    // Only assemblies built against the engine can hold components or assets; skipping the rest keeps the scan short.
    static bool ReferencesEngine(Assembly asm)
    {
        // An assembly does not list itself among its references, so the engine's own needs this
        // test.
        if (asm == typeof(Asset).Assembly) return true;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == EngineName) return true;
        return false;
    }
}
