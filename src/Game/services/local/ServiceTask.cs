using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;

namespace Tarn.Local;

/// <summary>
/// Outside work runs as a task off the main thread; its completion is taken up by a routine of the component
/// that asked, so every callback into game code runs in the frame loop. A task that is already complete
/// continues at once, inside the call; the runtime's own background file work is finished first in a run
/// without a window (<see cref="Runtime.FinishBackgroundWork"/>), so such a run continues at the same frame
/// whatever the machine's speed.
/// </summary>
public static class ServiceTask
{
    public static Routine ContinueOnMainThread<T>(Component owner, Task<T> task, Action<Task<T>> completion) =>
        owner.StartRoutine(WaitFor(owner.SceneObject.Runtime, task, completion));

    static IEnumerator WaitFor<T>(Runtime runtime, Task<T> task, Action<Task<T>> completion)
    {
        runtime.FinishBackgroundWork(task);
        while (!task.IsCompleted) yield return null;
        completion(task);
    }
}
