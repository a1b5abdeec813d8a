using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tarn.Local;

/// <summary>
/// One record of a local service file, one JSON object per line:
/// {"time":"2026-12-25T09:30:00.0000000Z","id":"NewSession","parameters":{"sessionCount":"1","sessionTime":"0"}}.
/// Parameters keep the order they were given in; an event without any has an empty object.
/// </summary>
public static class EventLine
{
    static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Format(DateTime time, string id, IEnumerable<KeyValuePair<string, string>>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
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
