namespace Stackyard.Engine.Tests;

/// <summary>
/// Measures what a piece of work allocates on this thread. The runtime itself sometimes allocates a little on
/// a thread while it recompiles hot methods, so the work is measured a few times: a steady allocation shows in
/// every round, the runtime's only in some.
/// </summary>
internal static class Allocations
{
    public static long Fewest(Action work, int rounds = 3)
    {
        long fewest = long.MaxValue;
        for (int r = 0; r < rounds && fewest > 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
