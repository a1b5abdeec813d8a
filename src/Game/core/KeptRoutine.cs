using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;

namespace Stackyard.Game.Core;

/// <summary>
/// A routine that belongs to a component for as long as it lives: started once the component is set up and
/// started again when its object is shown after being hidden (hiding stops every routine of the object). The
/// owner calls <see cref="Start"/> when it is ready and from its <c>OnEnable</c>; a routine still running is
/// left alone, so a component that was merely disabled keeps its place in the routine.
/// </summary>
public sealed class KeptRoutine
{
    readonly Component _owner;
    readonly Func<IEnumerator> _body;
    readonly Action? _beforeRestart;
    Routine? _running;
    bool _wanted;

    /// <param name="beforeRestart">Runs before a stopped routine starts again (to drop what its last run left half done).</param>
    public KeptRoutine(Component owner, Func<IEnumerator> body, Action? beforeRestart = null)
    {
        _owner = owner;
        _body = body;
        _beforeRestart = beforeRestart;
    }

    public bool IsRunning => _running is { IsRunning: true };

    /// <summary>The handle of the current run, if any.</summary>
    public Routine? Handle => IsRunning ? _running : null;

    /// <summary>Starts the routine unless it runs; from now on it is wanted (see <see cref="Resume"/>).</summary>
    public void Start()
    {
        _wanted = true;
        Resume();
    }

    /// <summary>From the owner's OnEnable: starts the routine again when it is wanted and has stopped.</summary>
    public void Resume()
    {
        if (!_wanted || IsRunning || _owner.IsDestroyed || !_owner.SceneObject.ActiveInHierarchy) return;
        if (_running != null) _beforeRestart?.Invoke();
        _running = _owner.StartRoutine(_body());
    }

    /// <summary>Stops the routine for good (until the next <see cref="Start"/>).</summary>
    public void Stop()
    {
        _wanted = false;
        _running?.Stop();
        _running = null;
    }
}
