using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Stackyard.Bench;

/// <summary>
/// Pins the whole process to two cores, the one its main thread runs on and the next: a player's machine of
/// the fewest cores a game is played on, where the game's thread has a core while the runtime's own helpers
/// (the background compiler, the collector's thread, the splash's warm-up) take the other. Every thread the
/// process has is pinned (on Linux a thread's pin covers only that thread, and threads it starts later take
/// it over); with fewer than two cores it stays as it is.
/// </summary>
internal static partial class TwoCorePin
{
    const int MaskWords = 16; // 1024 cores, the size of the C library's cpu_set_t

    /// <summary>Pins the process; says how, for the bench's printout.</summary>
    public static string Pin()
    {
        int count = Environment.ProcessorCount;
        if (count < 2) return "one core, not pinned";
        int first = Math.Clamp(Thread.GetCurrentProcessorId(), 0, count - 1);
        int second = (first + 1) % count;
        if (first >= MaskWords * 64 || second >= MaskWords * 64) return "not pinned (too many cores to name)";
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var mask = new ulong[MaskWords];
                mask[first / 64] |= 1UL << (first % 64);
                mask[second / 64] |= 1UL << (second % 64);
                int pinned = 0;
                foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
                    if (int.TryParse(Path.GetFileName(task), out int tid) && sched_setaffinity(tid, (nint)(MaskWords * sizeof(ulong)), mask) == 0) pinned++;
                return $"the process pinned to cores {first} and {second} ({pinned} threads, and those they start)";
            }
            if (OperatingSystem.IsWindows())
            {
                Process.GetCurrentProcess().ProcessorAffinity = (nint)((1L << first) | (1L << second));
                return $"the process pinned to cores {first} and {second}";
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            return $"not pinned ({ex.Message})";
        }
        return "not pinned (this system cannot pin a process)";
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sched_setaffinity(int pid, nint size, ulong[] mask);
}
