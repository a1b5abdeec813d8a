using System.Collections;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Routines;

/// <summary>
/// Advances the runtime's routines: once per frame after the updates, once more at the end of the frame for
/// those waiting for it, and after each physics step for those waiting for one. An exception inside a
/// routine is logged with its component and name and ends only that routine (a kept one for good). A kept
/// routine waits outside the active list while its object is hidden and runs again from the top when shown.
/// </summary>
public sealed class RoutineRunner
{
    readonly Runtime _runtime;
    readonly List<Routine> _active = new();

    internal RoutineRunner(Runtime runtime) { _runtime = runtime; }

    public int Count => _active.Count;

    internal Routine Start(Component owner, IEnumerator? body)
    {
        if (body == null)
        {
            Log.Error($"StartRoutine on {owner}: the routine is null; nothing started.");
            return new Routine(owner, EmptyBody()) { IsRunning = false };
        }
        var r = new Routine(owner, body);
        if (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine {r.Name} could not start: '{owner.SceneObject.Name}' is inactive or destroyed.");
            r.IsRunning = false;
            return r;
        }
        (owner.Routines ??= new List<Routine>()).Add(r);
        r.Listed = true;
        _active.Add(r);
        Step(r);
        return r;
    }

    internal Routine StartKept(Component owner, Func<IEnumerator>? body)
    {
        if (body == null)
        {
            Log.Error($"StartKeptRoutine on {owner}: the routine is null; nothing started.");
            return new Routine(owner, EmptyBody()) { IsRunning = false };
        }
        var r = new Routine(owner, body);
        if (owner.Destroyed)
        {
            Log.Warning($"Routine {r.Name} could not start: '{owner.SceneObject.Name}' is destroyed.");
            r.Body = null;
            r.IsRunning = false;
            return r;
        }
        (owner.Routines ??= new List<Routine>()).Add(r);
        // On a hidden object it waits to be shown, as it would had it been running when the object was hidden.
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            r.IsRunning = false;
            r.Suspended = true;
            return r;
        }
        BeginRun(r);
        return r;
    }

    /// <summary>The component's object was shown: its kept routines that wait run again from the top.</summary>
    internal void ResumeKept(Component c)
    {
        var own = c.Routines;
        if (own == null || own.Count == 0) return;
        // A snapshot: a resumed routine may start or stop others of the same component at once.
        var waiting = _scratch.Count > 0 ? _scratch.Pop() : new List<Routine>();
        for (int i = 0; i < own.Count; i++)
            if (own[i].Suspended) waiting.Add(own[i]);
        for (int i = 0; i < waiting.Count; i++)
        {
            if (c.Destroyed || !c.SceneObject.ActiveInHierarchy) break;
            if (waiting[i].Suspended) BeginRun(waiting[i]);
        }
        waiting.Clear();
        _scratch.Push(waiting);
    }

    readonly Stack<List<Routine>> _scratch = new();

    void BeginRun(Routine r)
    {
        IEnumerator? body;
        try { body = r.Body!(); }
        catch (Exception ex)
        {
            Fail(r, ex);
            return;
        }
        if (body == null)
        {
            Log.Error($"Kept routine {r.Name} on {r.Owner}: its body made no routine; it ends.");
            r.Stop();
            return;
        }
        r.BeginRun(body);
        if (!r.Listed)
        {
            r.Listed = true;
            _active.Add(r);
        }
        // Shown again from inside its own step: the step in progress stops short, the next pass begins the run.
        if (!r.Stepping) Step(r);
    }

    internal void Advance() => Pass(endOfFrame: false, fixedStep: false);
    internal void AdvanceEndOfFrame() => Pass(endOfFrame: true, fixedStep: false);
    internal void AdvanceFixedStep() => Pass(endOfFrame: false, fixedStep: true);

    void Pass(bool endOfFrame, bool fixedStep)
    {
        int n = _active.Count;
        var time = _runtime.Time;
        for (int i = 0; i < n && i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.IsRunning || r.Stepping) continue;
            bool ready;
            switch (r.Kind)
            {
                case Routine.WaitKind.EndOfFrame: ready = endOfFrame; break;
                case Routine.WaitKind.FixedStep: ready = fixedStep; break;
                default:
                    if (endOfFrame || fixedStep) continue;
                    ready = r.Kind switch
                    {
                        Routine.WaitKind.Frame or Routine.WaitKind.Other => time.FrameCount >= r.ResumeFrame,
                        Routine.WaitKind.GameTime => time.GameTime >= r.ResumeAt - 1e-6,
                        Routine.WaitKind.RealTime => time.RealTime >= r.ResumeAt - 1e-6,
                        Routine.WaitKind.Until => Check(r, want: true),
                        Routine.WaitKind.While => Check(r, want: false),
                        Routine.WaitKind.None => true,
                        _ => true,
                    };
                    if (r.Awaited != null) ready = !r.Awaited.IsRunning;
                    break;
            }
            if (ready) Step(r);
        }
        // Close the gaps left by finished routines.
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.IsRunning) _active[w++] = r;
            else r.Listed = false;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    bool Check(Routine r, bool want)
    {
        // A throwing predicate ends the routine and counts as not ready, so Pass does not step it.
        try { return r.Condition!() == want; }
        catch (Exception ex)
        {
            Fail(r, ex);
            return false;
        }
    }

    void Step(Routine r)
    {
        r.Stepping = true;
        int run = r.Run;
        try
        {
            while (r.IsRunning && r.Stack.Count > 0)
            {
                var top = r.Stack.Top;
                bool more;
                try { more = top.MoveNext(); }
                catch (Exception ex)
                {
                    if (r.Run == run) Fail(r, ex);
                    else Report(r, ex);   // the old run of a kept routine failed; the new one goes on
                    return;
                }
                if (!r.IsRunning || r.Run != run) return;
                if (!more)
                {
                    r.Stack.Pop();
                    continue; // the parent resumes at once, as if the sub-routine were inline
                }
                if (SetWait(r, top.Current)) return;
            }
            if (r.IsRunning) r.Stop();
        }
        finally { r.Stepping = false; }
    }

    /// <summary>Records what the routine waits for; false means "go on at once" (a nested routine was pushed).</summary>
    bool SetWait(Routine r, object? yielded)
    {
        var time = _runtime.Time;
        r.Condition = null;
        r.Awaited = null;
        switch (yielded)
        {
            case null:
                r.Kind = Routine.WaitKind.Frame;
                r.ResumeFrame = time.FrameCount + 1;
                return true;
            case WaitSeconds s:
                r.Kind = Routine.WaitKind.GameTime;
                r.ResumeAt = time.GameTime + s.Duration;
                return true;
            case WaitRealSeconds s:
                r.Kind = Routine.WaitKind.RealTime;
                r.ResumeAt = time.RealTime + s.Duration;
                return true;
            case WaitEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                return true;
            case WaitFixedStep:
                r.Kind = Routine.WaitKind.FixedStep;
                return true;
            case WaitUntil u:
                r.Kind = Routine.WaitKind.Until;
                r.Condition = u.Condition;
                return true;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.While;
                r.Condition = w.Condition;
                return true;
            case Routine other:
                r.Kind = Routine.WaitKind.Other;
                r.ResumeFrame = time.FrameCount; // checked each pass until the other ends
                r.Awaited = other;
                if (!other.IsRunning) return false;
                return true;
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            default:
                r.Kind = Routine.WaitKind.Frame;
                r.ResumeFrame = time.FrameCount + 1;
                return true;
        }
    }

    static IEnumerator EmptyBody() { yield break; }

    void Fail(Routine r, Exception ex)
    {
        Report(r, ex);
        r.Stop();
    }

    static void Report(Routine r, Exception ex)
    {
        Log.Error($"Routine {r.Name} of {r.Owner.GetType().Name} on '{r.Owner.SceneObject.Name}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }
}
