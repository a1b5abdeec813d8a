using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Core;

/// <summary>Background file work is finished before a frame of a run without a window looks at it.</summary>
public sealed class BackgroundWorkTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly ManualResetEventSlim _gate = new();

    public void Dispose()
    {
        _gate.Set();
        _host.Dispose();
        _gate.Dispose();
    }

    // The work waits for a gate that another thread opens a little later (or the test's end): a slow disk, as
    // far as the frame knows.
    Task<int> SlowWork(bool openSoon)
    {
        var task = _host.Runtime.RunInBackground(() =>
        {
            _gate.Wait();
            return 7;
        });
        if (openSoon) _ = Task.Delay(50).ContinueWith(_ => _gate.Set(), TaskScheduler.Default);
        return task;
    }

    [Fact]
    public void Without_a_window_the_runtime_waits_for_its_own_work()
    {
        var task = SlowWork(openSoon: true);

        _host.Runtime.FinishBackgroundWork(task);

        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_window_run_only_looks()
    {
        _host.Runtime.App.IsHeadless = false;
        var task = SlowWork(openSoon: false);

        _host.Runtime.FinishBackgroundWork(task);

        Assert.False(task.IsCompleted);
    }

    [Fact]
    public void A_task_the_runtime_did_not_start_is_never_waited_for()
    {
        var outside = new TaskCompletionSource<int>();

        _host.Runtime.FinishBackgroundWork(outside.Task);

        Assert.False(outside.Task.IsCompleted);
    }
}
