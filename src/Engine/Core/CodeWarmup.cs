using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stackyard.Engine.Core;

/// <summary>
/// Compiles methods before their first call, so the frame that first runs them does not wait for the
/// compiler (<see cref="Runtime.WarmUp"/> runs it off the main thread). It only compiles: none of the methods
/// is called, so the game cannot tell whether it ran. Methods whose compiling has side effects (a native
/// import loads its library) or that have no code of their own are left out; generic code is compiled over a
/// reference type, whose compiled code every reference type shares. Compiled code serves the whole process,
/// so each set (by its name) is compiled once per process (<see cref="Once"/>).
/// </summary>
public static class CodeWarmup
{
    const int FailuresKept = 10;
    const int WaitSliceMs = 50;
    static readonly Dictionary<string, Task<Outcome>> Sets = new();
    const BindingFlags DeclaredMembers = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// What a warm-up did: methods prepared, of them compiled by it (the rest were already), failures; whether it
    /// stopped before the end, and whether an earlier warm-up of the set in this process had done it all.
    /// </summary>
    public sealed record Outcome(int Prepared, int Compiled, double Milliseconds, int Failed, IReadOnlyList<string> Failures, bool Stopped, bool Earlier = false);

    /// <summary>
    /// Prepares the set named <paramref name="what"/> unless this process has already (or is at it, on another
    /// runtime's thread: then this waits for that one, and takes over should it stop before the end).
    /// </summary>
    public static Outcome Once(string what, Func<IEnumerable<MethodBase>> methods, Func<bool>? stop = null)
    {
        while (true)
        {
            Task<Outcome>? earlier;
            TaskCompletionSource<Outcome>? mine = null;
            lock (Sets)
            {
                if (!Sets.TryGetValue(what, out earlier) || earlier.IsCompleted && (earlier.IsFaulted || earlier.Result.Stopped))
                {
                    mine = new TaskCompletionSource<Outcome>(TaskCreationOptions.RunContinuationsAsynchronously);
                    Sets[what] = mine.Task;
                }
            }
            if (mine != null)
            {
                Outcome outcome;
                try { outcome = Prepare(methods(), stop); }
                catch (Exception ex)
                {
                    // Counted as stopped: the next warm-up of the set tries again.
                    outcome = new Outcome(0, 0, 0, 1, new[] { $"listing the methods: {ex.GetType().Name}: {ex.Message}" }, Stopped: true);
                }
                mine.SetResult(outcome);
                return outcome;
            }
            while (!earlier!.Wait(WaitSliceMs))
                if (stop?.Invoke() == true) return new Outcome(0, 0, 0, 0, Array.Empty<string>(), Stopped: true);
            var done = earlier.Result;
            if (!done.Stopped) return done with { Compiled = 0, Milliseconds = 0, Earlier = true };
        }
    }

    /// <summary>The types of <paramref name="assembly"/> in any of <paramref name="namespaces"/>, nested types included (they hold lambdas and routines' bodies).</summary>
    public static IEnumerable<Type> TypesIn(Assembly assembly, params string[] namespaces)
    {
        foreach (var type in assembly.GetTypes())
            if (type.Namespace != null && Array.IndexOf(namespaces, type.Namespace) >= 0) yield return type;
    }

    /// <summary>
    /// Every method and constructor the types declare that can be compiled ahead, and the code they reach
    /// that would otherwise be compiled when first run (<see cref="ReachedMethods"/>).
    /// </summary>
    public static IEnumerable<MethodBase> MethodsOf(IEnumerable<Type> types) => ReachedMethods.From(Declared(types));

    static IEnumerable<MethodBase> Declared(IEnumerable<Type> types)
    {
        foreach (var declared in types)
            foreach (var method in DeclaredBy(declared)) yield return method;
    }

    /// <summary>The methods and constructors <paramref name="declared"/> has code for, generic ones over reference types.</summary>
    internal static IEnumerable<MethodBase> DeclaredBy(Type declared)
    {
        if (declared.IsInterface || typeof(Delegate).IsAssignableFrom(declared)) yield break;
        var type = declared.ContainsGenericParameters ? OverReferenceTypes(declared) : declared;
        if (type == null) yield break;
        // The type's initializer too: compiled, not run, it runs where it would have (at the first use).
        if (type.TypeInitializer is { } initializer && HasOwnCode(initializer)) yield return initializer;
        foreach (var ctor in type.GetConstructors(DeclaredMembers & ~BindingFlags.Static))
            if (HasOwnCode(ctor)) yield return ctor;
        foreach (var method in type.GetMethods(DeclaredMembers))
        {
            if (!HasOwnCode(method)) continue;
            var closed = method.IsGenericMethodDefinition ? OverReferenceTypes(method) : method;
            if (closed != null) yield return closed;
        }
    }

    /// <summary>
    /// Compiles each method, one at a time, until the list ends or <paramref name="stop"/> says so (the runtime
    /// went). A method that cannot be compiled is counted and named; it stops nothing.
    /// </summary>
    public static Outcome Prepare(IEnumerable<MethodBase> methods, Func<bool>? stop = null)
    {
        var started = Stopwatch.GetTimestamp();
        long compiled0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var failures = new List<string>();
        int prepared = 0, failed = 0;
        bool stopped = false;
        IEnumerator<MethodBase>? each = null;
        try
        {
            each = methods.GetEnumerator();
            while (true)
            {
                if (stop?.Invoke() == true) { stopped = true; break; }
                MethodBase method;
                try
                {
                    if (!each.MoveNext()) break;
                    method = each.Current;
                }
                catch (Exception ex)
                {
                    // The list itself broke (a type that does not load): what was listed so far is kept.
                    Fail($"listing the methods: {ex.GetType().Name}: {ex.Message}");
                    break;
                }
                try
                {
                    // A virtual method gets its entry point only when first asked for it, and until then
                    // preparing it compiles nothing (seen with interface methods: every routine's MoveNext).
                    if (method.IsVirtual) method.MethodHandle.GetFunctionPointer();
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    prepared++;
                }
                catch (Exception ex)
                {
                    Fail($"{method.DeclaringType?.FullName}.{method.Name}: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        catch (Exception ex)
        {
            Fail($"listing the methods: {ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            try { each?.Dispose(); } catch (Exception) { }
        }
        int compiled = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled0);
        return new Outcome(prepared, compiled, Stopwatch.GetElapsedTime(started).TotalMilliseconds, failed, failures, stopped);

        void Fail(string what)
        {
            failed++;
            if (failures.Count < FailuresKept) failures.Add(what);
        }
    }

    internal static bool HasOwnCode(MethodBase method)
    {
        if (method.IsAbstract || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        var impl = method.GetMethodImplementationFlags();
        return (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;
    }

    static Type? OverReferenceTypes(Type definition)
    {
        var definitionType = definition.IsGenericTypeDefinition ? definition : definition.GetGenericTypeDefinition();
        var args = ReferenceTypesFor(definitionType.GetGenericArguments());
        if (args == null) return null;
        try { return definitionType.MakeGenericType(args); }
        catch (ArgumentException) { return null; } // constraints no reference type at hand meets
    }

    static MethodInfo? OverReferenceTypes(MethodInfo definition)
    {
        var args = ReferenceTypesFor(definition.GetGenericArguments());
        if (args == null) return null;
        try { return definition.MakeGenericMethod(args); }
        catch (ArgumentException) { return null; }
    }

    // Each parameter as its class constraint, else object; a parameter that must be a value type has no
    // shared code to compile.
    static Type[]? ReferenceTypesFor(Type[] parameters)
    {
        var args = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (!p.IsGenericParameter) { args[i] = p; continue; }
            if ((p.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
            Type chosen = typeof(object);
            foreach (var constraint in p.GetGenericParameterConstraints())
            {
                if (constraint.IsInterface) continue;
                if (constraint.ContainsGenericParameters || constraint.IsValueType) return null;
                chosen = constraint;
            }
            args[i] = chosen;
        }
        return args;
    }
}
