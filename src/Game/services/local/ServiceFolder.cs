using Stackyard.Engine.Core;

namespace Tarn.Local;

/// <summary>
/// The "services" folder inside the data folder, where the local stand-ins of the outside services keep what
/// they were sent. Each append goes to the end of its file whole or not at all (<see cref="LineFile"/>) and is
/// flushed, so a closed window loses nothing already sent and a full disk leaves no half line; a file that would
/// grow past <see cref="SizeCap"/> is moved to "name.1.ext" (replacing an older one) and started afresh. A
/// folder that cannot be written is reported once; the records are then dropped, the game goes on, and the
/// appends take up again by themselves once they can.
/// </summary>
public sealed class ServiceFolder
{
    public const string FolderName = "services";
    public const long DefaultSizeCap = 1024 * 1024;
    const string ProbeName = ".write-check";

    readonly object _gate = new();
    bool _reported;

    public ServiceFolder(string? dataDirectory)
    {
        DataDirectory = dataDirectory;
        Path = dataDirectory == null ? null : System.IO.Path.Combine(dataDirectory, FolderName);
    }

    public string? DataDirectory { get; }
    /// <summary>The folder, or none when the runtime has no data folder.</summary>
    public string? Path { get; }
    public long SizeCap { get; set; } = DefaultSizeCap;
    /// <summary>Opens a file of the folder for reading and writing; tests hand in a stream of their own.</summary>
    public Func<string, Stream> OpenFile { get; set; } = LineFile.Open;

    /// <summary>Full path of one of the folder's files, or none without a data folder.</summary>
    public string? FileOf(string fileName) => Path == null ? null : System.IO.Path.Combine(Path, fileName);

    /// <summary>The rotated copy of a file: "cloud-analytics.jsonl" becomes "cloud-analytics.1.jsonl".</summary>
    public static string RotatedName(string fileName) =>
        System.IO.Path.GetFileNameWithoutExtension(fileName) + ".1" + System.IO.Path.GetExtension(fileName);

    /// <summary>
    /// Appends <paramref name="text"/> to the file and flushes it; false when it could not be written. Only the
    /// first failure is logged (from the main thread), so a read-only folder costs one line, not one per event.
    /// </summary>
    public bool Append(string fileName, string text, bool logFailure = true)
    {
        lock (_gate)
        {
            if (!TryAppend(fileName, text, out var problem))
            {
                if (logFailure && !_reported)
                {
                    _reported = true;
                    Log.Warning($"[PROVIDER] {problem}; the outside-service records are not kept and the game goes on.");
                }
                return false;
            }
            // Writing works again (room came back on the disk): a later failure is worth a line of its own.
            if (_reported && logFailure)
            {
                _reported = false;
                Log.Info($"[PROVIDER] '{FileOf(fileName)}' is written again; the records meanwhile are missing.");
            }
            return true;
        }
    }

    /// <summary>Whether the folder can be written: creates it, writes and removes a probe file. Safe off the main thread.</summary>
    public bool CanWrite(out string problem)
    {
        if (Path == null || DataDirectory == null) { problem = "there is no data folder"; return false; }
        try
        {
            if (!Directory.Exists(DataDirectory)) { problem = $"the data folder '{DataDirectory}' does not exist"; return false; }
            Directory.CreateDirectory(Path);
            var probe = System.IO.Path.Combine(Path, ProbeName);
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"'{Path}' cannot be written: {ex.Message}";
            return false;
        }
    }

    bool TryAppend(string fileName, string text, out string problem)
    {
        problem = "";
        if (Path == null || DataDirectory == null) { problem = "There is no data folder"; return false; }
        var file = System.IO.Path.Combine(Path, fileName);
        try
        {
            // The data folder itself is never made here: a folder that went away stays away.
            if (!Directory.Exists(DataDirectory)) { problem = $"The data folder '{DataDirectory}' does not exist"; return false; }
            Directory.CreateDirectory(Path);
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            var info = new FileInfo(file);
            if (info.Exists && info.Length > 0 && info.Length + bytes.Length > SizeCap)
                File.Move(file, System.IO.Path.Combine(Path, RotatedName(fileName)), overwrite: true);
            using var stream = OpenFile(file);
            // A torn end (a kill in the middle of a write, or a cut that failed on a full disk) goes first.
            LineFile.MendTornEnd(stream);
            if (LineFile.TryAppend(stream, bytes, out var why, out _)) return true;
            problem = $"Cannot write '{file}': {why}";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"Cannot write '{file}': {ex.Message}";
            return false;
        }
    }
}
