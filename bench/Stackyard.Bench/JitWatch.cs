using System.Diagnostics.Tracing;

namespace Stackyard.Bench;

/// <summary>
/// Keeps the name, tier and time of every method the runtime compiles (BENCH_JIT=1), so a slow frame can say
/// which methods were compiled while it ran: the background compiler shares the bench's one core.
/// </summary>
internal sealed class JitWatch : EventListener
{
    readonly List<(DateTime At, string Method)> _compiled = new();
    // The runtime's optimization tiers in the order its events number them; "on a loop" is a hot loop's code
    // compiled again while it runs (on-stack replacement), on the thread that runs it.
    static readonly string[] Tiers = { "tier unknown", "min opts", "optimized", "tier 0", "tier 1", "tier 1 on a loop", "tier 0 instrumented", "tier 1 instrumented" };

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's JIT keyword (0x10) at verbose level carries each method's name.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.Payload == null) return;
        string Field(string name) => e.PayloadNames!.IndexOf(name) is var i and >= 0 ? e.Payload![i]?.ToString() ?? "" : "";
        // The method flags carry the tier in bits 7 to 9.
        string tier = long.TryParse(Field("MethodFlags"), out long flags) ? Tiers[(int)((flags >> 7) & 7)] : "?";
        lock (_compiled) _compiled.Add((e.TimeStamp, $"{Field("MethodNamespace")}.{Field("MethodName")} ({tier})"));
    }

    /// <summary>The methods whose compiling finished between the two times (UTC).</summary>
    public List<string> Between(DateTime from, DateTime to)
    {
        lock (_compiled) return _compiled.Where(c => c.At >= from && c.At <= to).Select(c => c.Method).ToList();
    }
}
