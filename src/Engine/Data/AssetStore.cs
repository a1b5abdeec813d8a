using System.Text.Json;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Data;

/// <summary>
/// Loads templates, configuration assets and scenes by path (relative to the content root, without the
/// ".json" extension) and keeps each loaded one for the life of the runtime. A file that does not load is
/// reported once with its file and JSON path; the caller gets null and the game goes on.
/// </summary>
public sealed class AssetStore
{
    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _failed = new(StringComparer.Ordinal);
    readonly List<string> _addedThisLoad = new();
    string _root;
    int _depth;

    public AssetStore(Runtime? runtime, string? root = null)
    {
        Runtime = runtime;
        _root = NormalizeRoot(root ?? DefaultRoot);
    }

    /// <summary>"Content" beside the running program, where the game's content is copied at build.</summary>
    public static string DefaultRoot => System.IO.Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The runtime that copies of templates join; null for a store that only checks content.</summary>
    public Runtime? Runtime { get; }

    /// <summary>The content folder. Changing it forgets everything loaded so far.</summary>
    public string Root
    {
        get => _root;
        set { _root = NormalizeRoot(value); UnloadAll(); }
    }

    // ------------------------------------------------------------- loading

    /// <summary>The template or asset at <paramref name="path"/>; null (and an error line, once) when it does not load.</summary>
    public T? Load<T>(string path) where T : class
    {
        // A path that failed once is not read again: game code may ask every frame.
        var failure = FailureKey(path, typeof(T));
        if (_failed.ContainsKey(failure)) return null;
        if (TryLoad<T>(path, out var value, out var error)) return value;
        _failed[failure] = error;
        Log.Error($"Could not load {typeof(T).Name} '{path}': {error}");
        return null;
    }

    public bool TryLoad<T>(string path, out T? value, out string error) where T : class
    {
        value = null;
        if (typeof(T) != typeof(Template) && !typeof(Asset).IsAssignableFrom(typeof(T)) && typeof(T) != typeof(object))
        {
            error = $"{typeof(T).Name} is neither a Template nor an Asset type";
            return false;
        }
        if (!TryNormalize(path, out var key, out error)) return false;
        try
        {
            value = (T)TopLevel(() => LoadKey(key, typeof(T)));
            return true;
        }
        catch (ContentException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Every template or asset of type <typeparamref name="T"/> under <paramref name="folder"/> and its
    /// subfolders, in file path order. Files that do not load are reported and left out.
    /// </summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        if (typeof(T) != typeof(Template) && !typeof(Asset).IsAssignableFrom(typeof(T)))
        {
            Log.Error($"Could not load {typeof(T).Name} assets under '{folder}': {typeof(T).Name} is neither a Template nor an Asset type");
            return result;
        }
        var keyFolder = folder.Trim().Trim('/');
        if (keyFolder.Length > 0 && !TryNormalize(keyFolder, out keyFolder, out var error))
        {
            Log.Error($"Could not load {typeof(T).Name} assets under '{folder}': {error}");
            return result;
        }
        var dir = keyFolder.Length == 0 ? _root : System.IO.Path.Combine(_root, keyFolder);
        if (!Directory.Exists(dir))
        {
            Log.Error($"Could not load {typeof(T).Name} assets under '{folder}': no such folder under the content root");
            return result;
        }
        foreach (var key in ListKeys(dir))
        {
            try
            {
                var kind = Peek(key, out var assetType);
                bool wanted = kind switch
                {
                    ContentKind.Template => typeof(T) == typeof(Template),
                    ContentKind.Asset => assetType != null && typeof(T).IsAssignableFrom(assetType),
                    _ => false,
                };
                if (!wanted) continue;
                result.Add((T)TopLevel(() => LoadKey(key, typeof(T))));
            }
            catch (ContentException ex)
            {
                if (_failed.TryAdd(FailureKey(key, typeof(T)), ex.Message)) Log.Error($"Could not load '{key}': {ex.Message}");
            }
        }
        return result;
    }

    /// <summary>Shorthand for loading a template and making a copy of it; null when either fails.</summary>
    public SceneObject? Instantiate(string templatePath, Transform? parent = null) => Load<Template>(templatePath)?.Instantiate(parent);

    /// <summary>Forgets everything loaded; the next load reads the files again.</summary>
    public void UnloadAll()
    {
        _loaded.Clear();
        _failed.Clear();
    }

    /// <summary>The checked plan of a scene file; throws a <see cref="ContentException"/> when it is refused.</summary>
    internal ContentPlan LoadScenePlan(string path)
    {
        if (!TryNormalize(path, out var key, out var error)) throw new ContentException(path + ".json", "", error);
        return (ContentPlan)TopLevel(() => LoadKey(key, typeof(ContentPlan)));
    }

    /// <summary>Checks one file of any kind; the problem, or null when it loads.</summary>
    internal string? Check(string key)
    {
        try
        {
            var kind = Peek(key, out _);
            var type = kind switch { ContentKind.Scene => typeof(ContentPlan), ContentKind.Template => typeof(Template), _ => typeof(Asset) };
            TopLevel(() => LoadKey(key, type));
            return null;
        }
        catch (ContentException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>Every content file under <paramref name="dir"/>, as keys, in path order.</summary>
    internal List<string> ListKeys(string dir)
    {
        var keys = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
        {
            var rel = System.IO.Path.GetRelativePath(_root, file).Replace('\\', '/');
            keys.Add(rel[..^".json".Length]);
        }
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>Loads what a field of another file refers to; a failure names both files.</summary>
    internal object LoadReferenced(string path, Type expected, string fromFile, string jsonPath)
    {
        if (!TryNormalize(path, out var key, out var error)) throw new ContentException(fromFile, jsonPath, error);
        try
        {
            return LoadKey(key, expected);
        }
        catch (ContentException ex) when (ex.File != fromFile)
        {
            throw new ContentException(fromFile, jsonPath, ex.File == key + ".json" && ex.JsonPath.Length == 0
                ? $"{DescribeKind(expected)} '{key}': {ex.Problem}"
                : $"{DescribeKind(expected)} '{key}' does not load: {ex.Message}");
        }
    }

    // ------------------------------------------------------------ internals

    enum ContentKind { Scene, Template, Asset }

    // A load that fails takes back everything it added, so nothing half-read stays in the store.
    object TopLevel(Func<object> load)
    {
        if (_depth == 0) _addedThisLoad.Clear();
        _depth++;
        try
        {
            return load();
        }
        catch
        {
            if (_depth == 1)
                foreach (var key in _addedThisLoad) _loaded.Remove(key);
            throw;
        }
        finally
        {
            _depth--;
        }
    }

    object LoadKey(string key, Type expected)
    {
        var file = key + ".json";
        if (_loaded.TryGetValue(key, out var cached))
        {
            CheckType(file, cached, expected);
            return cached;
        }
        using var doc = Parse(key);
        var root = doc.RootElement;
        var kind = KindOf(file, root, out var typeEl);
        switch (kind)
        {
            case ContentKind.Scene:
                {
                    if (expected != typeof(ContentPlan)) throw new ContentException(file, "", $"is a scene, not {Article(expected)}");
                    CheckTopKeys(file, root, "objects");
                    var plan = ContentReader.ReadObjects(this, file, root.GetProperty("objects"), "$.objects", single: false);
                    Remember(key, plan);
                    return plan;
                }
            case ContentKind.Template:
                {
                    if (expected != typeof(Template) && expected != typeof(object)) throw new ContentException(file, "", $"is a template, not {Article(expected)}");
                    CheckTopKeys(file, root, "object");
                    // Cached before reading, so a template may refer to itself (a spawner that copies its own kind).
                    var template = new Template(this, key);
                    Remember(key, template);
                    template.Plan = ContentReader.ReadObjects(this, file, root.GetProperty("object"), "$.object", single: true);
                    return template;
                }
            default:
                {
                    CheckTopKeys(file, root, "type", "fields");
                    if (typeEl.ValueKind != JsonValueKind.String) throw new ContentException(file, "$.type", $"expected a type name, found {ContentReader.Describe(typeEl)}");
                    var name = typeEl.GetString()!;
                    if (!ContentTypes.TryResolve(name, typeof(Asset), out var type, out var error)) throw new ContentException(file, "$.type", error);
                    if (!expected.IsAssignableFrom(type)) throw new ContentException(file, "", $"is {Article(type)}, not {Article(expected)}");
                    Asset asset;
                    try { asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!; }
                    catch (Exception ex) when (ex is MissingMethodException or System.Reflection.TargetInvocationException)
                    {
                        throw new ContentException(file, "$.type", $"could not create {type.Name}: {ex.InnerException?.Message ?? ex.Message}");
                    }
                    asset.AssetPath = key;
                    // Cached before its fields are read, so two assets may refer to each other.
                    Remember(key, asset);
                    // A file without "fields" keeps the defaults, unless a field must be given.
                    bool hasFields = root.TryGetProperty("fields", out var fields);
                    ContentReader.ReadAssetFields(this, file, asset, hasFields ? fields : null, hasFields ? "$.fields" : "$");
                    return asset;
                }
        }
    }

    ContentKind Peek(string key, out Type? assetType)
    {
        assetType = null;
        if (_loaded.TryGetValue(key, out var cached))
        {
            if (cached is ContentPlan) return ContentKind.Scene;
            if (cached is Template) return ContentKind.Template;
            assetType = cached.GetType();
            return ContentKind.Asset;
        }
        using var doc = Parse(key);
        var kind = KindOf(key + ".json", doc.RootElement, out var typeEl);
        if (kind == ContentKind.Asset && typeEl.ValueKind == JsonValueKind.String &&
            ContentTypes.TryResolve(typeEl.GetString()!, typeof(Asset), out var t, out _))
            assetType = t;
        return kind;
    }

    JsonDocument Parse(string key)
    {
        var file = key + ".json";
        var full = System.IO.Path.Combine(_root, file);
        string text;
        try
        {
            if (!File.Exists(full)) throw new ContentException(file, "", "no such file under the content root");
            text = File.ReadAllText(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "", $"cannot be read: {ex.Message}");
        }
        try
        {
            return JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException ex)
        {
            var message = ex.Message;
            int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            throw new ContentException(file, "", $"malformed JSON at line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}: {message.Trim()}");
        }
    }

    static ContentKind KindOf(string file, JsonElement root, out JsonElement typeEl)
    {
        typeEl = default;
        if (root.ValueKind == JsonValueKind.Object)
        {
            if (root.TryGetProperty("objects", out _)) return ContentKind.Scene;
            if (root.TryGetProperty("object", out _)) return ContentKind.Template;
            if (root.TryGetProperty("type", out typeEl)) return ContentKind.Asset;
        }
        throw new ContentException(file, "$", "expected a scene {\"objects\": [...]}, a template {\"object\": {...}} or an asset {\"type\": \"Name\", \"fields\": {...}}");
    }

    static void CheckTopKeys(string file, JsonElement root, params string[] allowed)
    {
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new ContentException(file, "$." + p.Name, $"unknown key '{p.Name}' (expected {string.Join(", ", allowed)})");
    }

    static void CheckType(string file, object value, Type expected)
    {
        if (expected.IsInstanceOfType(value)) return;
        var what = value is ContentPlan ? "a scene" : value is Template ? "a template" : Article(value.GetType());
        throw new ContentException(file, "", $"is {what}, not {Article(expected)}");
    }

    void Remember(string key, object value)
    {
        _loaded[key] = value;
        _addedThisLoad.Add(key);
    }

    static string Article(Type t)
    {
        if (t == typeof(ContentPlan)) return "a scene";
        if (t == typeof(Template)) return "a template";
        if (t == typeof(object)) return "content";
        var name = t.Name;
        return ("AEIOU".IndexOf(char.ToUpperInvariant(name[0])) >= 0 ? "an " : "a ") + name;
    }

    static string DescribeKind(Type t) => t == typeof(Template) ? "template" : "asset";

    static string FailureKey(string path, Type t) => t.FullName + "|" + path;

    static string NormalizeRoot(string root) => System.IO.Path.GetFullPath(root);

    /// <summary>
    /// Content paths are relative names like "Resources/Black"; anything that could leave the content root
    /// (absolute paths, "..") is refused.
    /// </summary>
    internal static bool TryNormalize(string path, out string key, out string error)
    {
        key = "";
        error = "";
        if (string.IsNullOrWhiteSpace(path)) { error = "the path is empty"; return false; }
        var p = path.Trim().Replace('\\', '/');
        if (p.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) p = p[..^".json".Length];
        if (p.StartsWith('/') || System.IO.Path.IsPathRooted(p) || p.Contains(':'))
        {
            error = $"path '{path}' must be relative to the content root";
            return false;
        }
        foreach (var segment in p.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                error = $"path '{path}' is not a plain relative path (empty, '.' or '..' parts would leave the content root)";
                return false;
            }
        }
        key = p;
        return true;
    }
}
