using System.Globalization;
using Stackyard.Engine.Core;

namespace Tarn.Local;

/// <summary>
/// The cloud's crash reporting: once collecting, an exception nothing handled is written to "services/crash.log"
/// with the time and the stack before the process ends. The process-wide hook is installed once; each
/// runtime's reporter is held weakly and skipped once its runtime is gone.
/// </summary>
public sealed class CrashReporter
{
    public const string FileName = "crash.log";

    static readonly object Gate = new();
    static readonly List<WeakReference<CrashReporter>> Collecting = new();
    static bool _hooked;

    readonly ServiceFolder _folder;
    readonly Func<DateTime> _utcNow;
    readonly Func<double>? _playSeconds;
    readonly WeakReference<Runtime>? _runtime;

    /// <param name="utcNow">The services' clock (<see cref="LocalServices.UtcNow"/>): each report's time.</param>
    public CrashReporter(ServiceFolder folder, Func<DateTime> utcNow, Runtime? runtime = null, Func<double>? playSeconds = null)
    {
        _folder = folder;
        _utcNow = utcNow;
        _playSeconds = playSeconds;
        _runtime = runtime == null ? null : new WeakReference<Runtime>(runtime);
    }

    public bool IsCollecting { get; private set; }

    public void Start()
    {
        if (IsCollecting) return;
        IsCollecting = true;
        lock (Gate)
        {
            Collecting.RemoveAll(w => !w.TryGetTarget(out _));
            Collecting.Add(new WeakReference<CrashReporter>(this));
            if (_hooked) return;
            _hooked = true;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        }
    }

    /// <summary>Writes one report; the crashing thread may be any thread, so nothing is logged from here.</summary>
    public bool Report(Exception exception, DateTime time)
    {
        if (!IsCollecting) return false;
        if (_runtime != null && (!_runtime.TryGetTarget(out var runtime) || runtime.IsDisposed)) return false;
        var text = $"{time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture)} {EventLine.PlayTimeKey} {EventLine.PlayTimeText(_playSeconds)} Unhandled {exception}\n\n";
        return _folder.Append(FileName, text, logFailure: false);
    }

    static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is not Exception ex) return;
        CrashReporter[] reporters;
        lock (Gate)
        {
            var alive = new List<CrashReporter>();
            foreach (var w in Collecting) if (w.TryGetTarget(out var r)) alive.Add(r);
            reporters = alive.ToArray();
        }
        foreach (var r in reporters)
        {
            try { r.Report(ex, r._utcNow()); }
            catch (Exception) { } // the process is ending; a failed report must not hide the crash itself
        }
    }
}
