/*
 * Covers the path of a log line from the static Log calls through the current runtime to its
 * sinks: the list kept by the host, a file, and one that throws. Creating a host makes its runtime
 * current, so lines written afterwards reach that host's list. The file tests use temporary paths
 * and remove them in a finally block.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void A_host_captures_the_lines_written_while_its_runtime_is_current()
    {
        using var host = new HeadlessHost();
        Log.Info("hello");
        Log.Warning("careful");
        Log.Error("broken");
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, host.Logs.Entries.Select(e => e.Level));
        Assert.Equal(1, host.Logs.Count("careful", LogLevel.Warning));
        Assert.False(host.Logs.Contains("careful", LogLevel.Error));
    }

    [Fact]
    public void The_file_sink_appends_timestamped_lines_and_moves_an_oversized_file_aside()
    {
        var dir = Path.Combine(Path.GetTempPath(), "stackyard-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither folder on this path exists yet, so the sink has to create them.
            var path = Path.Combine(dir, "nested", "stackyard.log");
            // The block closes the sink before the file is read back.
            using (var sink = new FileLogSink(path))
            {
                sink.Write(new LogEntry(LogLevel.Error, "first"));
                sink.Write(new LogEntry(LogLevel.Info, "second"));
            }
            var lines = File.ReadAllLines(path);
            Assert.EndsWith(" error: first", lines[0]);
            Assert.EndsWith(" second", lines[1]);

            // One byte over the limit. The size matters when the next sink opens: the old file
            // moves to ".old" and the new one holds only the line "fresh".
            File.WriteAllBytes(path, new byte[FileLogSink.MaxBytes + 1]);
            using (var sink = new FileLogSink(path)) sink.Write(new LogEntry(LogLevel.Info, "fresh"));
            Assert.Single(File.ReadAllLines(path));
            Assert.True(File.Exists(path + ".old"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_file_sink_that_cannot_open_stays_quiet()
    {
        var blocker = Path.GetTempFileName(); // a file where the folder should be
        try
        {
            using var sink = new FileLogSink(Path.Combine(blocker, "stackyard.log"));
            Assert.False(sink.IsOpen);
            // Writing to a sink that failed to open must do nothing and must not throw.
            sink.Write(new LogEntry(LogLevel.Info, "nowhere"));
        }
        finally { File.Delete(blocker); }
    }

    sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("console closed");
    }

    [Fact]
    public void A_failing_sink_does_not_stop_the_others()
    {
        using var host = new HeadlessHost();
        // Takes the host's list out and adds it back after the throwing sink, so the line can only
        // arrive if delivery goes on past the exception.
        host.Runtime.RemoveLogSink(host.Logs);
        host.Runtime.AddLogSink(new ThrowingSink());
        host.Runtime.AddLogSink(host.Logs);
        Log.Info("still here");
        Assert.True(host.Logs.Contains("still here"));
    }
}
