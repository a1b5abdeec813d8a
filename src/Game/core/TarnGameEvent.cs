using Stackyard.Engine.Core;

namespace Stackyard.Game.Core;

/// <summary>
/// A typed game event: one multicast handler list. A handler may be present more than once; unsubscribing
/// removes its most recent occurrence. A dispatch calls the list as it stood when the dispatch began.
/// </summary>
public sealed class TarnGameEvent<T>
{
    TarnGameEventHandler<T>? _handlers;

    public void Subscribe(TarnGameEventHandler<T> callback) => _handlers += callback;

    public void Unsubscribe(TarnGameEventHandler<T> callback) => _handlers -= callback;

    public bool HasHandlers => _handlers != null;

    public void Dispatch(T eventData)
    {
        var handlers = _handlers; // delegates are immutable: changes made by a handler apply from the next dispatch
        if (handlers == null) return;
        if (handlers.HasSingleTarget)
        {
            Call(handlers, eventData);
            return;
        }
        foreach (var handler in Delegate.EnumerateInvocationList(handlers)) Call(handler, eventData);
    }

    // One failing handler must not keep the others from hearing the event.
    static void Call(TarnGameEventHandler<T> handler, T eventData)
    {
        try
        {
            handler(eventData);
        }
        catch (Exception ex)
        {
            Log.Error($"A handler of TarnGameEvent<{typeof(T).Name}> ({handler.Method.DeclaringType?.Name}.{handler.Method.Name}) failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
