using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tarn.Analytics;

/// <summary>
/// The collector's events on disk, so a closed, killed or offline game loses none it queued. "queue.jsonl" gets
/// one line per event, written to the file before <see cref="Add"/> returns; "sent" holds the number of the last
/// event the collector accepted, replaced in one step (temporary file, flush to disk, rename) after each answer.
/// A start reads both back: what follows "sent" goes again, in order. A line cut short by a kill mid-write is
/// dropped at the next start. Safe to use from the game's thread and the sender's at once.
/// </summary>
public sealed class AnalyticsQueue : IDisposable
{
    public const string QueueFile = "queue.jsonl";
    public const string SentFile = "sent";
    public const string InstallIdFile = "install-id";
    /// <summary>Events kept at most while the collector cannot be reached; later ones are dropped, with one warning.</summary>
    public const int DefaultCapacity = 20_000;

    static readonly JsonWriterOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly object _gate = new();
    readonly List<QueuedEvent> _pending = new();
    readonly string _queuePath, _sentPath;
    FileStream? _stream;
    long _lastSeq, _sentSeq;
    int _acceptedInFile;

    AnalyticsQueue(string folder, int capacity)
    {
        Folder = folder;
        Capacity = capacity;
        _queuePath = Path.Combine(folder, QueueFile);
        _sentPath = Path.Combine(folder, SentFile);
    }

    public string Folder { get; }
    public int Capacity { get; }
    /// <summary>A random id of this installation, kept beside the queue: with each event's number it names the event once.</summary>
    public string InstallId { get; private set; } = "";
    /// <summary>Events refused because the queue was full.</summary>
    public int Dropped { get; private set; }
    /// <summary>Accepted lines are cut out of the file once this many have gathered at its start.</summary>
    internal int CompactAfter { get; set; } = 512;
    public int PendingCount { get { lock (_gate) return _pending.Count; } }
    public long LastSentSeq { get { lock (_gate) return _sentSeq; } }
    /// <summary>Whether noting an accepted event on disk failed at least once.</summary>
    public bool NoteFailed { get; private set; }

    /// <summary>Opens (or makes) the queue in <paramref name="folder"/>; throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public static AnalyticsQueue Open(string folder, int capacity = DefaultCapacity)
    {
        var queue = new AnalyticsQueue(folder, capacity);
        queue.Load();
        return queue;
    }

    /// <summary>
    /// Numbers the event and writes it to the file; false (and nothing kept) when the queue is full or the file
    /// cannot be written.
    /// </summary>
    public bool Add(DateTime time, string id, IReadOnlyList<KeyValuePair<string, string>> parameters, out QueuedEvent? queued)
    {
        lock (_gate)
        {
            queued = null;
            if (_stream == null) return false;
            if (_pending.Count >= Capacity) { Dropped++; return false; }
            var evnt = new QueuedEvent(_lastSeq + 1, time.ToUniversalTime(), id, parameters);
            var bytes = Line(evnt);
            long end = _stream.Length;
            try
            {
                _stream.Write(bytes, 0, bytes.Length);
                _stream.Flush(flushToDisk: true);
            }
            catch (IOException)
            {
                // A half-written line would swallow the next one: cut it off again.
                try { _stream.SetLength(end); } catch (IOException) { }
                throw;
            }
            _lastSeq = evnt.Seq;
            _pending.Add(evnt);
            queued = evnt;
            return true;
        }
    }

    /// <summary>The oldest event the collector has not accepted yet.</summary>
    public bool TryPeek(out QueuedEvent evnt)
    {
        lock (_gate)
        {
            evnt = _pending.Count > 0 ? _pending[0] : null!;
            return _pending.Count > 0;
        }
    }

    /// <summary>
    /// The collector accepted everything up to <paramref name="seq"/>: noted on disk, then it leaves the queue.
    /// When the note cannot be written the events still leave (the collector has them); the next start then
    /// sends them again under the same numbers.
    /// </summary>
    public void Accepted(long seq)
    {
        lock (_gate)
        {
            if (seq <= _sentSeq) return;
            try { WriteSent(seq); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { NoteFailed = true; }
            _sentSeq = seq;
            int gone = 0;
            while (gone < _pending.Count && _pending[gone].Seq <= seq) gone++;
            _pending.RemoveRange(0, gone);
            _acceptedInFile += gone;
            if (_stream != null && (_acceptedInFile >= CompactAfter || (_pending.Count == 0 && _acceptedInFile > 0 && _stream.Length > 64 * 1024)))
                Compact();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }

    void Load()
    {
        Directory.CreateDirectory(Folder);
        InstallId = ReadOrMakeInstallId();
        if (File.Exists(_sentPath) && long.TryParse(File.ReadAllText(_sentPath).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var sent))
            _sentSeq = sent;
        _lastSeq = _sentSeq;
        _stream = new FileStream(_queuePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        var text = ReadAll(_stream);
        int kept = text.LastIndexOf('\n') + 1;
        if (kept < text.Length)
        {
            // The tail after the last line end is an event a kill cut short: it was never queued.
            _stream.SetLength(Encoding.UTF8.GetByteCount(text.AsSpan(0, kept)));
            text = text[..kept];
        }
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!TryRead(line, out var evnt)) continue;
            _lastSeq = Math.Max(_lastSeq, evnt.Seq);
            if (evnt.Seq > _sentSeq) _pending.Add(evnt);
            else _acceptedInFile++;
        }
        _stream.Seek(0, SeekOrigin.End);
    }

    string ReadOrMakeInstallId()
    {
        var path = Path.Combine(Folder, InstallIdFile);
        if (File.Exists(path))
        {
            var id = File.ReadAllText(path).Trim();
            if (Guid.TryParse(id, out _)) return id;
        }
        var made = Guid.NewGuid().ToString("D");
        ReplaceFile(path, made);
        return made;
    }

    static string ReadAll(FileStream stream)
    {
        stream.Seek(0, SeekOrigin.Begin);
        using var reader = new StreamReader(stream, Encoding.UTF8, false, 4096, leaveOpen: true);
        return reader.ReadToEnd();
    }

    void WriteSent(long seq) => ReplaceFile(_sentPath, seq.ToString(CultureInfo.InvariantCulture));

    // The file keeps only what is still to go; the new one replaces it in one step.
    void Compact()
    {
        var tmp = _queuePath + ".tmp";
        try { WriteCompacted(tmp); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The long file still reads right; it is cut another time.
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _stream ??= new FileStream(_queuePath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            _stream.Seek(0, SeekOrigin.End);
        }
    }

    void WriteCompacted(string tmp)
    {
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            foreach (var evnt in _pending)
            {
                var bytes = Line(evnt);
                fs.Write(bytes, 0, bytes.Length);
            }
            fs.Flush(flushToDisk: true);
        }
        _stream!.Dispose();
        _stream = null;
        File.Move(tmp, _queuePath, overwrite: true);
        _stream = new FileStream(_queuePath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        _stream.Seek(0, SeekOrigin.End);
        _acceptedInFile = 0;
    }

    static void ReplaceFile(string path, string text)
    {
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    static byte[] Line(QueuedEvent evnt)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, LineOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("seq", evnt.Seq);
            w.WriteString("time", evnt.Time.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("id", evnt.Id);
            w.WriteStartObject("parameters");
            foreach (var p in evnt.Parameters) w.WriteString(p.Key ?? "", p.Value ?? "");
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    static bool TryRead(string line, out QueuedEvent evnt)
    {
        evnt = null!;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var parameters = new List<KeyValuePair<string, string>>();
            foreach (var p in root.GetProperty("parameters").EnumerateObject()) parameters.Add(new(p.Name, p.Value.GetString() ?? ""));
            var time = DateTime.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();
            evnt = new QueuedEvent(root.GetProperty("seq").GetInt64(), time, root.GetProperty("id").GetString() ?? "", parameters);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { return false; }
    }
}
