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
/// either the old or the new file. A file that does not parse is moved aside and the store starts empty.
/// </summary>
public sealed class PrefStore
{
    public const float WriteInterval = 0.5f;

    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, string> _strings = new();
    bool _dirty;
    double _lastWrite = double.NegativeInfinity;

    public PrefStore(string? path)
    {
        Path = path;
        if (path != null) LoadFile(path);
    }

    /// <summary>Where the store lives; null for a store kept in memory.</summary>
    public string? Path { get; }
    public bool IsDirty => _dirty;
    /// <summary>Number of times the file has been written; tests read it.</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _floats.Remove(key); _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _ints.Remove(key); _strings.Remove(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _ints.Remove(key); _floats.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _strings.Count == 0) return;
        _ints.Clear(); _floats.Clear(); _strings.Clear();
        _dirty = true;
    }

    /// <summary>Called once per frame: writes pending changes when the last write is at least half a second old.</summary>
    public void Tick(double realTime)
    {
        if (!_dirty || Path == null) return;
        if (realTime - _lastWrite < WriteInterval) return;
        _lastWrite = realTime;
        Write();
    }

    /// <summary>Writes pending changes now (pause, quit, scene change).</summary>
    public void Flush()
    {
        if (!_dirty) return;
        if (Path == null) { _dirty = false; return; }
        Write();
    }

    /// <summary>The store as the file holds it.</summary>
    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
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
            foreach (var kv in _strings) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    void Write()
    {
        var path = Path!;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
            Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            var bytes = Encoding.UTF8.GetBytes(ToJson());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            _dirty = false;
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the changes in memory and try again at the next tick.
            Log.Error($"Could not save preferences to '{path}': {ex.Message}");
        }
    }

    void LoadFile(string path)
    {
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read preferences from '{path}': {ex.Message}");
            return;
        }
        if (!TryParse(text, out var error))
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            var aside = $"{path}.corrupt-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
            try { File.Move(path, aside); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { aside = "(could not move it: " + ex.Message + ")"; }
            Log.Error($"Preferences file '{path}' is corrupt ({error}); kept it as '{aside}' and started with empty preferences.");
        }
    }

    bool TryParse(string text, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "the top level is not an object"; return false; }
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) { error = $"member '{section.Name}' is not an object"; return false; }
                foreach (var kv in section.Value.EnumerateObject())
                {
                    switch (section.Name)
                    {
                        case "int":
                            if (!kv.Value.TryGetInt32(out var i)) { error = $"int '{kv.Name}' is not a whole number"; return false; }
                            _ints[kv.Name] = i; break;
                        case "float":
                            if (kv.Value.ValueKind != JsonValueKind.Number) { error = $"float '{kv.Name}' is not a number"; return false; }
                            _floats[kv.Name] = kv.Value.GetSingle(); break;
                        case "string":
                            if (kv.Value.ValueKind != JsonValueKind.String) { error = $"string '{kv.Name}' is not a string"; return false; }
                            _strings[kv.Name] = kv.Value.GetString()!; break;
                        default:
                            break; // members from a later version are ignored
                    }
                }
            }
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
    }
}
