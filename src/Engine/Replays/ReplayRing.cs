using System.Buffers.Binary;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;

namespace Stackyard.Engine.Replays;

/// <summary>
/// Keeps the last minutes of play in the data folder: the input goes into one of two ring files, and once that
/// one holds <see cref="SegmentSeconds"/> of play the other is started afresh from the save of that moment, so
/// the two together always hold at least the last ten minutes. A press of the save key copies both, closed as
/// whole replays, beside the screenshots ("replay-&lt;time&gt;-1.replay" the older, "-2" the newer).
/// The first file of a session starts from the save the game started with, so it repeats that run frame for
/// frame; a later one starts from the save of its moment, which holds the world's goods but not where
/// everyone stood.
/// </summary>
public sealed class ReplayRing : IDisposable
{
    public const double SegmentSeconds = 600;
    static readonly string[] Names = { "replay-ring-0.replay", "replay-ring-1.replay" };

    readonly Runtime _runtime;
    readonly string _folder;
    readonly Func<ReplayHeader> _header;
    readonly Func<Key> _saveKey;
    InputRecorder? _recorder;
    int _current;
    bool _hasOlder;

    ReplayRing(Runtime runtime, string folder, Func<ReplayHeader> header, Func<Key> saveKey)
    {
        _runtime = runtime;
        _folder = folder;
        _header = header;
        _saveKey = saveKey;
    }

    /// <summary>Starts keeping the ring; <paramref name="firstHeader"/> is the run's start (its save as the game read it).</summary>
    public static ReplayRing? Start(Runtime runtime, string folder, ReplayHeader firstHeader, Func<ReplayHeader> laterHeader, Func<Key> saveKey)
    {
        var ring = new ReplayRing(runtime, folder, laterHeader, saveKey);
        try
        {
            foreach (var name in Names) File.Delete(Path.Combine(folder, name));
            ring._recorder = InputRecorder.Start(runtime, ring.Open(0), firstHeader);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[REPLAY] The last minutes of play are not kept: {ex.Message}");
            return null;
        }
        ring._recorder.FrameEnded = ring.AfterFrame;
        return ring;
    }

    public string CurrentPath => Path.Combine(_folder, Names[_current]);

    void AfterFrame()
    {
        if (_runtime.Input.GetKeyDown(_saveKey())) Save();
        if (_recorder!.Seconds >= SegmentSeconds) Roll();
    }

    /// <summary>Copies the ring beside the screenshots as one or two whole replays; the paths written, oldest first.</summary>
    public List<string> Save()
    {
        var written = new List<string>();
        try
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff");
            int part = 1;
            if (_hasOlder) written.Add(Close(Names[1 - _current], Path.Combine(_folder, $"replay-{stamp}-{part++}.replay"), frames: null));
            written.Add(Close(Names[_current], Path.Combine(_folder, $"replay-{stamp}-{part}.replay"), _recorder!.Frames));
            Log.Info($"[REPLAY] The last minutes of play are saved in {string.Join(" and ", written)}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[REPLAY] The last minutes of play could not be saved: {ex.Message}");
        }
        return written;
    }

    // The older file already ends with its end record; the one being written gets one on its copy.
    string Close(string name, string to, int? frames)
    {
        if (frames != null) _recorder!.Flush();
        File.Copy(Path.Combine(_folder, name), to, overwrite: true);
        if (frames is int n)
        {
            using var f = new FileStream(to, FileMode.Append, FileAccess.Write);
            Span<byte> end = stackalloc byte[5];
            end[0] = (byte)ReplayTag.End;
            BinaryPrimitives.WriteInt32LittleEndian(end[1..], n);
            f.Write(end);
        }
        return to;
    }

    void Roll()
    {
        try
        {
            int next = 1 - _current;
            _recorder!.Restart(Open(next), _header());
            _current = next;
            _hasOlder = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[REPLAY] The ring could not start its next file: {ex.Message}");
        }
    }

    Stream Open(int index) => new FileStream(Path.Combine(_folder, Names[index]), FileMode.Create, FileAccess.Write, FileShare.Read);

    public void Dispose()
    {
        _recorder?.Finish();
        _recorder = null;
    }
}
