using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using OpenTelemetry;
using OpenTelemetry.Exporter;
using OpenTelemetry.Logs;
using OpenTelemetry.Resources;
using EngineLogLevel = Stackyard.Engine.Core.LogLevel;
using MelLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Tarn.Analytics;

/// <summary>
/// Sends the queue's events to the collector on a thread of its own, oldest first and one at a time: an event
/// goes only once the one before it was accepted, and leaves the queue only when the collector said so. While
/// the collector cannot be reached it tries again after a wait that doubles up to <see cref="MaxRetryDelay"/>.
/// Each event is an OTLP log record: its event name and body the event's id, its attributes the parameters and
/// "stackyard.event.seq", the resource naming the game, its version and the installation. It touches no game
/// state; what it has to say waits in <see cref="Messages"/> for the game's thread to log.
/// </summary>
public sealed class OtlpSender : IDisposable
{
    public const string ScopeName = "Stackyard.Analytics";
    public const string SeqAttribute = "stackyard.event.seq";

    readonly AnalyticsQueue _queue;
    readonly OtlpSettings _settings;
    readonly string _version;
    readonly AutoResetEvent _wake = new(false);
    readonly ManualResetEvent _stop = new(false);
    readonly Thread _thread;
    bool _reachable = true;

    public OtlpSender(AnalyticsQueue queue, OtlpSettings settings, string version)
    {
        _queue = queue;
        _settings = settings;
        _version = version;
        _thread = new Thread(Run) { IsBackground = true, Name = "OTLP analytics" };
    }

    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(1);
    /// <summary>Sends the collector did not accept (unreachable, refused or timed out).</summary>
    public int FailedSends => Volatile.Read(ref _failedSends);
    public int AcceptedSends => Volatile.Read(ref _acceptedSends);
    /// <summary>Lines for the game's log, written by the game's thread (the log's test sinks live there).</summary>
    public ConcurrentQueue<(EngineLogLevel Level, string Text)> Messages { get; } = new();

    int _failedSends, _acceptedSends;

    public void Start() => _thread.Start();

    /// <summary>A new event is on the queue.</summary>
    public void Wake() => _wake.Set();

    /// <summary>Stops after the send in flight (unsent events stay on disk); waits at most <paramref name="wait"/>.</summary>
    public void Stop(TimeSpan wait)
    {
        _stop.Set();
        if (_thread.IsAlive) _thread.Join(wait);
    }

    public void Dispose()
    {
        Stop(TimeSpan.FromSeconds(1));
    }

    void Run()
    {
        try { Send(); }
        catch (Exception ex)
        {
            Messages.Enqueue((EngineLogLevel.Error, $"[OTLP] The sender stopped: {ex.GetType().Name}: {ex.Message}; queued events stay on disk for the next start."));
        }
    }

    void Send()
    {
        var processor = new AcceptingExportProcessor(new OtlpLogExporter(new OtlpExporterOptions
        {
            Endpoint = _settings.LogsEndpoint,
            Protocol = OtlpExportProtocol.HttpProtobuf,
            Headers = _settings.Headers,
            TimeoutMilliseconds = _settings.TimeoutMilliseconds,
        }));
        using var factory = LoggerFactory.Create(logging => logging
            .SetMinimumLevel(MelLogLevel.Information)
            .AddOpenTelemetry(otel =>
            {
                otel.SetResourceBuilder(ResourceBuilder.CreateEmpty()
                    .AddService("Stackyard", serviceVersion: _version, autoGenerateServiceInstanceId: false, serviceInstanceId: _queue.InstallId));
                otel.AddProcessor(processor);
            }));
        var logger = factory.CreateLogger(ScopeName);
        var delay = RetryDelay;
        var waits = new WaitHandle[] { _stop, _wake };
        while (!_stop.WaitOne(0))
        {
            if (!_queue.TryPeek(out var evnt))
            {
                WaitHandle.WaitAny(waits);
                continue;
            }
            processor.EventTime = evnt.Time;
            processor.LastResult = ExportResult.Failure;
            logger.Log(MelLogLevel.Information, new EventId(0, evnt.Id), new EventState(evnt), null, EventState.Format);
            if (processor.LastResult == ExportResult.Success)
            {
                _queue.Accepted(evnt.Seq);
                Interlocked.Increment(ref _acceptedSends);
                if (!_reachable)
                {
                    _reachable = true;
                    Messages.Enqueue((EngineLogLevel.Info, $"[OTLP] The collector at {_settings.Shown} answers again; the {_queue.PendingCount} events still queued follow in order."));
                }
                delay = RetryDelay;
                continue;
            }
            Interlocked.Increment(ref _failedSends);
            if (_reachable)
            {
                _reachable = false;
                Messages.Enqueue((EngineLogLevel.Warning, $"[OTLP] The collector at {_settings.Shown} did not accept an event; {_queue.PendingCount} events wait on disk and are sent once it answers."));
            }
            // Only a stop cuts the wait short: new events must not hammer a collector that is down.
            if (_stop.WaitOne(delay)) break;
            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, MaxRetryDelay.Ticks));
        }
    }

    /// <summary>An event as the logger's state: the parameters and its number become the record's attributes.</summary>
    sealed class EventState : IReadOnlyList<KeyValuePair<string, object?>>
    {
        readonly List<KeyValuePair<string, object?>> _items;

        public EventState(QueuedEvent evnt)
        {
            Id = evnt.Id;
            _items = new List<KeyValuePair<string, object?>>(evnt.Parameters.Count + 2);
            foreach (var p in evnt.Parameters) _items.Add(new(p.Key, p.Value));
            _items.Add(new(SeqAttribute, evnt.Seq));
            // The message template: the exporter makes it the record's body.
            _items.Add(new("{OriginalFormat}", evnt.Id));
        }

        public string Id { get; }
        public KeyValuePair<string, object?> this[int index] => _items[index];
        public int Count => _items.Count;
        public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _items.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        public static string Format(EventState state, Exception? _) => state.Id;
    }
}
