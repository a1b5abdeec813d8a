using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Routines;
using Tarn.Common.Interfaces;
using Tarn.Core;
using Tarn.Local;
using Tarn.Startup;

namespace Tarn.Analytics;

/// <summary>
/// Sends the game's events to an OpenTelemetry collector over OTLP/HTTP, for an operator who wants them in a
/// backend of their own. Off unless a collector is configured ("otlp.json" in the data folder, else the remote
/// key "OtlpEndpoint"), and silent unless the player agreed to tracking in the consent popup: until both are
/// known, events are held in memory; then they go to the queue on disk (<see cref="AnalyticsQueue"/>, under
/// "services/otlp") or are dropped. The <see cref="OtlpSender"/> sends the queue in order, once the collector
/// answers.
/// </summary>
public sealed class OtlpAnalyticsProvider : BaseAnalyticsProvider
{
    public const string QueueFolderName = "otlp";
    /// <summary>Events held at most while the collector setting or the player's consent is not known yet.</summary>
    public const int HeldCapacity = 1000;

    public enum Mode { Deciding, Off, NoConsent, Sending, Broken }

    /// <summary>First wait after a send the collector did not accept; doubled up to the longest (template data).</summary>
    [Serialized] float _retrySeconds = 2f;
    [Serialized] float _maxRetrySeconds = 60f;

    BoundedQueue<TarnAnalyticsEvent> _held = new(HeldCapacity);
    bool _heldDropReported, _queueFullReported, _queueFailReported;
    AnalyticsQueue? _queue;
    OtlpSender? _sender;
    OtlpSettings? _settings;
    readonly WaitRealSeconds _messageWait = Wait.RealSeconds(0.5f);

    public Mode State { get; private set; } = Mode.Deciding;
    public AnalyticsQueue? Queue => _queue;
    public OtlpSender? Sender => _sender;
    public OtlpSettings? Settings => _settings;

    public override void Initialize()
    {
        _held = new BoundedQueue<TarnAnalyticsEvent>(HeldCapacity);
        StartRoutine(Decide());
    }

    public override bool IsInitCompleted() => State != Mode.Deciding;

    public override void LogEvent(TarnAnalyticsEvent evnt)
    {
        switch (State)
        {
            case Mode.Deciding:
                if (_held.Add(evnt) && !_heldDropReported)
                {
                    _heldDropReported = true;
                    Log.Warning($"[OTLP] The collector setting or the player's consent is not known yet; the collector provider keeps only its newest {HeldCapacity} events.");
                }
                break;
            case Mode.Sending:
                Enqueue(evnt);
                break;
        }
    }

    protected override void OnAppQuit() => Close();

    protected override void OnDestroy() => Close();

    void Close()
    {
        // What is not sent yet stays on disk; the next start sends it. A send in flight gets a moment to end.
        _sender?.Stop(TimeSpan.FromMilliseconds(500));
        _sender = null;
        _queue?.Dispose();
        _queue = null;
    }

    IEnumerator Decide()
    {
        var runtime = SceneObject.Runtime;
        _settings = OtlpSettings.FromFile(runtime.Options.DataDirectory, out var problem);
        if (problem != null) Log.Warning($"[OTLP] {problem}; the collector setting is left out.");
        if (_settings == null && problem == null)
        {
            // The remote switch counts once remote configuration has its values (or has given up).
            while (TarnCore.Instance is { } core && core.HasModule(TarnModuleKey.RemoteConfigManager) && !core.IsModuleFinalized(TarnModuleKey.RemoteConfigManager))
                yield return null;
            var address = TarnCore.RemoteConfigManager.GetString(OtlpSettings.RemoteKey, "");
            if (address.Length > 0)
            {
                _settings = OtlpSettings.FromAddress(address, null, OtlpSettings.DefaultTimeoutMilliseconds, out problem);
                if (problem != null) Log.Warning($"[OTLP] Remote configuration \"{OtlpSettings.RemoteKey}\": {problem}; it is left out.");
            }
        }
        if (_settings == null)
        {
            Finish(Mode.Off, $"[OTLP] No collector is configured (no {OtlpSettings.FileName} in the data folder, no \"{OtlpSettings.RemoteKey}\" in remote configuration); events are not sent to one.");
            yield break;
        }
        // The consent module decides: its step over, the stored answer says whether the player agreed.
        while (TarnCore.Instance is { } core && core.HasModule(TarnModuleKey.ConsentInitializer) && !core.IsModuleFinalized(TarnModuleKey.ConsentInitializer))
            yield return null;
        bool consentModule = TarnCore.Instance?.HasModule(TarnModuleKey.ConsentInitializer) ?? false;
        if (!consentModule || runtime.Prefs.GetInt(ConsentInitializer.PrePopupAcceptKey, 0) != 1)
        {
            Finish(Mode.NoConsent, consentModule
                ? $"[OTLP] The player has not agreed to tracking; no event goes to the collector at {_settings.Shown}."
                : $"[OTLP] There is no consent module to ask the player; no event goes to the collector at {_settings.Shown}.");
            yield break;
        }
        var folder = Path.Combine(runtime.Options.DataDirectory ?? Path.GetTempPath(), ServiceFolder.FolderName, QueueFolderName);
        if (runtime.Options.DataDirectory == null)
        {
            Finish(Mode.Broken, "[OTLP] There is no data folder for the queue; no event goes to the collector.");
            yield break;
        }
        try { _queue = AnalyticsQueue.Open(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Finish(Mode.Broken, $"[OTLP] The queue in '{folder}' cannot be opened ({ex.Message}); no event goes to the collector.", warning: true);
            yield break;
        }
        Log.Info($"[OTLP] Sending analytics to the collector at {_settings.Shown}; {_queue.PendingCount} events from earlier runs wait in the queue.");
        State = Mode.Sending;
        foreach (var evnt in _held.TakeAll()) Enqueue(evnt);
        _sender = new OtlpSender(_queue, _settings, BuildVersion.Text)
        {
            RetryDelay = TimeSpan.FromSeconds(Math.Max(0.01f, _retrySeconds)),
            MaxRetryDelay = TimeSpan.FromSeconds(Math.Max(_retrySeconds, _maxRetrySeconds)),
        };
        _sender.Start();
        RaiseInitialized();
        StartRoutine(LogSenderMessages());
    }

    void Finish(Mode mode, string line, bool warning = false)
    {
        State = mode;
        var dropped = _held.TakeAll().Length;
        if (warning) Log.Warning(line); else Log.Info(line);
        if (dropped > 0) Log.Info($"[OTLP] {dropped} events held until now are dropped.");
        RaiseInitialized();
    }

    void Enqueue(TarnAnalyticsEvent evnt)
    {
        var parameters = evnt.Parameters == null ? (IReadOnlyList<KeyValuePair<string, string>>)Array.Empty<KeyValuePair<string, string>>() : evnt.Parameters.ToList();
        bool added;
        try { added = _queue!.Add(DateTime.UtcNow, evnt.EventId, parameters, out _); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_queueFailReported)
            {
                _queueFailReported = true;
                Log.Warning($"[OTLP] The queue in '{_queue!.Folder}' cannot be written ({ex.Message}); events that cannot be queued are not sent.");
            }
            return;
        }
        if (!added && !_queueFullReported)
        {
            _queueFullReported = true;
            Log.Warning($"[OTLP] {_queue!.Capacity} events already wait for the collector; newer ones are dropped until it answers.");
        }
        _sender?.Wake();
    }

    IEnumerator LogSenderMessages()
    {
        while (_sender != null)
        {
            while (_sender.Messages.TryDequeue(out var message)) Log.Write(message.Level, message.Text);
            yield return _messageWait;
        }
    }
}
