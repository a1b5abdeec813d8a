using System.Collections;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Routines;

/// <summary>
/// A running routine and the handle to stop it. It keeps the name of the method that defines it. A kept
/// routine (<see cref="Component.StartKeptRoutine"/>) keeps its handle across hiding: it stops with its
/// object and runs again from the top when the object is shown, until it ends for good.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, EndOfFrame, FixedStep, Until, While, Other }

    internal RoutineStack Stack;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal bool Stepping;
    internal bool Listed;        // in the runner's active list (until its next compaction)
    internal int Run;            // counts the runs of a kept routine, so a step of the old run stops short
    /// <summary>Makes the body of each run; set for a kept routine until it ends.</summary>
    internal Func<IEnumerator>? Body;
    /// <summary>A kept routine whose object is hidden: it waits to be shown.</summary>
    internal bool Suspended;

    Type? _bodyType;
    string? _name;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
        _bodyType = body.GetType();
    }

    internal Routine(Component owner, Func<IEnumerator> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    /// <summary>Worked out when first asked (log lines), so starting a routine costs no string.</summary>
    public string Name => _bodyType != null ? _name ??= NameOf(_bodyType.Name) : NameOf(Body?.Method.Name ?? "routine");
    /// <summary>Running now; a kept routine is not running while its object is hidden.</summary>
    public bool IsRunning { get; internal set; } = true;
    /// <summary>A kept routine that has not ended: running, or waiting for its object to be shown.</summary>
    public bool IsKept => Body != null && (IsRunning || Suspended);

    /// <summary>Ends the routine; a kept one does not come back.</summary>
    public void Stop()
    {
        if (!IsRunning && !Suspended) return;
        IsRunning = false;
        Suspended = false;
        Body = null;
        Owner.Routines?.Remove(this);
        Clear();
    }

    /// <summary>Its object was hidden: an ordinary routine ends, a kept one waits to be shown.</summary>
    internal void Suspend()
    {
        if (Body == null) { Stop(); return; }
        if (!IsRunning) return;
        IsRunning = false;
        Suspended = true;
        Clear();
    }

    /// <summary>A fresh run of a kept routine, from the top of its body.</summary>
    internal void BeginRun(IEnumerator body)
    {
        Clear();
        Run++;
        Stack.Push(body);
        _bodyType ??= body.GetType();
        Kind = WaitKind.None;
        Suspended = false;
        IsRunning = true;
    }

    void Clear()
    {
        Stack.Clear();
        Condition = null;
        Awaited = null;
    }

    // Compiler-made iterator types are named "<Method>d__N" and lambdas "<Method>b__N"; keep "Method".
    static string NameOf(string n)
    {
        int lt = n.IndexOf('<'), gt = n.IndexOf('>');
        return lt >= 0 && gt > lt + 1 ? n.Substring(lt + 1, gt - lt - 1) : n;
    }

    public override string ToString() => $"{Name} ({Owner})";
}
