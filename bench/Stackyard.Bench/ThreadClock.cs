using System.Runtime.InteropServices;

namespace Stackyard.Bench;

/// <summary>
/// The calling thread's own processor time (Linux: CLOCK_THREAD_CPUTIME_ID), so a slow frame can say whether
/// the game's thread worked through it or waited (for the core, a lock, a compile on another thread).
/// Elsewhere it reads zero and the frame log leaves it out.
/// </summary>
internal static partial class ThreadClock
{
    const int ThreadCpuTime = 3;

    public static readonly bool Available = OperatingSystem.IsLinux() && TryRead(out _);

    /// <summary>Milliseconds of processor time the calling thread has used.</summary>
    public static double Milliseconds => Available && TryRead(out var ms) ? ms : 0;

    static bool TryRead(out double ms)
    {
        ms = 0;
        try
        {
            if (clock_gettime(ThreadCpuTime, out var t) != 0) return false;
            ms = t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
