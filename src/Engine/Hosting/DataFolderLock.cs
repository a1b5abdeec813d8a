namespace Stackyard.Engine.Hosting;

/// <summary>
/// Keeps one copy of the game per data folder: an exclusive OS lock on "stackyard.lock" in the folder, held
/// while the game runs. The OS drops the lock with the process, so a crash or a kill never leaves it stale;
/// the empty file itself may stay.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "stackyard.lock";

    // The lock held by another process: EWOULDBLOCK on Linux (11) and macOS (35), a sharing violation on Windows.
    static bool IsHeldElsewhere(IOException ex) => ex.HResult is 11 or 35 || (ex.HResult & 0xFFFF) == 32;

    FileStream? _file;

    DataFolderLock(FileStream? file) { _file = file; }

    /// <summary>
    /// Takes the folder, or returns null when another copy holds it, saying so in <paramref name="why"/>. A folder
    /// where no lock file can be made (read-only) is not refused: the game runs, and says its progress is not
    /// saved; <see cref="Held"/> is false then.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDirectory, out string why)
    {
        var path = Path.Combine(dataDirectory, FileName);
        why = "";
        try
        {
            // FileShare.None is an exclusive, non-blocking whole-file lock (flock on Unix).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            why = $"the data folder '{dataDirectory}' is in use by another copy of the game";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = $"the data folder '{dataDirectory}' cannot be locked ({ex.Message})";
            return new DataFolderLock(null);
        }
    }

    /// <summary>Whether this copy holds the folder's lock.</summary>
    public bool Held => _file != null;

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
