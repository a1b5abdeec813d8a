using Stackyard.Engine.Core;

namespace Stackyard.Engine.Tests.Core;

/// <summary>Where recorders write; one per test thread, so tests with their own host run in parallel.</summary>
public static class Journal
{
    [ThreadStatic] static List<string>? _lines;

    public static List<string> Lines => _lines ??= new List<string>();

    public static List<string> Start() { _lines = new List<string>(); return _lines; }

    public static void Write(string line) => Lines.Add(line);
}

/// <summary>Writes "object.Hook" for every lifecycle call it receives.</summary>
public class Recorder : Component
{
    public Action<Recorder, string>? OnHook;

    void Note(string hook)
    {
        Journal.Write($"{Name}.{hook}");
        OnHook?.Invoke(this, hook);
    }

    protected internal override void OnCreate() => Note("OnCreate");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnStart() => Note("OnStart");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Records only enabling, disabling and destruction: the hooks whose counts matter.</summary>
public class StateRecorder : Component
{
    protected internal override void OnCreate() => Journal.Write($"{Name}.OnCreate");
    protected internal override void OnEnable() => Journal.Write($"{Name}.OnEnable");
    protected internal override void OnDisable() => Journal.Write($"{Name}.OnDisable");
    protected internal override void OnDestroy() => Journal.Write($"{Name}.OnDestroy");
}

/// <summary>A component with no hooks, to own routines and tweens.</summary>
public class Plain : Component { }
