/*
 * Calls parameterless instance methods by name, through reflection, on the components of an
 * object. Invoke asks the shared Cache for each component's type and name pair, and a miss runs
 * Find. A null result is cached too, so a type without the method is not searched again.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Rendering;

/// <summary>Finds animator event methods by name, once per component type and name.</summary>
internal static class AnimatorEventMethods
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();
    static readonly Func<(Type, string), MethodInfo?> Lookup = Find;

    /// <summary>Calls the method on every component of the object that has it; false when none has.</summary>
    public static bool Invoke(SceneObject target, string method)
    {
        bool found = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var m = Cache.GetOrAdd((c.GetType(), method), Lookup);
            if (m == null) continue;
            // Set before the call, so a method that throws still counts as found.
            found = true;
            // Reflection wraps what the method throws; the inner exception is reported and the
            // loop goes on to the next component.
            try { m.Invoke(c, null); }
            catch (TargetInvocationException ex) { Runtime.ReportFailure(c, method, ex.InnerException ?? ex); }
            catch (Exception ex) { Runtime.ReportFailure(c, method, ex); }
            if (target.IsDestroyed) break;
        }
        return found;
    }

    static MethodInfo? Find((Type Type, string Name) key)
    {
        // Searching level by level with DeclaredOnly also finds private methods of base classes,
        // which a lookup on the derived type leaves out; the most derived match wins.
        for (var t = key.Type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(key.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && !m.ContainsGenericParameters) return m;
        }
        return null;
    }
}
