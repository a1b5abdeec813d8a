using System.Globalization;
using System.Net.Http;
using System.Text;
using System.Text.Json;

namespace Tarn.RemoteConfig;

/// <summary>
/// The game's own remote-config back end: a flat JSON object of texts (<c>{"key": "text"}</c>) fetched over
/// HTTP from an address, or read from a file. Anything else the source answers (not JSON, another shape, an
/// error status, a body over <see cref="MaxBodyBytes"/>) fails the fetch; nothing of it becomes active.
/// </summary>
public sealed class LocalRemoteConfigBackend : ICloudRemoteConfig
{
    public const int MaxBodyBytes = 256 * 1024;

    static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    readonly Uri? _address;
    readonly string? _file;
    readonly object _gate = new();
    Dictionary<string, string> _defaults = new();
    Dictionary<string, string>? _fetched;
    Dictionary<string, string> _active = new();

    LocalRemoteConfigBackend(Uri? address, string? file)
    {
        _address = address;
        _file = file;
    }

    /// <summary>Where the values come from, for log lines.</summary>
    public string Source => _address?.ToString() ?? _file ?? "";

    /// <summary>
    /// The back end for an address (http or https) or, without one, for a file that exists; none when neither
    /// is given. An address of another kind is refused (the game only fetches over HTTP).
    /// </summary>
    public static LocalRemoteConfigBackend? Open(string? address, string? file, out string problem)
    {
        problem = "";
        if (!string.IsNullOrWhiteSpace(address))
        {
            if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                return new LocalRemoteConfigBackend(uri, null);
            problem = $"the remote configuration address '{address}' is not an http or https address";
            return null;
        }
        if (!string.IsNullOrEmpty(file) && File.Exists(file)) return new LocalRemoteConfigBackend(null, file);
        problem = "no remote configuration address is set and there is no remote-config.json in the data folder";
        return null;
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults)
    {
        lock (_gate) _defaults = new Dictionary<string, string>(defaults);
        return Task.CompletedTask;
    }

    /// <summary>
    /// An address is fetched off the main thread. A file is local, not outside work: it is read at once, so a
    /// run with a configuration file sees its values in the same frame whatever the machine's speed.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancel)
    {
        if (_address != null) return FetchAddress(_address, cancel);
        try
        {
            var values = Parse(ReadFile(_file!));
            lock (_gate) _fetched = values;
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    async Task FetchAddress(Uri address, CancellationToken cancel)
    {
        string body = await Download(address, cancel).ConfigureAwait(false);
        var values = Parse(body);
        lock (_gate) _fetched = values;
    }

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched == null) return Task.FromResult(false);
            _active = _fetched;
            _fetched = null;
            return Task.FromResult(true);
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _active.Keys.ToArray(); }
    }

    public bool GetBool(string key) => Value(key).Trim().ToLowerInvariant() switch
    {
        "true" or "1" => true,
        "false" or "0" => false,
        var text => throw new FormatException($"'{text}' is not a boolean."),
    };

    public double GetDouble(string key) => double.Parse(Value(key), NumberStyles.Float, CultureInfo.InvariantCulture);

    public long GetLong(string key) => long.Parse(Value(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public string GetString(string key) => Value(key);

    string Value(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var text)) return text;
            if (_defaults.TryGetValue(key, out text)) return text;
        }
        throw new KeyNotFoundException($"no value for '{key}'");
    }

    static async Task<string> Download(Uri address, CancellationToken cancel)
    {
        using var response = await Http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"{address} answered {(int)response.StatusCode} {response.ReasonPhrase}");
        if (response.Content.Headers.ContentLength is > MaxBodyBytes)
            throw new InvalidDataException($"{address} sent {response.Content.Headers.ContentLength} bytes; at most {MaxBodyBytes} are read");
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        return await ReadCapped(stream, address.ToString(), cancel).ConfigureAwait(false);
    }

    static string ReadFile(string file)
    {
        var info = new FileInfo(file);
        if (info.Length > MaxBodyBytes) throw new InvalidDataException($"{file} holds more than {MaxBodyBytes} bytes");
        return File.ReadAllText(file, Encoding.UTF8);
    }

    static async Task<string> ReadCapped(Stream stream, string source, CancellationToken cancel)
    {
        var buffer = new byte[16 * 1024];
        using var body = new MemoryStream();
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxBodyBytes) throw new InvalidDataException($"{source} holds more than {MaxBodyBytes} bytes");
            body.Write(buffer, 0, read);
        }
        return Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length);
    }

    /// <summary>A flat object of texts; numbers and booleans are taken as their text, anything else is refused.</summary>
    public static Dictionary<string, string> Parse(string body)
    {
        using var document = JsonDocument.Parse(body);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"the answer is a JSON {document.RootElement.ValueKind}, not an object of texts");
        var values = new Dictionary<string, string>();
        foreach (var member in document.RootElement.EnumerateObject())
        {
            values[member.Name] = member.Value.ValueKind switch
            {
                JsonValueKind.String => member.Value.GetString()!,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => member.Value.GetRawText(),
                var kind => throw new InvalidDataException($"'{member.Name}' holds a JSON {kind}, not a text"),
            };
        }
        return values;
    }
}
