namespace Stackyard.Engine.Core;

public sealed partial class Runtime
{
    const int BackgroundWaitMs = 2000;
    const int SettleWaitMs = 30_000;
    readonly List<Task> _background = new();

    /// <summary>
    /// Runs work that touches the data folder off the main thread, on a thread of its own (a busy thread pool
    /// must not hold up the game's start), and waits for it (a short while) when the runtime is disposed, so
    /// nothing is still writing there once the game has let the folder go. Its result is looked at in the
    /// frame loop by whoever asked for it.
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
