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

    readonly Type _bodyType;
    string? _name;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
        _bodyType = body.GetType();
    }

    public Component Owner { get; }
    /// <summary>Worked out when first asked (log lines), so starting a routine costs no string.</summary>
    public string Name => _name ??= NameOf(_bodyType);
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
    static string NameOf(Type body)
    {
        var n = body.Name;
        int lt = n.IndexOf('<'), gt = n.IndexOf('>');
        return lt >= 0 && gt > lt + 1 ? n.Substring(lt + 1, gt - lt - 1) : n;
    }

    public override string ToString() => $"{Name} ({Owner})";
}
