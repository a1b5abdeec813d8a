using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;

namespace Stackyard.Game.Core;

/// <summary>
/// "Save every N seconds, on pause and on quit" for a component with saved state. Every N seconds the owner's
/// write runs; and before every write of the preference file (the coalesced ones, pause, quit, scene change)
/// it runs too, so the file always holds the owner's state of the same moment as everyone else's. The cadence
/// is a kept routine: it comes back when the owner's object is shown again.
/// </summary>
public sealed class PeriodicSave
{
    readonly Component _owner;
    readonly Action _write;
    readonly WaitSeconds _interval;
    Routine? _routine;
    PrefStore? _store;

    public PeriodicSave(Component owner, float seconds, Action write)
    {
        _owner = owner;
        _write = write;
        _interval = new WaitSeconds(seconds);
    }

    public float Seconds => _interval.Duration;

    /// <summary>From the moment the owner's state is restored: the cadence runs and every store write includes it.</summary>
    public void Begin()
    {
        if (_store == null)
        {
            _store = _owner.SceneObject.Runtime.Prefs;
            _store.BeforeWrite += _write;
        }
        if (_routine is not { IsKept: true }) _routine = _owner.StartKeptRoutine(SaveState);
    }

    /// <summary>From the owner's OnDestroy: the cadence stops and store writes no longer ask for this state.</summary>
    public void End()
    {
        _routine?.Stop();
        _routine = null;
        if (_store == null) return;
        _store.BeforeWrite -= _write;
        _store = null;
    }

    IEnumerator SaveState()
    {
        while (true)
        {
            yield return _interval;
            _write();
        }
    }
}
