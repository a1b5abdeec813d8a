using System.Globalization;
using System.Text;
using System.Text.Json;
using Stackyard.Engine.Core;

namespace Tarn.Ads;

/// <summary>
/// The local network's record of what it did: one JSON line per load, show and outcome in
/// "services/ads.jsonl" in the data folder. A folder that cannot be written costs the record, never the game.
/// </summary>
public sealed class AdRecord
{
    public const string RelativePath = "services/ads.jsonl";
    const long MaxBytes = 4 * 1024 * 1024;

    readonly string? _path;
    readonly Func<DateTime> _utcNow;
    readonly Func<double>? _playSeconds;
    bool _failed;

    /// <param name="utcNow">The services' clock (<see cref="Tarn.Local.LocalServices.UtcNow"/>): each line's time.</param>
    /// <param name="playSeconds">Seconds of play this session (<see cref="Tarn.Local.LocalServices.PlaySeconds"/>), beside the time.</param>
    public AdRecord(string? dataDirectory, Func<DateTime> utcNow, Func<double>? playSeconds = null)
    {
        _path = dataDirectory == null ? null : Path.Combine(dataDirectory, RelativePath);
        _utcNow = utcNow;
        _playSeconds = playSeconds;
    }

    public string? FilePath => _path;

    public void Write(string what, string kind, string placement, string detail = "")
    {
        if (_path == null || _failed) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var info = new FileInfo(_path);
            if (info.Exists && info.Length > MaxBytes) File.Move(_path, _path + ".1", overwrite: true);
            var line = new StringBuilder();
            using (var buffer = new MemoryStream())
            {
                using (var json = new Utf8JsonWriter(buffer))
                {
                    json.WriteStartObject();
                    json.WriteString("time", _utcNow().ToString("O", CultureInfo.InvariantCulture));
                    json.WriteString(Tarn.Local.EventLine.PlayTimeKey, Tarn.Local.EventLine.PlayTimeText(_playSeconds));
                    json.WriteString("event", what);
                    json.WriteString("kind", kind);
                    json.WriteString("placement", placement);
                    if (detail.Length > 0) json.WriteString("detail", detail);
                    json.WriteEndObject();
                }
                line.Append(Encoding.UTF8.GetString(buffer.ToArray()));
            }
            line.Append('\n');
            File.AppendAllText(_path, line.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Log.Warning($"[TARN][ADS] The ad record {_path} cannot be written ({e.Message}); ads go on without it.");
        }
    }
}
