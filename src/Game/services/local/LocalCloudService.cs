using Stackyard.Engine.Core;
namespace Tarn.Local;

/// <summary>
/// Stand-in for the cloud app service: its dependency check tests that the service folder can be written,
/// its default app starts crash reporting, and its analytics appends each event as one line to
/// "services/cloud-analytics.jsonl".
/// </summary>
public sealed class LocalCloudService
{
    public const string AnalyticsFile = "cloud-analytics.jsonl";
    public const string DefaultAppName = "[DEFAULT]";

    readonly ServiceFolder _folder;
    readonly CrashReporter _crash;
    readonly Func<DateTime> _utcNow;
    readonly Func<double>? _playSeconds;
    CloudApp? _app;

    /// <param name="utcNow">The services' clock (<see cref="LocalServices.UtcNow"/>): each event's time.</param>
    public LocalCloudService(ServiceFolder folder, CrashReporter crash, Func<DateTime> utcNow, Runtime? runtime = null, Func<double>? playSeconds = null)
    {
        _folder = folder;
        _crash = crash;
        _utcNow = utcNow;
        _playSeconds = playSeconds;
        _runtime = runtime;
        DependencyCheck = CheckFolderOffMainThread;
    }

    /// <summary>Runs the check; tests put a task of their own here to decide when and how it completes.</summary>
    public Func<Task<CloudDependencyCheck>> DependencyCheck { get; set; }

    public CloudApp? App => _app;

    /// <summary>Checks and, where it can, fixes what the service needs (the folder is created). Completes off the main thread.</summary>
    public Task<CloudDependencyCheck> CheckAndFixDependenciesAsync() => DependencyCheck();

    /// <summary>The default app; obtaining it starts crash reporting.</summary>
    public CloudApp DefaultInstance()
    {
        if (_app != null) return _app;
        _crash.Start();
        return _app = new CloudApp(DefaultAppName, _crash.IsCollecting);
    }

    public void LogEvent(string name) => Write(name, null);

    public void LogEvent(string name, IReadOnlyList<CloudParameter> parameters)
    {
        var pairs = new List<KeyValuePair<string, string>>(parameters.Count);
        foreach (var p in parameters) pairs.Add(new(p.Name, p.Value));
        Write(name, pairs);
    }

    void Write(string name, IEnumerable<KeyValuePair<string, string>>? parameters) =>
        _folder.Append(AnalyticsFile, EventLine.Format(_utcNow(), _playSeconds, name, parameters));

    /// <summary>The check itself: the service folder must exist or be made, and take a file. Safe off the main thread.</summary>
    public CloudDependencyCheck CheckFolder()
    {
        if (_folder.Path == null) return new CloudDependencyCheck(CloudDependencyStatus.NoDataFolder, "there is no data folder");
        return _folder.CanWrite(out var problem)
            ? new CloudDependencyCheck(CloudDependencyStatus.Available)
            : new CloudDependencyCheck(CloudDependencyStatus.FolderNotWritable, problem);
    }

    readonly Runtime? _runtime;

    Task<CloudDependencyCheck> CheckFolderOffMainThread() =>
        _runtime != null ? _runtime.RunInBackground(CheckFolder) : Task.Run(CheckFolder);
}
