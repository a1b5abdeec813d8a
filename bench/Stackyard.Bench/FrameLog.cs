using System.Diagnostics;
using System.Runtime;
using Stackyard.Engine.Core;

namespace Stackyard.Bench;

/// <summary>
/// Each measured frame's time and what else happened in it: the game thread's own processor time in it,
/// path searches, writes of the save file,
/// collections, methods compiled, objects made, bytes allocated, and a count the bench keeps itself (deaths). Its arrays are sized before the
/// run, so recording a frame allocates nothing and the bench's own bytes per frame stay the game's. Prints the
/// mean, the 99th percentile and the slowest frame with what ran in it.
/// </summary>
internal sealed class FrameLog
{
    readonly double[] _ms;
    readonly int[] _searches, _writes, _gen0, _gen1, _gen2, _jitted, _made, _events;
    readonly long[] _bytes;
    readonly double[] _jitMs, _cpuMs;
    readonly DateTime[] _from, _to;
    readonly Runtime? _runtime;
    long _start, _bytes0;
    int _searches0, _writes0, _gen00, _gen10, _gen20, _jitted0, _made0;
    double _jitMs0, _cpuMs0;
    Func<int>? _madeCount;

    public int Count { get; private set; }
    /// <summary>With BENCH_JIT=1: the names of the methods compiled in a slow frame.</summary>
    public JitWatch? Jit;
    /// <summary>What the bench's own count per frame is called in the printout ("deaths").</summary>
    public string EventName = "events";

    public FrameLog(int capacity, Runtime? runtime = null, Func<int>? madeCount = null)
    {
        _ms = new double[capacity];
        _searches = new int[capacity];
        _writes = new int[capacity];
        _gen0 = new int[capacity];
        _gen1 = new int[capacity];
        _gen2 = new int[capacity];
        _jitted = new int[capacity];
        _made = new int[capacity];
        _events = new int[capacity];
        _bytes = new long[capacity];
        _jitMs = new double[capacity];
        _cpuMs = new double[capacity];
        _from = new DateTime[capacity];
        _to = new DateTime[capacity];
        _runtime = runtime;
        _madeCount = madeCount;
        // The log's own code is compiled and its clock's first call made now, not inside the first frame it measures.
        CodeWarmup.Prepare(CodeWarmup.MethodsOf(new[] { typeof(FrameLog), typeof(ThreadClock), typeof(JitWatch) }));
        _ = ThreadClock.Milliseconds;
    }

    public void Begin()
    {
        _searches0 = _runtime?.Navigation.PathSearches ?? 0;
        _writes0 = _runtime?.Prefs.WriteCount ?? 0;
        _gen00 = GC.CollectionCount(0);
        _gen10 = GC.CollectionCount(1);
        _gen20 = GC.CollectionCount(2);
        _jitted0 = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        _jitMs0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds;
        _made0 = _madeCount?.Invoke() ?? 0;
        _bytes0 = GC.GetAllocatedBytesForCurrentThread();
        if (Count < _from.Length) _from[Count] = DateTime.UtcNow;
        _cpuMs0 = ThreadClock.Milliseconds;
        _start = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame begun last; <paramref name="events"/> is the bench's own count for it.</summary>
    public void End(int events = 0)
    {
        long end = Stopwatch.GetTimestamp();
        double cpu = ThreadClock.Milliseconds;
        if (Count >= _ms.Length) return;
        int i = Count++;
        _cpuMs[i] = cpu - _cpuMs0;
        _to[i] = DateTime.UtcNow;
        _ms[i] = Stopwatch.GetElapsedTime(_start, end).TotalMilliseconds;
        _bytes[i] = GC.GetAllocatedBytesForCurrentThread() - _bytes0;
        _searches[i] = (_runtime?.Navigation.PathSearches ?? 0) - _searches0;
        _writes[i] = (_runtime?.Prefs.WriteCount ?? 0) - _writes0;
        _gen0[i] = GC.CollectionCount(0) - _gen00;
        _gen1[i] = GC.CollectionCount(1) - _gen10;
        _gen2[i] = GC.CollectionCount(2) - _gen20;
        _jitted[i] = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) - _jitted0;
        _jitMs[i] = System.Runtime.JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds - _jitMs0;
        _made[i] = (_madeCount?.Invoke() ?? 0) - _made0;
        _events[i] = events;
    }

    /// <summary>Records a frame timed elsewhere (between two of the window's frame starts).</summary>
    public void Add(double ms)
    {
        _timesOnly = true;
        if (Count < _ms.Length) _ms[Count++] = ms;
    }

    bool _timesOnly;

    public double Mean => Count == 0 ? 0 : _ms.AsSpan(0, Count).ToArray().Average();

    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var sorted = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * Count) - 1, 0, Count - 1)];
    }

    public int Slowest
    {
        get
        {
            int worst = 0;
            for (int i = 1; i < Count; i++) if (_ms[i] > _ms[worst]) worst = i;
            return worst;
        }
    }

    /// <summary>One line per frame (time, bytes, searches, events, methods compiled) into a file, to look for a pattern.</summary>
    public void Write(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("frame\tms\tbytes\tsearches\tevents\tjitted\twrites\tcpu_ms");
        for (int i = 0; i < Count; i++) w.WriteLine($"{i}\t{_ms[i]:F3}\t{_bytes[i]}\t{_searches[i]}\t{_events[i]}\t{_jitted[i]}\t{_writes[i]}\t{_cpuMs[i]:F3}");
    }

    /// <summary>Methods compiled and collections over all the frames.</summary>
    public string Totals()
    {
        int jitted = 0, gcs = 0;
        double jitMs = 0;
        for (int i = 0; i < Count; i++) { jitted += _jitted[i]; jitMs += _jitMs[i]; gcs += _gen0[i] + _gen1[i] + _gen2[i]; }
        return $"{jitted} methods compiled during the frames ({jitMs:F0} ms of compiling), {gcs} collections";
    }

    /// <summary>"mean 1.02 ms, 99th percentile 2.10 ms, slowest 3.90 ms (frame 12: ...)".</summary>
    public string Summary() => Count == 0 ? "no frames" :
        $"mean {Mean:F2} ms, 99th percentile {Percentile(99):F2} ms, slowest {_ms[Slowest]:F2} ms (frame {Slowest}{(_timesOnly ? "" : ": " + WhatRan(Slowest))})";

    /// <summary>
    /// The frame in which the game's thread itself worked longest, beside its time in all: a frame far slower
    /// than its own work waited (for the disk, a lock, or a core another process had).
    /// </summary>
    public string Busiest()
    {
        if (!ThreadClock.Available || Count == 0 || _timesOnly) return "the game thread's own time not measured here";
        int busiest = 0;
        for (int i = 1; i < Count; i++) if (_cpuMs[i] > _cpuMs[busiest]) busiest = i;
        return $"the game thread's busiest frame {_cpuMs[busiest]:F2} ms of its own work (frame {busiest}, {_ms[busiest]:F2} ms in all)";
    }

    /// <summary>The frames slower than <paramref name="ms"/>, at most <paramref name="most"/>, each with what ran in it.</summary>
    public IEnumerable<string> Over(double ms, int most)
    {
        int shown = 0;
        for (int i = 0; i < Count && shown < most; i++)
            if (_ms[i] > ms) { shown++; yield return $"  frame {i}: {_ms[i]:F2} ms, {WhatRan(i)}"; }
    }

    string WhatRan(int i)
    {
        var parts = new List<string>();
        if (ThreadClock.Available) parts.Add($"the game thread busy {_cpuMs[i]:F2} ms");
        if (_runtime != null) parts.Add($"{_searches[i]} path searches");
        if (_writes[i] > 0) parts.Add(_writes[i] == 1 ? "the save file written" : $"the save file written {_writes[i]} times");
        if (_events[i] > 0) parts.Add($"{_events[i]} {EventName}");
        if (_madeCount != null && _made[i] > 0) parts.Add($"{_made[i]} pooled copies made");
        int gcs = _gen0[i] + _gen1[i] + _gen2[i];
        parts.Add(gcs == 0 ? "no collection" : $"collections gen0 {_gen0[i]} gen1 {_gen1[i]} gen2 {_gen2[i]}");
        parts.Add(_jitted[i] == 0 ? "nothing compiled" : $"{_jitted[i]} methods compiled ({_jitMs[i]:F1} ms of compiling)");
        parts.Add($"{_bytes[i]} B allocated");
        if (Jit != null && _jitted[i] > 0) parts.Add("compiled: " + string.Join("; ", Jit.Between(_from[i], _to[i])));
        return string.Join(", ", parts);
    }

    /// <summary>The collector's kind and the compiler's start-up settings the run had.</summary>
    public static string Settings()
    {
        static string Knob(string name) => AppContext.GetData(name)?.ToString() ?? "default";
        return $"collector {(GCSettings.IsServerGC ? "server" : "workstation")}, {GCSettings.LatencyMode}; "
            + $"tiered compilation {Knob("System.Runtime.TieredCompilation")}, quick jit {Knob("System.Runtime.TieredCompilation.QuickJit")}, quick jit for loops {Knob("System.Runtime.TieredCompilation.QuickJitForLoops")}, "
            + $"tiered PGO {Knob("System.Runtime.TieredPGO")}, ready to run {Knob("System.Runtime.ReadyToRun")}";
    }
}
