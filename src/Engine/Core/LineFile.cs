namespace Stackyard.Engine.Core;

/// <summary>
/// A file that grows by whole lines: the log and the services' JSON-lines files. A line that cannot be written
/// whole (a full disk takes only part of it) is cut off again, so a reader never finds half a line, and the
/// next line is tried afresh: writing resumes by itself once there is room. A torn end that could not be cut
/// (the cut failed too, or the process died in the middle of a write) is mended before the next line and when
/// the file is opened.
/// </summary>
public static class LineFile
{
    const int ScanChunk = 4096;

    /// <summary>Opens (or creates) a line file for reading and writing, unbuffered, so each line is handed to the system whole.</summary>
    public static Stream Open(string path) =>
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);

    /// <summary>
    /// Writes <paramref name="line"/> (whole lines, ending in a line feed) at the end of the stream and flushes
    /// it. On a failure the stream is cut back to where it ended before, and false says why; the torn flag tells
    /// whether even the cut failed, so the caller mends the end (<see cref="MendTornEnd"/>) before the next line.
    /// </summary>
    public static bool TryAppend(Stream stream, ReadOnlySpan<byte> line, out string problem, out bool torn)
    {
        torn = false;
        long before;
        try
        {
            before = stream.Seek(0, SeekOrigin.End);
        }
        catch (IOException ex)
        {
            problem = ex.Message;
            return false;
        }
        try
        {
            stream.Write(line);
            stream.Flush();
            problem = "";
            return true;
        }
        catch (IOException ex)
        {
            problem = ex.Message;
        }
        try
        {
            stream.SetLength(before);
            stream.Flush();
        }
        catch (IOException)
        {
            torn = true;
        }
        return false;
    }

    /// <summary>Cuts everything after the last line feed off the stream; returns the number of bytes cut.</summary>
    public static long MendTornEnd(Stream stream)
    {
        long length = stream.Length;
        if (length == 0) return 0;
        stream.Seek(length - 1, SeekOrigin.Begin);
        if (stream.ReadByte() == '\n') return 0;   // the usual case: one byte read
        var buffer = new byte[ScanChunk];
        long end = length;
        while (end > 0)
        {
            int count = (int)Math.Min(ScanChunk, end);
            stream.Seek(end - count, SeekOrigin.Begin);
            stream.ReadExactly(buffer, 0, count);
            int lastFeed = Array.LastIndexOf(buffer, (byte)'\n', count - 1, count);
            if (lastFeed >= 0)
            {
                long keep = end - count + lastFeed + 1;
                if (keep == length) return 0;
                stream.SetLength(keep);
                stream.Flush();
                return length - keep;
            }
            end -= count;
        }
        stream.SetLength(0);
        stream.Flush();
        return length;
    }
}
