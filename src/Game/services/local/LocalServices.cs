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
        Folder = new ServiceFolder(runtime.Options.DataDirectory);
        Crash = new CrashReporter(Folder, runtime);
        Cloud = new LocalCloudService(Folder, Crash, runtime);
        Attribution = new LocalAttributionService(Folder, runtime);
        Stats = new LocalStatsService(Folder);
        CanAsk = runtime.Options.Settings.TryGetValue(InteractiveSetting, out var interactive) && interactive == "true";
    }

    /// <summary>Set by the app when a window or the bot is there to answer questions.</summary>
    public const string InteractiveSetting = "interactive";

    /// <summary>The current runtime's stand-ins.</summary>
    public static LocalServices Current => _current.GetOrCreate(Runtime.Current, static runtime => new LocalServices(runtime));

    public ServiceFolder Folder { get; }
    public CrashReporter Crash { get; }
    public LocalCloudService Cloud { get; }
    public LocalAttributionService Attribution { get; }
    public LocalStatsService Stats { get; }

    /// <summary>The local clock the services read dates from; tests play launches on chosen days.</summary>
    public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    /// <summary>Whether anyone can answer a question on screen: a window, or the bot pressing its buttons.</summary>
    public bool CanAsk { get; set; }
}
