using Stackyard.Engine.Core;

namespace Tarn.Local;

/// <summary>
/// The local stand-ins of the outside services for one runtime, all keeping their records in the data
/// folder's "services" folder: the cloud (analytics and crash reporting), install attribution and game
/// analytics.
/// </summary>
public sealed class LocalServices
{
    static readonly ServiceSlot<LocalServices> _current = new();

    public LocalServices(Runtime runtime)
    {
        _time = runtime.Time;
        Folder = new ServiceFolder(runtime.Options.DataDirectory);
        Crash = new CrashReporter(Folder, UtcNow, runtime, PlaySeconds);
        Cloud = new LocalCloudService(Folder, Crash, UtcNow, runtime, PlaySeconds);
        Attribution = new LocalAttributionService(Folder, UtcNow, runtime, PlaySeconds);
        Stats = new LocalStatsService(Folder, UtcNow, PlaySeconds);
        CanAsk = runtime.Options.Settings.TryGetValue(InteractiveSetting, out var interactive) && interactive == "true";
    }

    readonly TimeState _time;

    /// <summary>Set by the app when a window or the bot is there to answer questions.</summary>
    public const string InteractiveSetting = "interactive";

    /// <summary>The current runtime's stand-ins.</summary>
    public static LocalServices Current => _current.GetOrCreate(Runtime.Current, static runtime => new LocalServices(runtime));

    public ServiceFolder Folder { get; }
    public CrashReporter Crash { get; }
    public LocalCloudService Cloud { get; }
    public LocalAttributionService Attribution { get; }
    public LocalStatsService Stats { get; }

    /// <summary>
    /// The one clock game code reads the date and the wall from: the services' record stamps, the install time,
    /// the day the consent popup was shown and the start-up time-outs that also hold on the wall. Game logic
    /// reads the frame clock instead. Tests set a clock of their own (launches on chosen days, a wall that
    /// follows the frames).
    /// </summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Now, in universal time, on <see cref="Clock"/>.</summary>
    public DateTime UtcNow() => Clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// Seconds of play since this session started, on the game clock (a paused game, an ad on screen, adds
    /// nothing): stamped beside the wall time on every record, and what ad pacing counts in.
    /// </summary>
    public double PlaySeconds() => _time.Time;

    /// <summary>Now, in local time, on <see cref="Clock"/>; marked local, so it is written with its offset.</summary>
    public DateTime LocalNow() => DateTime.SpecifyKind(Clock.GetLocalNow().DateTime, DateTimeKind.Local);

    /// <summary>Seconds on the wall, from an arbitrary start: for time-outs that must not race with the frames.</summary>
    public double WallSeconds() => Clock.GetTimestamp() / (double)Clock.TimestampFrequency;

    /// <summary>Whether anyone can answer a question on screen: a window, or the bot pressing its buttons.</summary>
    public bool CanAsk { get; set; }
}
