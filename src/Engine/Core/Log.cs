namespace Stackyard.Engine.Core;

/// <summary>
/// The engine's log. Process-wide sinks (console, file) hear every line; a runtime's own sinks (a test host's
/// capture) hear the lines written on the thread where that runtime is current.
/// </summary>
public static class Log
{
    static readonly List<ILogSink> Sinks = new();
    static readonly object Gate = new();

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++) WriteTo(Sinks[i], entry);
        }
        var local = Runtime.CurrentOrNull?.LogSinks;
        if (local != null)
            for (int i = 0; i < local.Count; i++) WriteTo(local[i], entry);
    }

    // A sink that fails (a closed console, a full disk) must not turn a log line into a crash.
    static void WriteTo(ILogSink sink, in LogEntry entry)
    {
        try { sink.Write(entry); }
        catch (Exception) { }
    }
}
