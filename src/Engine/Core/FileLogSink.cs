using System.Text;

namespace Stackyard.Engine.Core;

/// <summary>
/// Appends log lines to a file in the data folder, with a timestamp. A file grown past
/// <see cref="MaxBytes"/> is moved to "name.old" when opened, so the log cannot fill the disk over many runs.
/// Each line is written whole or not at all (<see cref="LineFile"/>): a line the disk has no room for is
/// dropped, said once on standard error, and the log goes on by itself once there is room, starting with a line
/// that counts what was dropped. A half line left by a crash is cut off when the file is opened. A file that
/// cannot be opened is reported once on standard error; the game goes on without it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 4 * 1024 * 1024;

    readonly object _gate = new();
    Stream? _stream;
    bool _torn;
    long _dropped;

    public FileLogSink(string path) : this(path, null) { }

    /// <param name="open">Opens the file for reading and writing; tests hand in a stream of their own.</param>
    public FileLogSink(string path, Func<string, Stream>? open)
    {
        Path = path;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            var info = new FileInfo(full);
            if (info.Exists && info.Length > MaxBytes) File.Move(full, full + ".old", overwrite: true);
            _stream = (open ?? LineFile.Open)(full);
            LineFile.MendTornEnd(_stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A torn end that cannot be cut now is cut before the first line.
            if (_stream != null) _torn = true;
            else Console.Error.WriteLine($"error: log file '{path}' cannot be opened ({ex.Message}); logging to the console only.");
        }
    }

    public string Path { get; }
    public bool IsOpen => _stream != null;

    public void Write(in LogEntry entry)
    {
        string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {ConsoleLogSink.Format(entry)}\n";
        lock (_gate)
        {
            if (_stream == null) return;
            try
            {
                if (_torn)
                {
                    LineFile.MendTornEnd(_stream);
                    _torn = false;
                }
                if (_dropped > 0 && !Append($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} warning: {_dropped} log line(s) could not be written for want of room and are missing here.\n"))
                {
                    _dropped++;
                    return;
                }
                _dropped = 0;
                if (!Append(line)) _dropped++;
            }
            catch (IOException)
            {
                _torn = true;
                _dropped++;
            }
            catch (ObjectDisposedException)
            {
                _stream = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _stream?.Dispose(); } catch (IOException) { }
            _stream = null;
        }
    }

    bool Append(string text)
    {
        if (LineFile.TryAppend(_stream!, Encoding.UTF8.GetBytes(text), out var problem, out bool torn))
            return true;
        _torn = torn;
        // Once per stretch of failures: the first line dropped says so, the line after them counts them.
        if (_dropped == 0)
            Console.Error.WriteLine($"error: log file '{Path}' cannot be written ({problem}); its lines are dropped until it can be.");
        return false;
    }
}
