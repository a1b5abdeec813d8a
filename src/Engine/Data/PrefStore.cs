using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Data;

/// <summary>
/// The preference store: ints, floats and strings under string keys, kept in one file
/// (<c>{"int":{...},"float":{...},"string":{...}}</c>). A key holds one value of one type; setting it in another
/// type replaces it. Writes are coalesced (at most one every half second, and at once on <see cref="Flush"/>)
/// and atomic: a temporary file is written, flushed to disk and renamed over the old one, so a crash leaves
/// either the old or the new file. A file that is not JSON is moved aside and the store starts empty; a file
/// with a few bad values keeps every readable entry and each bad value's text under "{key}.corrupt-{time}".
/// Before every write the <see cref="BeforeWrite"/> handlers bring their values up to date, so the file always
/// holds the state of one moment rather than values refreshed at different times. Given the game's version, the
/// store notes it under <see cref="VersionKey"/> at every write, and keeps a copy of a file a newer version wrote
/// before this one writes over it.
/// </summary>
public sealed class PrefStore
{
    public const float WriteInterval = 0.5f;
    /// <summary>The version of the game that last wrote the file.</summary>
    public const string VersionKey = "savedByVersion";

    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, string> _strings = new();
    // Texts given as UTF-8 (the saved records, many times a minute), kept as bytes until someone reads them: a
    // key is in at most one of the four.
    readonly Dictionary<string, Utf8Text> _utf8 = new();
    readonly List<Action> _beforeWrite = new();
    Action[] _round = Array.Empty<Action>();
    bool _dirty;
    bool _writeFailing;
    bool _inBeforeWrite;
    double _now;
    double _lastWrite = double.NegativeInfinity;
    readonly string? _appVersion;

    /// <param name="path">The file, or null for a store kept in memory.</param>
    /// <param name="appVersion">The running game's version, noted in the file; null keeps no version (tests).</param>
    public PrefStore(string? path, string? appVersion = null)
    {
        Path = path;
        _appVersion = appVersion;
        if (path != null) LoadFile(path);
    }

    /// <summary>Where the store lives; null for a store kept in memory.</summary>
    public string? Path { get; }
    public bool IsDirty => _dirty;
    /// <summary>
    /// True when the file on disk could neither be read nor moved aside: the store then never writes, so the
    /// player's old file is not replaced by defaults.
    /// </summary>
    public bool IsReadOnly { get; private set; }
    /// <summary>Why progress is not being saved right now, or null while saves work.</summary>
    public string? SaveProblem { get; private set; }
    /// <summary>Raised once when saving stops working (again), with the reason.</summary>
    public event Action<string>? SaveProblemFound;
    /// <summary>
    /// What to tell the player when the file was written by a newer version and a copy of it was kept aside
    /// (where), or null. Set while loading, before any write.
    /// </summary>
    public string? NewerSaveNotice { get; private set; }
    /// <summary>Where the copy of a newer version's file was kept, or null.</summary>
    public string? NewerSaveCopy { get; private set; }
    /// <summary>Number of times the file has been written; tests read it.</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// Runs before every write of the file (coalesced, pause, quit, scene change), in the order of subscription;
    /// handlers set their current values into the store. Added and removed by the owners of saved state.
    /// </summary>
    public event Action BeforeWrite
    {
        add { if (value != null) _beforeWrite.Add(value); }
        remove { if (value != null) _beforeWrite.Remove(value); }
    }

    /// <summary>
    /// Runs after every successful write of the file (and after a flush of a store kept in memory), once the
    /// file holds the values the <see cref="BeforeWrite"/> handlers brought up to date.
    /// </summary>
    public event Action? Written;

    /// <summary>
    /// Asks for a write at the next tick (coalesced like any change) without setting a value: for owners whose
    /// state changed and who bring it into the store in their <see cref="BeforeWrite"/> handler.
    /// </summary>
    public void RequestWrite() => _dirty = true;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key) || _utf8.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var v) ? v : defaultValue;

    bool TryGetString(string key, out string value)
    {
        if (_strings.TryGetValue(key, out value!)) return true;
        if (!_utf8.TryGetValue(key, out var text)) return false;
        value = text.String;
        return true;
    }

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _floats.Remove(key); _strings.Remove(key); _utf8.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _ints.Remove(key); _strings.Remove(key); _utf8.Remove(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        if (_utf8.TryGetValue(key, out var text))
        {
            if (text.Is(value)) return;
            _utf8.Remove(key);
        }
        _ints.Remove(key); _floats.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    /// <summary>
    /// The same as <see cref="SetString"/> with the text given as UTF-8 (valid UTF-8, as a JSON writer makes it):
    /// the bytes are copied into a buffer the key keeps, so setting the same or another text makes no new string.
    /// </summary>
    public void SetUtf8(string key, ReadOnlySpan<byte> value)
    {
        if (_utf8.TryGetValue(key, out var text))
        {
            if (text.Bytes.SequenceEqual(value)) return;
        }
        else
        {
            if (_strings.TryGetValue(key, out var old) && Utf8Text.Same(value, old)) return;
            _ints.Remove(key); _floats.Remove(key); _strings.Remove(key);
            _utf8[key] = text = new Utf8Text();
        }
        text.Set(value);
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key) | _utf8.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _strings.Count + _utf8.Count == 0) return;
        _ints.Clear(); _floats.Clear(); _strings.Clear(); _utf8.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Copies the string under <paramref name="key"/> to a new key "{key}.corrupt-{timestamp}" and logs why,
    /// so a saved text that no longer reads can be replaced by defaults without losing it. Returns the new key,
    /// or null when there is no string to keep.
    /// </summary>
    public string? KeepAside(string key, string reason)
    {
        if (!TryGetString(key, out var text)) return null;
        var aside = AsideKey(key);
        SetString(aside, text);
        Log.Error($"Saved value '{key}' does not read ({reason}); kept it as '{aside}'.");
        return aside;
    }

    /// <summary>Called once per frame: writes pending changes when the last write is at least half a second old.</summary>
    public void Tick(double realTime)
    {
        _now = realTime;
        if (!_dirty || Path == null) return;
        if (realTime - _lastWrite < WriteInterval) return;
        _lastWrite = realTime;
        RunBeforeWrite();
        Write();
    }

    /// <summary>
    /// Brings every saved value up to date and writes now (pause, quit, scene change). The handlers run even
    /// when nothing is pending, since the state they keep may have changed without a write being asked for.
    /// </summary>
    public void Flush()
    {
        RunBeforeWrite();
        if (!_dirty) return;
        if (Path == null) { _dirty = false; RaiseWritten(); return; }
        _lastWrite = _now;
        Write();
    }

    void RaiseWritten()
    {
        try { Written?.Invoke(); }
        catch (Exception ex) { Log.Error($"Preferences: a handler after the write failed: {ex.Message}"); }
    }

    void RunBeforeWrite()
    {
        // A handler that asks for a save of its own must not start the round again.
        if (_inBeforeWrite) return;
        _inBeforeWrite = true;
        try
        {
            // A copy: a handler may subscribe or unsubscribe others while the round runs. It is kept between
            // rounds (one round runs at a time), since a round comes twice a second while the game changes.
            int count = _beforeWrite.Count;
            if (_round.Length < count) _round = new Action[Math.Max(count, 2 * _round.Length)];
            _beforeWrite.CopyTo(_round);
            for (int i = 0; i < count; i++)
            {
                var handler = _round[i];
                try { handler(); }
                catch (Exception ex) { Log.Error($"Bringing saved state up to date before a write failed in {handler.Method.DeclaringType?.Name}.{handler.Method.Name}: {ex.Message}"); }
            }
            Array.Clear(_round, 0, count);
        }
        finally { _inBeforeWrite = false; }
    }

    /// <summary>The store as the file holds it.</summary>
    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, JsonOptions)) WriteJson(w);
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    static readonly JsonWriterOptions JsonOptions = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // The file's text is built in one buffer kept between writes: the store writes up to twice a second for
    // the whole session, and a fresh text, string and byte copy each time added up.
    // The writer writes straight into it: a writer over a stream keeps a buffer of its own and copies.
    ArrayBufferWriter<byte>? _buffer;
    Utf8JsonWriter? _writer;

    void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteStartObject("int");
        foreach (var kv in _ints) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject("float");
        foreach (var kv in _floats)
        {
            if (float.IsFinite(kv.Value)) w.WriteNumber(kv.Key, kv.Value);
            else w.WriteNumber(kv.Key, 0);
        }
        w.WriteEndObject();
        w.WriteStartObject("string");
        foreach (var kv in _strings) WriteLongString(w, kv.Key, kv.Value);
        foreach (var kv in _utf8) WriteLongString(w, kv.Key, kv.Value.Bytes);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    // The writer asks for room for the worst escaping of a whole value at once (many times its length), so a
    // saved record of a few kilobytes written in one piece would keep growing the kept buffer. In pieces it asks
    // for a piece's worth; a surrogate pair split between two pieces is joined by the writer.
    const int StringPiece = 1024;

    static void WriteLongString(Utf8JsonWriter w, string key, ReadOnlySpan<byte> value)
    {
        if (value.Length <= StringPiece)
        {
            w.WriteString(key, value);
            return;
        }
        w.WritePropertyName(key);
        while (value.Length > StringPiece)
        {
            w.WriteStringValueSegment(value[..StringPiece], isFinalSegment: false);
            value = value[StringPiece..];
        }
        w.WriteStringValueSegment(value, isFinalSegment: true);
    }

    static void WriteLongString(Utf8JsonWriter w, string key, string value)
    {
        if (value.Length <= StringPiece)
        {
            w.WriteString(key, value);
            return;
        }
        w.WritePropertyName(key);
        var rest = value.AsSpan();
        while (rest.Length > StringPiece)
        {
            w.WriteStringValueSegment(rest[..StringPiece], isFinalSegment: false);
            rest = rest[StringPiece..];
        }
        w.WriteStringValueSegment(rest, isFinalSegment: true);
    }

    void Write()
    {
        var path = Path!;
        if (IsReadOnly) return;
        // Through a link, the file it points at is replaced, not the link.
        var real = RealPath(path);
        if (real != _real) (_real, _tmp, _dir) = (real, real + ".tmp", System.IO.Path.GetDirectoryName(real)!);
        var tmp = _tmp!;
        bool tmpMade = false;
        try
        {
            var dir = _dir!;
            // Asked first: making a folder that is there already still builds its description.
            if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
            if (Directory.Exists(real)) throw new IOException($"'{path}' is a folder, not a file");
            if (_appVersion != null) NoteVersion(_appVersion);
            _buffer ??= new ArrayBufferWriter<byte>(16 * 1024);
            _buffer.ResetWrittenCount();
            if (_writer == null) _writer = new Utf8JsonWriter(_buffer, JsonOptions);
            else _writer.Reset(_buffer);
            WriteJson(_writer);
            // A bare handle, not a stream: the file is written whole in one call, every half second at most.
            using (var file = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tmpMade = true;
                RandomAccess.Write(file, _buffer.WrittenSpan, 0);
                RandomAccess.FlushToDisk(file);
            }
            // rename(2) replaces the old file in one step: a crash leaves the old file or the new one.
            File.Move(tmp, real, overwrite: true);
            tmpMade = false;
            _dirty = false;
            WriteCount++;
            if (_writeFailing) Log.Info($"Preferences saved to '{path}' again.");
            _writeFailing = false;
            SaveProblem = null;
            RaiseWritten();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A half-made temporary file must not stay behind beside the player's file.
            if (tmpMade) TryDelete(tmp);
            // Keep the changes in memory and try again at the next tick; say so once, not every half second.
            if (!_writeFailing) ReportSaveProblem($"cannot write '{path}': {ex.Message}");
            _writeFailing = true;
        }
    }

    void NoteVersion(string version)
    {
        if (_strings.TryGetValue(VersionKey, out var old) && old == version) return;
        _ints.Remove(VersionKey); _floats.Remove(VersionKey); _utf8.Remove(VersionKey);
        _strings[VersionKey] = version;
    }

    /// <summary>
    /// A file a newer version wrote may hold what this version does not know; it is copied aside before the
    /// first write. A copy that cannot be made leaves the file alone: the store then does not write.
    /// </summary>
    void KeepNewerVersionsFile(string path, string savedBy, string running)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var aside = $"{path}.from-{Sanitize(savedBy)}-{stamp}";
        for (int i = 2; File.Exists(aside); i++) aside = $"{path}.from-{Sanitize(savedBy)}-{stamp}-{i}";
        try
        {
            File.Copy(path, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            IsReadOnly = true;
            ReportSaveProblem($"'{path}' was written by version {savedBy}, newer than this version {running}, and no copy of it could be kept ({ex.Message})", "the game leaves it untouched");
            return;
        }
        NewerSaveCopy = aside;
        NewerSaveNotice = $"This save was written by a newer version of the game ({savedBy}); version {running} kept a copy of it as '{System.IO.Path.GetFileName(aside)}' and saves over the original.";
        Log.Warning($"Preferences file '{path}' was written by version {savedBy}, newer than this version {running}; kept a copy as '{aside}' before writing over it.");
    }

    // A version text comes from the file: only its plain characters go into a file name.
    static string Sanitize(string text)
    {
        var chars = text.Where(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '+').Take(32).ToArray();
        return chars.Length == 0 ? "unknown" : new string(chars);
    }

    void ReportSaveProblem(string reason, string? detail = null)
    {
        SaveProblem = reason;
        Log.Error(detail == null ? $"Progress is not being saved: {reason}" : $"Progress is not being saved: {reason}; {detail}.");
        try { SaveProblemFound?.Invoke(reason); }
        catch (Exception ex) { Log.Error($"Preferences: a save-problem handler failed: {ex.Message}"); }
    }

    // Asked at every write (a link may be made or changed meanwhile); the names built from it are kept while
    // it stays the same.
    string? _real, _tmp, _dir;

    static string RealPath(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        try { return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full; }
        catch (IOException) { return full; }   // a loop of links: the write fails and says so
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    void LoadFile(string path)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(RealPath(path)))
        {
            IsReadOnly = true;
            ReportSaveProblem($"'{path}' is a folder, not a file", "the game starts with empty preferences and leaves it alone");
            return;
        }
        if (info.LinkTarget != null && !File.Exists(RealPath(path)))
        {
            // A link to nothing may point at the player's real saves on a drive that is not there now.
            IsReadOnly = true;
            ReportSaveProblem($"'{path}' is a link to '{info.LinkTarget}', which does not exist", "the game starts with empty preferences and leaves the link alone");
            return;
        }
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Starting empty and saving later would replace the player's file with defaults.
            IsReadOnly = true;
            ReportSaveProblem($"'{path}' cannot be read ({ex.Message})", "the game starts with empty preferences and leaves the file untouched");
            return;
        }
        if (!TryParse(text, out var error))
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear(); _utf8.Clear();
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var aside = $"{path}.corrupt-{stamp}";
            for (int i = 2; File.Exists(aside); i++) aside = $"{path}.corrupt-{stamp}-{i}";
            try
            {
                File.Move(path, aside);
                Log.Error($"Preferences file '{path}' is corrupt ({error}); kept it as '{aside}' and started with empty preferences.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                IsReadOnly = true;
                Log.Error($"Preferences file '{path}' is corrupt ({error}) and could not be moved aside ({ex.Message}); started with empty preferences that will not be saved.");
                ReportSaveProblem($"'{path}' is corrupt and cannot be moved aside ({ex.Message})");
            }
            return;
        }
        if (_appVersion != null && _strings.TryGetValue(VersionKey, out var savedBy) && VersionOrder.IsNewer(savedBy, _appVersion))
            KeepNewerVersionsFile(path, savedBy, _appVersion);
    }

    bool TryParse(string text, out string error)
    {
        error = "";
        var bad = new List<(string Section, string Key, string Raw, string Why)>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "the top level is not an object"; return false; }
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Name is not ("int" or "float" or "string")) continue; // members from a later version are ignored
                if (section.Value.ValueKind != JsonValueKind.Object) { error = $"member '{section.Name}' is not an object"; return false; }
                foreach (var kv in section.Value.EnumerateObject())
                {
                    string? why = ReadEntry(section.Name, kv);
                    if (why != null) bad.Add((section.Name, kv.Name, kv.Value.GetRawText(), why));
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear(); _utf8.Clear();
            error = ex.Message;
            return false;
        }
        // One bad value costs only itself: every readable entry stays, the bad one is kept under a new key.
        foreach (var (section, key, raw, why) in bad)
        {
            var aside = AsideKey(key);
            _strings[aside] = raw;
            _dirty = true;
            Log.Error($"Preference '{key}' in '{Path}' does not read ({section} {why}: {Shorten(raw)}); kept its text as '{aside}' and left the key unset.");
        }
        return true;
    }

    /// <summary>Stores one entry of a section; returns why it cannot, or null.</summary>
    string? ReadEntry(string section, JsonProperty kv)
    {
        switch (section)
        {
            case "int":
                if (kv.Value.ValueKind != JsonValueKind.Number || !kv.Value.TryGetInt32(out var i)) return "value is not a whole number between -2147483648 and 2147483647";
                _ints[kv.Name] = i;
                return null;
            case "float":
                if (kv.Value.ValueKind != JsonValueKind.Number || !float.IsFinite(kv.Value.GetSingle())) return "value is not a finite number";
                _floats[kv.Name] = kv.Value.GetSingle();
                return null;
            default:
                if (kv.Value.ValueKind != JsonValueKind.String) return "value is not a string";
                _strings[kv.Name] = kv.Value.GetString()!;
                return null;
        }
    }

    string AsideKey(string key)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var aside = $"{key}.corrupt-{stamp}";
        for (int i = 2; HasKey(aside); i++) aside = $"{key}.corrupt-{stamp}-{i}";
        return aside;
    }

    static string Shorten(string raw) => raw.Length <= 80 ? raw : raw[..77] + "...";
}
