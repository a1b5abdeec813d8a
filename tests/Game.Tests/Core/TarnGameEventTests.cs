/*
 * Pins down how TarnGameEvent delivers: the order of handlers, repeats, removal, changes during a
 * dispatch and handlers that throw. Handlers append to a list which is compared after the
 * dispatches, so it shows both who was called and in what order. The failure test also needs a
 * host, because it looks for the exception in that host's log.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Game.Core;

namespace Stackyard.Game.Tests.Core;

public sealed class TarnGameEventTests
{
    /// <summary>
    /// Delegates are equal when both target and method are equal. Two methods and separate
    /// instances let a test vary one and keep the other. Name "a" with value 1 records "a1" from
    /// Heard and "a-other1" from Other.
    /// </summary>
    sealed class Listener
    {
        readonly List<string> _calls;
        readonly string _name;
        public Listener(List<string> calls, string name) { _calls = calls; _name = name; }
        public void Heard(int value) => _calls.Add($"{_name}{value}");
        public void Other(int value) => _calls.Add($"{_name}-other{value}");
    }

    [Fact]
    public void An_event_whose_last_handler_left_calls_nobody()
    {
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var e = new TarnGameEvent<int>();
        // A dispatch before anyone has subscribed must pass quietly too.
        e.Dispatch(1);
        e.Subscribe(a.Heard);
        // Each a.Heard makes a new delegate, so removal has to go by equality and not by
        // reference.
        e.Unsubscribe(a.Heard);
        e.Unsubscribe(a.Heard);                 // already gone: ignored

        e.Dispatch(5);

        Assert.False(e.HasHandlers);
        Assert.Empty(calls);
    }

    [Fact]
    public void Handlers_are_called_in_subscription_order_including_repeats()
    {
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        var e = new TarnGameEvent<int>();
        e.Subscribe(a.Heard);
        e.Subscribe(b.Heard);
        e.Subscribe(a.Heard);

        e.Dispatch(1);

        Assert.Equal(new[] { "a1", "b1", "a1" }, calls);
    }

    [Fact]
    public void Unsubscribe_removes_the_most_recent_equal_handler_only()
    {
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        var e = new TarnGameEvent<int>();
        e.Subscribe(a.Heard);
        e.Subscribe(b.Heard);
        e.Subscribe(a.Heard);

        // From a, b, a the last a goes, which leaves a2, b2. Removing the first one would give b2,
        // a2.
        e.Unsubscribe(a.Heard);
        e.Unsubscribe(a.Other);                 // same target, other method: absent
        e.Unsubscribe(new Listener(calls, "a").Heard); // same method, other target: absent
        e.Dispatch(2);

        Assert.Equal(new[] { "a2", "b2" }, calls);
    }

    [Fact]
    public void Changes_made_by_a_handler_apply_from_the_next_dispatch()
    {
        var calls = new List<string>();
        var late = new Listener(calls, "late");
        var e = new TarnGameEvent<int>();
        // Declared ahead because the first handler captures the variable; it is assigned before
        // the first dispatch runs that handler.
        TarnGameEventHandler<int>? second = null;
        // During dispatch 1 the removed second handler is still called and late is not. Dispatch 2
        // calls first and late once; the late added again during it would be heard from a third
        // dispatch on.
        e.Subscribe(v => { calls.Add($"first{v}"); e.Subscribe(late.Heard); e.Unsubscribe(second!); });
        second = v => calls.Add($"second{v}");
        e.Subscribe(second);

        e.Dispatch(1);
        e.Dispatch(2);

        Assert.Equal(new[] { "first1", "second1", "first2", "late2" }, calls);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_event()
    {
        using var host = new HeadlessHost();
        var calls = new List<int>();
        var e = new TarnGameEvent<int>();
        // Subscribed first, so an exception that stopped the dispatch would keep the 7 from the
        // list.
        e.Subscribe(_ => throw new InvalidOperationException("boom"));
        e.Subscribe(calls.Add);

        e.Dispatch(7);

        Assert.Equal(new[] { 7 }, calls);
        Assert.True(host.Logs.Contains("boom", LogLevel.Error));
    }
}
