namespace Stackyard.Engine.Core;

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
