using System.Collections;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Routines;

/// <summary>A running routine and the handle to stop it. It keeps the name of the method that defines it.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, EndOfFrame, FixedStep, Until, While, Other }

    internal readonly List<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal bool Stepping;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
        Name = NameOf(body);
    }

    public Component Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.Routines?.Remove(this);
        Stack.Clear();
        Condition = null;
        Awaited = null;
    }

    // Compiler-made iterator types are named "<Method>d__N"; keep "Method".
    static string NameOf(IEnumerator body)
    {
        var n = body.GetType().Name;
        int lt = n.IndexOf('<'), gt = n.IndexOf('>');
        return lt >= 0 && gt > lt + 1 ? n.Substring(lt + 1, gt - lt - 1) : n;
    }

    public override string ToString() => $"{Name} ({Owner})";
}
