using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tarn.Local;

/// <summary>
/// One record of a local service file, one JSON object per line:
/// {"time":"2026-12-25T09:30:00.0000000Z","playTime":"12.50","id":"NewSession","parameters":{"sessionCount":"1","sessionTime":"0"}}.
/// The wall time, then the seconds of play since the session started (game time, so pacing can be read from
/// the files of a headless run). Parameters keep the order they were given in; an event without any has an
/// empty object.
/// </summary>
public static class EventLine
{
    public const string PlayTimeKey = "playTime";
    static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Seconds of play as every service record writes them: two decimals, the same in every language setting.</summary>
    public static string PlayTimeText(double seconds) =>
        seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The play time from a clock that may be absent (a stand-in made without a runtime): 0.</summary>
    public static string PlayTimeText(Func<double>? playSeconds) => PlayTimeText(playSeconds?.Invoke() ?? 0);

    public static string Format(DateTime time, Func<double>? playSeconds, string id, IEnumerable<KeyValuePair<string, string>>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString(PlayTimeKey, PlayTimeText(playSeconds));
            writer.WriteString("id", id);
            writer.WriteStartObject("parameters");
            if (parameters != null)
                foreach (var p in parameters) writer.WriteString(p.Key ?? "", p.Value);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
