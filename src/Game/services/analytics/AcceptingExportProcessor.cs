using OpenTelemetry;
using OpenTelemetry.Logs;

namespace Tarn.Analytics;

/// <summary>
/// Hands each log record to the exporter at once, on the emitting thread, and keeps what the collector answered,
/// so the sender knows whether to take the event off its queue. The record's time is set to when the event
/// happened, not when it was finally sent.
/// </summary>
internal sealed class AcceptingExportProcessor : BaseExportProcessor<LogRecord>
{
    readonly LogRecord[] _one = new LogRecord[1];

    public AcceptingExportProcessor(BaseExporter<LogRecord> exporter) : base(exporter) { }

    /// <summary>When the event being sent happened (UTC).</summary>
    public DateTime EventTime { get; set; }
    public ExportResult LastResult { get; set; } = ExportResult.Failure;

    protected override void OnExport(LogRecord data)
    {
        data.Timestamp = EventTime;
        _one[0] = data;
        LastResult = exporter.Export(new Batch<LogRecord>(_one, 1));
        _one[0] = null!;
    }
}
