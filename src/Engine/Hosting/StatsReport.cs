using System.Globalization;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Hosting;

/// <summary>
/// For long runs: once a minute of run time (unscaled, so a headless run counts its fixed frames) one line
/// "[STATS] 12.0 min: 1834 objects, 41.2 MB managed" goes to the log, so a soak shows whether objects or
/// memory keep growing. The memory is what is still reachable: the line runs a full collection first (a few
/// milliseconds once a minute), as garbage not yet collected would hide a level. Between lines a frame costs
/// one comparison and allocates nothing.
/// </summary>
public sealed class StatsReport : Component
{
    public const string ObjectName = "StatsReport";
    public const float IntervalSeconds = 60f;

    float _started;
    float _next;

    /// <summary>Also hears each line (a console, a test); the log always gets it.</summary>
    public Action<string>? Echo { get; set; }

    /// <summary>Puts the report on an object that survives scene changes.</summary>
    public static StatsReport Start(Runtime runtime, Action<string>? echo = null)
    {
        runtime.MakeCurrent();
        var obj = new SceneObject(runtime, ObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        var report = obj.AddComponent<StatsReport>();
        report.Echo = echo;
        return report;
    }

    protected internal override void OnCreate()
    {
        _started = Time.RealTime;
        _next = _started + IntervalSeconds;
    }

    protected internal override void Update()
    {
        float now = Time.RealTime;
        if (now < _next) return;
        _next += IntervalSeconds;
        var line = Line((now - _started) / 60f, SceneObject.Runtime.CountObjects(includeInactive: true), GC.GetTotalMemory(forceFullCollection: true));
        Log.Info(line);
        Echo?.Invoke(line);
    }

    public static string Line(float minutes, int objects, long managedBytes) => string.Format(CultureInfo.InvariantCulture,
        "[STATS] {0:0.0} min: {1} objects, {2:0.0} MB managed", minutes, objects, managedBytes / (1024.0 * 1024.0));
}
