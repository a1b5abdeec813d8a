/*
 * Puts holds on a headless runtime's clock and checks what the game then sees: IsPaused, TimeScale
 * and how far Time moves over one step. The pause keeps a set of holders beside the scale the game
 * set, so the scale reads zero while the set has a member and reads as set again once it is empty.
 * Orders and its two helpers generate the interleavings for the first test. The rest cover
 * repeated and stray calls, a scale set during a hold, a destroyed holder and the app's own hold
 * through Runtime.Pause.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Core;

public class GamePauseTests
{
    sealed class StillHolder : Component { }

    // Three holders, each holding and letting go, in every order a sequence of the six can take
    // (each one holds before it lets go): the game stands still exactly while one of them holds.
    public static IEnumerable<object[]> Orders()
    {
        // Six events have 720 orders, and each of the three pairs halves that, which leaves 90
        // cases. An order travels as one string with spaces, and the test splits it again.
        var events = new[] { "+a", "-a", "+b", "-b", "+c", "-c" };
        foreach (var order in Permutations(events))
            if (Before(order, "+a", "-a") && Before(order, "+b", "-b") && Before(order, "+c", "-c"))
                yield return new object[] { string.Join(" ", order) };
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_game_stands_still_while_any_holder_holds_and_runs_at_its_set_scale_once_none_does(string order)
    {
        using var host = new HeadlessHost();
        host.Runtime.Time.TimeScale = 0.5f;
        var pause = host.Runtime.Time.Pause;
        // A holder can be a bare object, a string or a component, so the three differ in kind on
        // purpose.
        var holders = new Dictionary<char, object> { ['a'] = new object(), ['b'] = "the app", ['c'] = new SceneObject("Popup").AddComponent<StillHolder>() };
        var held = new HashSet<char>();
        foreach (var e in order.Split(' '))
        {
            if (e[0] == '+') { pause.Hold(holders[e[1]]); held.Add(e[1]); }
            else { pause.Release(holders[e[1]]); held.Remove(e[1]); }
            // Read after the hold or release, so the difference below covers exactly one step.
            float before = host.Runtime.Time.Time;
            host.Step();
            Assert.Equal(held.Count > 0, pause.IsPaused);
            // The 0.5 set at the start must survive the holds: TimeScale reads 0 under a hold and
            // 0.5 again after the last release, without being set anew.
            Assert.Equal(held.Count > 0 ? 0f : 0.5f, host.Runtime.Time.TimeScale);
            Assert.Equal(held.Count > 0 ? 0f : 0.5f * host.FrameTime, host.Runtime.Time.Time - before, 4);
        }
        Assert.Equal(0, pause.HolderCount);
    }

    [Fact]
    public void Holding_twice_counts_once_and_letting_go_of_what_was_never_held_changes_nothing()
    {
        using var host = new HeadlessHost();
        var pause = host.Runtime.Time.Pause;
        var a = new object();
        pause.Hold(a);
        pause.Hold(a);
        // A stranger's release must leave the hold of a in place, and the single release that
        // follows must undo both holds of a.
        pause.Release(new object());
        Assert.True(pause.IsPaused);
        pause.Release(a);
        Assert.False(pause.IsPaused);
        pause.Release(a);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_scale_set_while_the_game_is_held_is_the_one_it_runs_at_afterwards()
    {
        using var host = new HeadlessHost();
        var a = new object();
        host.Runtime.Time.Pause.Hold(a);
        // Setting the scale under a hold stores 2 for later, while reading it still gives 0.
        host.Runtime.Time.TimeScale = 2f;
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        host.Runtime.Time.Pause.Release(a);
        Assert.Equal(2f, host.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void A_holder_destroyed_without_letting_go_is_dropped_with_a_warning(string kind)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Prompt");
        object holder = kind == "component" ? obj.AddComponent<StillHolder>() : obj;
        host.Runtime.Time.Pause.Hold(holder);
        // A step with the holder alive shows that the hold lasts across frames and that the
        // destruction below is what ends it.
        host.Step();
        Assert.True(host.Runtime.Time.Pause.IsPaused);

        SceneObject.DestroyImmediate(obj);
        host.Step();

        Assert.False(host.Runtime.Time.Pause.IsPaused);
        // The step that drops the holder must already move the clock, so no extra frame is lost.
        Assert.True(host.Runtime.Time.DeltaTime > 0f);
        Assert.Contains(host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Prompt' was destroyed while it held the game"));
    }

    [Fact]
    public void The_app_out_of_focus_holds_the_game_until_it_is_back()
    {
        using var host = new HeadlessHost();
        var other = new object();
        // The app's pause is one holder among others: its end leaves the hold of other standing.
        host.Runtime.Pause(true);
        host.Runtime.Time.Pause.Hold(other);
        host.Runtime.Pause(false);
        Assert.True(host.Runtime.Time.Pause.IsPaused);
        host.Runtime.Time.Pause.Release(other);
        Assert.False(host.Runtime.Time.Pause.IsPaused);
        host.Runtime.Pause(true);
        host.Runtime.Pause(true);   // told twice, back once
        host.Runtime.Pause(false);
        Assert.False(host.Runtime.Time.Pause.IsPaused);
    }

    /// <summary>
    /// Compares positions. Both events occur in the orders passed in, so IndexOf does not return -1
    /// here.
    /// </summary>
    static bool Before(string[] order, string first, string then) => Array.IndexOf(order, first) < Array.IndexOf(order, then);

    /// <summary>
    /// Takes each item in turn as the head and puts it before every permutation of the rest. One
    /// item or none yields the array itself, which ends the recursion.
    /// </summary>
    static IEnumerable<string[]> Permutations(string[] items)
    {
        if (items.Length <= 1) { yield return items; yield break; }
        for (int i = 0; i < items.Length; i++)
        {
            var rest = items.Where((_, j) => j != i).ToArray();
            foreach (var tail in Permutations(rest)) yield return new[] { items[i] }.Concat(tail).ToArray();
        }
    }
}
