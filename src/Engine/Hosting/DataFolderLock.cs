namespace Stackyard.Engine.Hosting;

/// <summary>
/// Keeps one copy of the game per data folder: an exclusive OS lock on "stackyard.lock" in the folder, held
/// while the game runs. The OS drops the lock with the process, so a crash or a kill never leaves it stale;
/// the empty file itself may stay.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "stackyard.lock";

    FileStream? _file;

    DataFolderLock(FileStream file) { _file = file; }

    /// <summary>Takes the folder, or returns null and says why in <paramref name="why"/>.</summary>
    public static DataFolderLock? TryTake(string dataDirectory, out string why)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None is an exclusive, non-blocking whole-file lock (flock on Unix).
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            why = "";
            return new DataFolderLock(file);
        }
        catch (IOException)
        {
            why = $"the data folder '{dataDirectory}' is in use by another copy of the game";
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            why = $"the data folder '{dataDirectory}' cannot be locked ({ex.Message})";
            return null;
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
