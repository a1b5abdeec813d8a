using System.Reflection;

namespace Stackyard.Engine.Core;

/// <summary>
/// What a set of methods reaches through the calls in their bodies (<see cref="CalledMethods"/>), for
/// <see cref="CodeWarmup"/>: of their own assemblies, every method called, and for a call of an interface or
/// abstract method of their types, every implementation their types have; of other assemblies, the generic
/// code over value types, which no image compiled ahead holds (<c>List&lt;RaycastHit&gt;.Sort</c>), with what
/// that calls. Other outside code has compiled-ahead code of its own; it is only read through, up to
/// <see cref="OutsideHops"/> calls deep, for the code over hardware vectors or the callers' own value types it leads to
/// (a rotation from angles reaches the machine's vector sine that way).
/// </summary>
internal static class ReachedMethods
{
    const int OutsideHops = 3;

    public static IEnumerable<MethodBase> From(IEnumerable<MethodBase> starts)
    {
        var roots = new List<MethodBase>();
        var own = new HashSet<Assembly>();
        foreach (var method in starts)
        {
            roots.Add(method);
            own.Add(method.Module.Assembly);
        }
        var seen = new HashSet<MethodBase>(roots);
        // Compile: the method is one to compile (else only read through); Hops: outside calls read through on the way.
        var queue = new Queue<(MethodBase Method, bool Compile, int Hops)>();
        foreach (var method in roots) queue.Enqueue((method, true, 0));
        var called = new List<MethodBase>();
        var implementations = new List<MethodBase>();
        var dispatched = new HashSet<MethodBase>();
        List<Type>? ownTypes = null;
        while (queue.TryDequeue(out var item))
        {
            if (item.Compile) yield return item.Method;
            called.Clear();
            CalledMethods.Of(item.Method, called);
            foreach (var target in called)
            {
                if (target.ContainsGenericParameters) continue;
                bool ours = own.Contains(target.Module.Assembly);
                // A call of an interface or abstract method runs one of its implementations: each is compiled too.
                if (ours && target.IsAbstract && dispatched.Add(target))
                {
                    implementations.Clear();
                    ImplementationsOf(target, ownTypes ??= TypesOf(own), implementations);
                    foreach (var impl in implementations)
                        if (seen.Add(impl)) queue.Enqueue((impl, true, 0));
                }
                if (!seen.Add(target) || !CodeWarmup.HasOwnCode(target)) continue;
                if (ours) queue.Enqueue((target, true, 0));
                else if (OverValueTypes(target, own, onlyOwnOrVectors: item.Hops > 0)) queue.Enqueue((target, true, item.Hops));
                else if (item.Hops < OutsideHops) queue.Enqueue((target, false, item.Hops + 1));
            }
        }
    }

    static List<Type> TypesOf(HashSet<Assembly> assemblies)
    {
        var types = new List<Type>();
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
                if (!type.IsInterface && !type.IsAbstract && !type.ContainsGenericParameters) types.Add(type);
        return types;
    }

    // The methods that answer a call of an interface or abstract method among the given types.
    static void ImplementationsOf(MethodBase called, List<Type> types, List<MethodBase> into)
    {
        var declaring = called.DeclaringType!;
        if (declaring.IsInterface)
        {
            foreach (var type in types)
            {
                if (!declaring.IsAssignableFrom(type)) continue;
                var map = type.GetInterfaceMap(declaring);
                for (int i = 0; i < map.InterfaceMethods.Length; i++)
                    if (map.InterfaceMethods[i].MethodHandle == called.MethodHandle && CodeWarmup.HasOwnCode(map.TargetMethods[i])) into.Add(map.TargetMethods[i]);
            }
            return;
        }
        if (called is not MethodInfo abstractMethod) return;
        var definition = abstractMethod.GetBaseDefinition().MethodHandle;
        foreach (var type in types)
        {
            if (!type.IsSubclassOf(declaring)) continue;
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!method.IsAbstract && method.GetBaseDefinition().MethodHandle == definition) into.Add(method);
        }
    }

    // Generic code over value types: the very code a call of it runs is compiled for those types here.
    // Reached through outside code, only that over the game's own value types or hardware vectors counts:
    // an image compiled ahead holds its own instantiations over its own primitives.
    static bool OverValueTypes(MethodBase method, HashSet<Assembly> own, bool onlyOwnOrVectors)
    {
        if (method.DeclaringType is { IsGenericType: true } type)
            foreach (var arg in type.GetGenericArguments()) if (Counts(arg, own, onlyOwnOrVectors)) return true;
        if (method.IsGenericMethod)
            foreach (var arg in method.GetGenericArguments()) if (Counts(arg, own, onlyOwnOrVectors)) return true;
        return false;
    }

    static bool Counts(Type arg, HashSet<Assembly> own, bool onlyOwnOrVectors)
    {
        if (!arg.IsValueType) return false;
        if (!onlyOwnOrVectors || own.Contains(arg.Assembly) || IsHardwareVector(arg)) return true;
        if (arg.IsGenericType)
            foreach (var inner in arg.GetGenericArguments()) if (Counts(inner, own, onlyOwnOrVectors)) return true;
        return false;
    }

    static bool IsHardwareVector(Type type) =>
        type.IsGenericType && type.Namespace is "System.Runtime.Intrinsics" or "System.Numerics" && type.Name.StartsWith("Vector", StringComparison.Ordinal);
}
