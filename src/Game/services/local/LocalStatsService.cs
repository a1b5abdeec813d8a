namespace Tarn.Local;

/// <summary>
/// Stand-in for the game-analytics service: each design event (one text) becomes a line of
/// "services/stats.jsonl" with the text as its id. Events sent before its initialization are held and
/// written, in order, when it initializes.
/// </summary>
public sealed class LocalStatsService
{
    public const string EventsFile = "stats.jsonl";
    public const int HeldCapacity = 1000;

    readonly ServiceFolder _folder;
    readonly HeldLines _held = new("game-analytics", HeldCapacity);
    readonly Func<DateTime> _utcNow;
    readonly Func<double>? _playSeconds;

    /// <param name="utcNow">The services' clock (<see cref="LocalServices.UtcNow"/>): each event's time.</param>
    public LocalStatsService(ServiceFolder folder, Func<DateTime> utcNow, Func<double>? playSeconds = null)
    {
        _folder = folder;
        _utcNow = utcNow;
        _playSeconds = playSeconds;
    }

    public bool IsInitialized { get; private set; }
    public int HeldCount => _held.Count;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _held.WriteTo(_folder, EventsFile);
    }

    public void AddDesignEvent(string eventText)
    {
        var line = EventLine.Format(_utcNow(), _playSeconds, eventText, null);
        if (!IsInitialized) { _held.Hold(line); return; }
        _folder.Append(EventsFile, line);
    }
}
