/*
 * Exercises the ahead-of-time compiling of methods, mostly through Runtime.WarmUp, which takes a
 * set name and a function that lists the methods and hands back a task. Finish waits for that task
 * and then steps one frame, because the log lines the tests look for are written on that frame.
 * The last test calls MethodsOf and Prepare directly to see which methods are found. The nested
 * types at the end are the input, read by reflection, so a change to their members can change what
 * the tests expect.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Core;

/// <summary>
/// The warm-up compiles on a thread of its own, says what it did on the main thread, names what it could not
/// compile without stopping, reaches the generic code and implementations its methods call, and compiles a set
/// once per process.
/// </summary>
public sealed class CodeWarmupTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Each test its own set, so no other test's warm-up of it counts as earlier.
    static string NewSet() => $"test set {Guid.NewGuid():N}";

    CodeWarmup.Outcome Finish(Task<CodeWarmup.Outcome> task) => Finish(_host, task);

    // The frame after the warm-up finished, which logs it.
    static CodeWarmup.Outcome Finish(HeadlessHost host, Task<CodeWarmup.Outcome> task)
    {
        // The wait comes before the step: a frame run too early would find nothing finished to
        // log. The limit turns a hang into a failed test.
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "The warm-up did not finish.");
        host.Step();
        return task.Result;
    }

    [Fact]
    public void It_lists_and_compiles_off_the_main_thread_and_the_next_frame_says_so()
    {
        // Starting listedOn at the main thread's id makes the test fail if the listing function is
        // not called at all.
        int mainThread = Environment.CurrentManagedThreadId, listedOn = mainThread;
        string set = NewSet();

        var outcome = Finish(_host.Runtime.WarmUp(set, () =>
        {
            listedOn = Environment.CurrentManagedThreadId;
            return CodeWarmup.MethodsOf(new[] { typeof(Sample) });
        }));

        Assert.NotEqual(mainThread, listedOn);
        // A lower bound, since generic code called by Sample's methods can add to the count.
        Assert.True(outcome.Prepared >= 3, $"Only {outcome.Prepared} methods were prepared.");
        // Sample contains the open generic Open, which fails when handed over as it stands, as the
        // next test shows, so MethodsOf must not list it that way.
        Assert.Equal(0, outcome.Failed);
        Assert.Equal(1, _host.Logs.Count($"[WARMUP] {set}: {outcome.Prepared} methods compiled ahead", LogLevel.Info));
    }

    [Fact]
    public void A_method_that_cannot_be_compiled_is_named_and_the_rest_is_compiled_and_the_game_goes_on()
    {
        string set = NewSet();
        var good = typeof(Sample).GetMethod(nameof(Sample.Sum))!;
        var open = typeof(Sample).GetMethod(nameof(Sample.Open))!; // a generic definition: nothing to compile it over

        // The failing method comes first, so a count of one prepared shows that the work went on
        // past it.
        var outcome = Finish(_host.Runtime.WarmUp(set, () => new MethodBase[] { open, good }));

        Assert.Equal(1, outcome.Prepared);
        Assert.Equal(1, outcome.Failed);
        Assert.True(_host.Logs.Contains($"[WARMUP] {set}: could not compile {typeof(Sample).FullName}.Open", LogLevel.Warning));
        Assert.True(_host.Logs.Contains($"[WARMUP] {set}: 1 methods compiled ahead", LogLevel.Info));
        // Further frames must run without trouble after the failure.
        _host.Step(3);
    }

    [Fact]
    public void A_list_that_breaks_keeps_what_it_listed_before()
    {
        string set = NewSet();

        var outcome = Finish(_host.Runtime.WarmUp(set, Breaking));

        // The iterator runs lazily: Sum is already handed out when the exception comes, and it
        // must still be compiled.
        Assert.Equal(1, outcome.Prepared);
        Assert.True(_host.Logs.Contains($"[WARMUP] {set}: could not compile listing the methods: InvalidOperationException", LogLevel.Warning));

        static IEnumerable<MethodBase> Breaking()
        {
            yield return typeof(Sample).GetMethod(nameof(Sample.Sum))!;
            throw new InvalidOperationException("a type that does not load");
        }
    }

    [Fact]
    public void A_set_is_compiled_once_per_process()
    {
        string set = NewSet();
        Finish(_host.Runtime.WarmUp(set, () => CodeWarmup.MethodsOf(new[] { typeof(Sample) })));
        // A second host in the same process shows that the record of compiled sets outlives and
        // spans runtimes.
        using var other = new HeadlessHost();
        int listed = 0;

        var again = Finish(other, other.Runtime.WarmUp(set, () => { listed++; return CodeWarmup.MethodsOf(new[] { typeof(Sample) }); }));

        Assert.True(again.Earlier);
        // The listing function is not even called for a set already done, so a repeat costs no
        // reflection.
        Assert.Equal(0, listed);
        Assert.True(other.Logs.Contains($"[WARMUP] {set}: compiled ahead already, earlier in this process", LogLevel.Info));
    }

    [Fact]
    public void It_reaches_generic_code_over_value_types_and_implementations_and_runs_none_of_it()
    {
        // Made into a list so that the names checked and the methods prepared come from one and
        // the same enumeration.
        var methods = CodeWarmup.MethodsOf(new[] { typeof(Caller) }).ToList();
        var names = methods.Select(m => $"{m.DeclaringType}.{m.Name}").ToList();

        var outcome = CodeWarmup.Prepare(methods);

        Assert.Contains($"{typeof(List<Point>)}.Add", names);
        Assert.Contains($"{typeof(Square)}.Area", names); // reached through the interface call
        Assert.Contains($"{typeof(Caller)}..cctor", names); // compiled, not run
        Assert.DoesNotContain(names, n => n.EndsWith(".Missing", StringComparison.Ordinal)); // compiling it would load its library
        Assert.Equal(0, outcome.Failed);
        // Reading Marker's initializer result would need Caller's static constructor to run, and
        // that would raise this count to 1.
        Assert.Equal(0, InitLog.Runs);
    }

    public static class Sample
    {
        public static int Sum(int a, int b) => a + b;
        public static T Open<T>(T value) => value;
        public static string Text(int n) => $"#{n}";
    }

    public struct Point { public int X; }

    public interface IShape { float Area(); }

    public sealed class Square : IShape { public float Side; public float Area() => Side * Side; }

    /// <summary>
    /// Kept outside Caller, so that reading the count does not itself trigger the initializer being
    /// watched.
    /// </summary>
    public static class InitLog { public static int Runs; }

    public static class Caller
    {
        static readonly int Marker = ++InitLog.Runs;

        public static int Points()
        {
            // A list over a struct gets machine code of its own, unlike lists over reference
            // types, which share theirs; that makes it worth finding ahead.
            var points = new List<Point>();
            points.Add(new Point { X = Marker });
            return points.Count;
        }

        /// <summary>
        /// Only the interface is named here, and nothing creates a Square, so its Area is found
        /// only by looking up implementations.
        /// </summary>
        public static float Measure(IShape shape) => shape.Area();

        /// <summary>
        /// An ordinary managed method that may be compiled; calling it would fail, as the library
        /// does not exist.
        /// </summary>
        public static int CallsMissing() => Missing();

        [DllImport("stackyard-no-such-library")]
        static extern int Missing();
    }
}
