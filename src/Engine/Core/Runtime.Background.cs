using System.Globalization;
using System.Reflection;

namespace Stackyard.Engine.Core;

public sealed partial class Runtime
{
    const int BackgroundWaitMs = 2000;
    const int SettleWaitMs = 30_000;
    readonly List<Task> _background = new();
    readonly List<(string What, Task<CodeWarmup.Outcome> Task)> _warmUps = new();

    /// <summary>
    /// Runs work off the main thread (the data folder's, the code warm-up's), on a thread of its own (a busy
    /// thread pool must not hold up the game's start), and waits for it (a short while) when the runtime is
    /// disposed, so nothing is still writing in the data folder once the game has let it go. Its result is
    /// looked at in the frame loop by whoever asked for it.
    /// </summary>
    public Task<T> RunInBackground<T>(Func<T> work)
    {
        var task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        lock (_background)
        {
            _background.RemoveAll(static t => t.IsCompleted);
            _background.Add(task);
        }
        return task;
    }

    /// <summary>
    /// Called before a frame looks at <paramref name="task"/>. In a run without a window the frames go at the
    /// machine's pace, not the wall clock's, so background work of this runtime (<see cref="RunInBackground"/>)
    /// is finished here first: the frame that sees its result is the same on a fast or a slow machine. A window's
    /// frames follow the wall clock and only look. Other tasks (outside work such as a download, a test's own)
    /// are never waited for; work stuck for <see cref="SettleWaitMs"/> is left to be looked at frame by frame.
    /// </summary>
    public void FinishBackgroundWork(Task task)
    {
        if (!App.IsHeadless || task.IsCompleted) return;
        lock (_background)
            if (!_background.Contains(task)) return;
        try
        {
            if (task.Wait(SettleWaitMs)) return;
        }
        catch (AggregateException)
        {
            return; // its owner reports the failure
        }
        Log.Warning($"Background work did not finish within {SettleWaitMs} ms; the frames go on without waiting for it.");
    }

    /// <summary>
    /// Compiles <paramref name="methods"/> (listed on the worker too) ahead of their first call, on a thread of
    /// its own (<see cref="RunInBackground"/>), so a frame that first runs them later does not wait for the
    /// compiler. Nothing in the game waits for it: the first frame that finds it finished logs what it did,
    /// "[WARMUP] <what>: ...", with a warning for each method that could not be compiled. It stops between two
    /// methods once the runtime is disposed. A set is compiled once per process (<see cref="CodeWarmup.Once"/>).
    /// </summary>
    public Task<CodeWarmup.Outcome> WarmUp(string what, Func<IEnumerable<MethodBase>> methods)
    {
        var task = RunInBackground(() => CodeWarmup.Once(what, methods, () => IsDisposed));
        _warmUps.Add((what, task));
        return task;
    }

    /// <summary>Completes once every warm-up started so far has finished (at once with none running).</summary>
    public Task WarmedUp => _warmUps.Count == 0 ? Task.CompletedTask : Task.WhenAll(_warmUps.ConvertAll(w => (Task)w.Task));

    // On the main thread, where the runtime's own log sinks (a test's capture) hear it, in the order begun.
    void ReportWarmUps()
    {
        int i = 0;
        while (i < _warmUps.Count)
        {
            var (what, task) = _warmUps[i];
            if (!task.IsCompleted) { i++; continue; }
            _warmUps.RemoveAt(i);
            if (!task.IsCompletedSuccessfully)
            {
                Log.Warning($"[WARMUP] {what}: the warm-up failed ({task.Exception?.GetBaseException().Message}); its code is compiled when first run.");
                continue;
            }
            var o = task.Result;
            if (o.Earlier)
            {
                Log.Info($"[WARMUP] {what}: compiled ahead already, earlier in this process ({o.Prepared} methods).");
                continue;
            }
            foreach (var failure in o.Failures) Log.Warning($"[WARMUP] {what}: could not compile {failure}");
            if (o.Failed > o.Failures.Count) Log.Warning($"[WARMUP] {what}: {o.Failed - o.Failures.Count} more could not be compiled.");
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "[WARMUP] {0}: {1} methods compiled ahead in {2:0} ms off the main thread ({3} of them compiled now, {4} could not be).",
                what, o.Prepared, o.Milliseconds, o.Compiled, o.Failed));
        }
    }

    void WaitForBackground()
    {
        Task[] pending;
        lock (_background) pending = _background.ToArray();
        if (pending.Length == 0) return;
        try
        {
            if (!Task.WaitAll(pending, BackgroundWaitMs))
                Log.Warning($"{pending.Count(static t => !t.IsCompleted)} piece(s) of background work did not finish within {BackgroundWaitMs} ms of the end.");
        }
        catch (AggregateException)
        {
            // Each task's owner reports its own failure on the main thread.
        }
    }
}
