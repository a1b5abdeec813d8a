using System.Reflection;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Ui;

/// <summary>
/// Handlers of a UI action (a button's click): the bindings authored in scene data, then the listeners added
/// by code, in the order they were added. A handler that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    public List<UiEventBinding> bindings = new();

    readonly List<Action> _listeners = new();
    readonly List<Action> _snapshot = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every handler; the list is taken as it stands when the call begins.</summary>
    public void Invoke(string where)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var action = Resolve(bindings[i], where);
            if (action != null) Call(action, where);
        }
        _snapshot.Clear();
        _snapshot.AddRange(_listeners);
        for (int i = 0; i < _snapshot.Count; i++) Call(_snapshot[i], where);
        _snapshot.Clear();
    }

    static void Call(Action action, string where)
    {
        try { action(); }
        catch (Exception ex)
        {
            Log.Error($"UI: a handler of {where} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }

    static Action? Resolve(UiEventBinding b, string where)
    {
        if (b.Resolved != null) return b.Resolved;
        if (b.Failed) return null;
        if (b.target == null || b.target.IsDestroyed || string.IsNullOrEmpty(b.method))
        {
            b.Failed = true;
            Log.Error($"UI: {where} has a handler without a target or method ('{b.method}'); it is skipped.");
            return null;
        }
        var m = b.target.GetType().GetMethod(b.method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null)
        {
            b.Failed = true;
            Log.Error($"UI: {where}: {b.target.GetType().Name} on '{b.target.Name}' has no method '{b.method}' without arguments; the handler is skipped.");
            return null;
        }
        b.Resolved = (Action)Delegate.CreateDelegate(typeof(Action), b.target, m);
        return b.Resolved;
    }
}
