namespace Stackyard.Engine.Core;

/// <summary>Writes log lines to standard error, so standard output stays free for a tool's own result lines.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        Console.Error.WriteLine(Format(entry));
    }

    public static string Format(in LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => "warning: " + entry.Message,
        LogLevel.Error => "error: " + entry.Message,
        _ => entry.Message,
    };
}

/// <summary>
/// Appends log lines to a file in the data folder, with a timestamp. A file grown past
/// <see cref="MaxBytes"/> is moved to "name.old" when opened, so the log cannot fill the disk over many runs.
/// A file that cannot be opened or written is reported once on standard error; the game goes on without it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 4 * 1024 * 1024;
    StreamWriter? _writer;

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            var info = new FileInfo(full);
            if (info.Exists && info.Length > MaxBytes) File.Move(full, full + ".old", overwrite: true);
            _writer = new StreamWriter(new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"error: log file '{path}' cannot be opened ({ex.Message}); logging to the console only.");
        }
    }

    public string Path { get; }
    public bool IsOpen => _writer != null;

    public void Write(in LogEntry entry)
    {
        if (_writer == null) return;
        try
        {
            _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {ConsoleLogSink.Format(entry)}");
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"error: log file '{Path}' cannot be written ({ex.Message}); logging to the console only.");
            Close();
        }
    }

    public void Dispose() => Close();

    void Close()
    {
        try { _writer?.Dispose(); } catch (IOException) { }
        _writer = null;
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class CaptureLogSink : ILogSink
{
    readonly List<LogEntry> _entries = new();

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
