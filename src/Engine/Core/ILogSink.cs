/*
 * Receives entries from Log, which swallows whatever a sink throws.
 */
namespace Stackyard.Engine.Core;

public interface ILogSink
{
    /// <summary>
    /// Runs under Log's lock for process-wide sinks.
    /// </summary>
    void Write(in LogEntry entry);
}
