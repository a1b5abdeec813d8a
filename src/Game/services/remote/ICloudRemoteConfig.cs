namespace Tarn.RemoteConfig;

/// <summary>
/// The cloud back end's remote-config instance as the manager uses it. The tasks run off the main thread; the
/// manager takes their completions up in the frame loop. The typed getters throw for text that does not
/// convert.
/// </summary>
public interface ICloudRemoteConfig
{
    Task SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults);

    /// <summary>Asks the server; a cache expiry of zero always asks anew.</summary>
    Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancel);

    /// <summary>Makes the fetched values the active ones.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The keys of the active fetched values (defaults are not among them).</summary>
    IReadOnlyCollection<string> Keys { get; }

    bool GetBool(string key);
    double GetDouble(string key);
    long GetLong(string key);
    string GetString(string key);
}
