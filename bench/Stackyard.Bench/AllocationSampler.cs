/*
 * Adds up the runtime's allocation samples per type name. Events are enabled as sources are
 * announced, count only while On is set, and Print lists the 25 largest totals.
 */
using System.Diagnostics.Tracing;

namespace Stackyard.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type, to see what a run allocates.</summary>
internal sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, long> _bytes = new();
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        int a = e.PayloadNames.IndexOf("AllocationAmount64");
        var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        // A sample without the amount field counts as 100,000 bytes, so three of them print as 292
        // KB.
        long amount = a >= 0 ? Convert.ToInt64(e.Payload![a]) : 100_000;
        // Events can arrive on any allocating thread, so the lock guards the totals against each
        // other and Print.
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
    }

    public void Print()
    {
        lock (_bytes)
            foreach (var (name, bytes) in _bytes.OrderByDescending(p => p.Value).Take(25))
                Console.WriteLine($"  {bytes / 1024,8} KB  {name}");
    }
}
