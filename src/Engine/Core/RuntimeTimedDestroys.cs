namespace Stackyard.Engine.Core;

public sealed partial class Runtime
{
    // Objects to destroy once game time reaches their moment; kept here, not in a routine of their own,
    // because hiding an object stops its routines but must not cancel its planned end.
    readonly List<(SceneObject Obj, double At)> _timedDestroys = new();

    internal void QueueDestroy(SceneObject obj, float delay)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        if (!(delay > 0f))
        {
            QueueDestroy(obj);
            return;
        }
        _timedDestroys.Add((obj, Time.GameTime + delay));
    }

    void QueueDueTimedDestroys()
    {
        double now = Time.GameTime;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _timedDestroys[i];
            if (obj.IsDestroyed) { _timedDestroys.RemoveAt(i); continue; }
            if (now + 1e-6f < at) continue;
            _timedDestroys.RemoveAt(i);
            QueueDestroy(obj);
        }
    }
}
