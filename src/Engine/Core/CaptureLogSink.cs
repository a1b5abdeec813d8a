/*
 * Appends log entries to a list that doubles as the lock for each access, so threads can write
 * while another searches; searches are case-sensitive, and a null level matches every level.
 */
namespace Stackyard.Engine.Core;

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class CaptureLogSink : ILogSink
{
    readonly List<LogEntry> _entries = new();

    /// <summary>
    /// Copies under the lock, so a caller can enumerate the result during further writes but won't
    /// see entries added later.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_entries)
        {
            foreach (var e in _entries)
                if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public int Count(string fragment, LogLevel? level = null)
    {
        int n = 0;
        lock (_entries)
        {
            foreach (var e in _entries)
                if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Clear() { lock (_entries) _entries.Clear(); }
}
