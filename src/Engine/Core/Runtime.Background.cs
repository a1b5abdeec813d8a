namespace Stackyard.Engine.Core;

public sealed partial class Runtime
{
    const int BackgroundWaitMs = 2000;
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
