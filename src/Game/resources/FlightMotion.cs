/*
 * Eases an item from its current local pose to a local target and identity rotation: Begin records
 * the start and enables updates, Update moves it, Halt ends the flight.
 */
using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Game.Resources;

/// <summary>Runs one item flight per frame; disabled between flights so idle items cost nothing.</summary>
internal sealed class FlightMotion : Component
{
    Vector3 _fromPosition;
    Vector3 _toPosition;
    Quaternion _fromRotation;
    float _duration;
    float _elapsed;
    Action? _onArrived;

    public bool Flying => Enabled && _duration > 0;

    public void Begin(Vector3 localTarget, float duration, Action? onArrived)
    {
        _fromPosition = Transform.LocalPosition;
        _fromRotation = Transform.LocalRotation;
        _toPosition = localTarget;
        _duration = duration;
        _elapsed = 0;
        _onArrived = onArrived;
        Enabled = true;
    }

    /// <summary>
    /// Leaves the item where it is and drops the callback without calling it.
    /// </summary>
    public void Halt()
    {
        _duration = 0;
        _onArrived = null;
        Enabled = false;
    }

    protected override void Update()
    {
        if (_duration <= 0) { Enabled = false; return; }
        _elapsed += Time.DeltaTime;
        float t = Math.Clamp(_elapsed / _duration, 0f, 1f);
        // At t = 0.5 this gives 1 - 0.25 = 0.75 of the way.
        float eased = 1f - (1f - t) * (1f - t);   // out-quad: fast start, soft landing
        Transform.LocalPosition = Vector3.Lerp(_fromPosition, _toPosition, eased);
        Transform.LocalRotation = Quaternion.Slerp(_fromRotation, Quaternion.Identity, eased);
        if (t < 1f) return;
        // Taken before Halt clears it and called afterwards, so the callback can Begin another
        // flight.
        var done = _onArrived;
        Halt();
        done?.Invoke();
    }
}
