using System.Text.Json;
using Stackyard.Engine.Core;

namespace Tarn.Local;

/// <summary>
/// Stand-in for the install-attribution service. In-app events become lines of "services/attribution.jsonl";
/// events sent before it starts are held and written, in order, when it starts. Its start looks up the
/// install record "services/attribution-install.json" off the main thread (made on the first launch) and
/// hands the conversion data to the listener given at set-up. The developer key is kept, never written out.
/// </summary>
public sealed class LocalAttributionService
{
    public const string EventsFile = "attribution.jsonl";
    public const string InstallFile = "attribution-install.json";
    public const int HeldCapacity = 1000;

    readonly ServiceFolder _folder;
    readonly HeldLines _held = new("attribution", HeldCapacity);
    string _devKey = "";
    IConversionDataListener? _listener;

    /// <param name="utcNow">The services' clock (<see cref="LocalServices.UtcNow"/>): event and install times.</param>
    public LocalAttributionService(ServiceFolder folder, Func<DateTime> utcNow, Runtime? runtime = null, Func<double>? playSeconds = null)
    {
        _folder = folder;
        _utcNow = utcNow;
        _playSeconds = playSeconds;
        _runtime = runtime;
    }

    readonly Func<DateTime> _utcNow;
    readonly Func<double>? _playSeconds;
    readonly Runtime? _runtime;

    public bool IsDebug { get; private set; }
    public bool IsSetUp { get; private set; }
    public bool IsStarted { get; private set; }
    public string AppId { get; private set; } = "";
    public bool HasDevKey => _devKey.Length > 0;
    public int HeldCount => _held.Count;
    /// <summary>The install look-up of the last start, or none before it.</summary>
    public Task<string>? Lookup { get; private set; }

    public void SetIsDebug(bool isDebug) => IsDebug = isDebug;

    /// <summary>The start-up setting; <paramref name="listener"/> (may be absent) hears the conversion data.</summary>
    public void Setup(string devKey, string appId, IConversionDataListener? listener)
    {
        _devKey = devKey ?? "";
        AppId = appId ?? "";
        _listener = listener;
        IsSetUp = true;
        if (IsDebug) WriteLog("setup", $"app id '{AppId}', developer key {(HasDevKey ? "set" : "missing")}, conversion data {(listener != null ? "on" : "off")}");
    }

    /// <summary>
    /// Starts the service: held events are written, and the returned task looks up the install off the main
    /// thread; pass it to <see cref="DeliverConversionData"/> from the main thread once complete.
    /// </summary>
    public Task<string> Start()
    {
        if (!IsSetUp) WriteLog("start", "started without a set-up; events are still recorded");
        if (!IsStarted)
        {
            IsStarted = true;
            _held.WriteTo(_folder, EventsFile);
        }
        var installFile = _folder.FileOf(InstallFile);
        // Read here, on the main thread: a first launch is installed at the moment it starts the service.
        var now = _utcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        var play = EventLine.PlayTimeText(_playSeconds);
        return Lookup = _runtime != null
            ? _runtime.RunInBackground(() => LookUpInstall(installFile, now, play))
            : Task.Run(() => LookUpInstall(installFile, now, play));
    }

    /// <summary>Hands the finished look-up to the listener, if there is one. Main thread only.</summary>
    public void DeliverConversionData(Task<string> lookup)
    {
        if (_listener == null) return;
        if (lookup.IsCompletedSuccessfully) _listener.onConversionDataSuccess(lookup.Result);
        else _listener.onConversionDataFail(lookup.Exception?.GetBaseException().Message ?? "the install look-up was cancelled");
    }

    public void SendInAppEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues)
    {
        var line = EventLine.Format(_utcNow(), _playSeconds, eventName, eventValues);
        if (IsDebug) WriteLog("event", line.TrimEnd());
        if (!IsStarted) { _held.Hold(line); return; }
        _folder.Append(EventsFile, line);
    }

    /// <summary>The service's own logger: a tag and a text.</summary>
    public void WriteLog(string tag, string text) => Log.Info($"[ATTRIBUTION] {tag}: {text}");

    // First launch: the record is made and the install counts as organic (nothing here attributes installs).
    static string LookUpInstall(string? installFile, string now, string play)
    {
        if (installFile == null) throw new IOException("there is no data folder to keep the install record in");
        bool first = !File.Exists(installFile);
        string installTime;
        if (first)
        {
            installTime = now;
            Directory.CreateDirectory(Path.GetDirectoryName(installFile)!);
            File.WriteAllText(installFile, JsonSerializer.Serialize(new Dictionary<string, string> { ["installTime"] = installTime, [EventLine.PlayTimeKey] = play }) + "\n");
        }
        else
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(installFile));
            installTime = doc.RootElement.TryGetProperty("installTime", out var t) ? t.GetString() ?? "" : "";
        }
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["status"] = "Organic",
            ["installTime"] = installTime,
            ["isFirstLaunch"] = first,
        });
    }
}
