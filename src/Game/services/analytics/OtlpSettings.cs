using System.Text.Json;

namespace Tarn.Analytics;

/// <summary>
/// Where the collector provider sends: the collector's OTLP/HTTP address, from "otlp.json" in the data folder
/// (<c>{"endpoint": "http://collector:4318", "headers": "authorization=Bearer abc", "timeoutSeconds": 10}</c>)
/// or, without that file, from the remote configuration key "OtlpEndpoint". A base address gets the logs path
/// "/v1/logs"; an address that already ends in it is used as it is. Only http and https are taken.
/// </summary>
public sealed record OtlpSettings(Uri LogsEndpoint, string? Headers, int TimeoutMilliseconds)
{
    public const string FileName = "otlp.json";
    public const string RemoteKey = "OtlpEndpoint";
    public const string LogsPath = "/v1/logs";
    public const int DefaultTimeoutMilliseconds = 10_000;

    /// <summary>The address as the log shows it: without any user name or password in it.</summary>
    public string Shown => LogsEndpoint.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    /// <summary>The file's settings: null with no problem when there is no file; null with a problem when it does not read.</summary>
    public static OtlpSettings? FromFile(string? dataDirectory, out string? problem)
    {
        problem = null;
        if (dataDirectory == null) return null;
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("endpoint", out var endpoint) || endpoint.ValueKind != JsonValueKind.String)
            {
                problem = $"'{path}' has no \"endpoint\" text";
                return null;
            }
            string? headers = root.TryGetProperty("headers", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString() : null;
            int timeout = DefaultTimeoutMilliseconds;
            if (root.TryGetProperty("timeoutSeconds", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetDouble(out var seconds) && seconds is > 0 and <= 300)
                timeout = (int)(seconds * 1000);
            var settings = FromAddress(endpoint.GetString()!, headers, timeout, out problem);
            if (problem != null) problem = $"'{path}': {problem}";
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = $"'{path}' does not read ({ex.Message})";
            return null;
        }
    }

    /// <summary>Settings for a collector address; null (and why) when it is not an http or https address.</summary>
    public static OtlpSettings? FromAddress(string address, string? headers, int timeoutMilliseconds, out string? problem)
    {
        problem = null;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"the collector address '{address}' is not an http or https address";
            return null;
        }
        if (!uri.AbsolutePath.TrimEnd('/').EndsWith(LogsPath, StringComparison.Ordinal))
            uri = new Uri(uri, uri.AbsolutePath.TrimEnd('/') + LogsPath);
        return new OtlpSettings(uri, string.IsNullOrWhiteSpace(headers) ? null : headers, timeoutMilliseconds);
    }
}
