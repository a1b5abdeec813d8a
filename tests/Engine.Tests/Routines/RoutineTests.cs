/*
 * Checks how the engine starts, resumes, nests and stops the coroutines of a component. Make
 * builds a headless host with 0.1-second frames and one Waiter, whose iterators note their
 * progress in Marks, mostly with the frame number. A test starts an iterator, moves time on with
 * host.Step and then compares the marks, the handle's IsRunning or the log. StartRoutine runs the
 * body up to its first yield at once, so a routine has already left a mark before frame 1.
 */
using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tests.Core;

namespace Stackyard.Engine.Tests.Routines;

public class RoutineTests
{
    sealed class Waiter : Component
    {
        public readonly List<string> Marks = new();
        public bool Flag;

        public IEnumerator WaitFor(object wait)
        {
            Marks.Add($"start@{Time.FrameCount}");
            yield return wait;
            Marks.Add($"resumed@{Time.FrameCount}");
        }

        /// <summary>
        /// Never ends by itself, so a routine running it stops only from outside. It leaves one
        /// mark at the start and one per frame, which lets a test count the frames it lived.
        /// </summary>
        public IEnumerator Ticking()
        {
            while (true)
            {
                Marks.Add($"tick@{Time.FrameCount}");
                yield return null;
            }
        }

        /// <summary>
        /// Yields another iterator instead of a wait: Inner has to run to its end before the last
        /// mark here is written.
        /// </summary>
        public IEnumerator Outer()
        {
            Marks.Add("outer begins");
            yield return Inner();
            Marks.Add($"outer ends@{Time.FrameCount}");
        }

        // Two levels down, twice: the stack above the routine's own body grows and empties again.
        public IEnumerator Deep()
        {
            for (int round = 1; round <= 2; round++)
            {
                Marks.Add($"deep {round} begins");
                yield return Outer();
                Marks.Add($"deep {round} ends@{Time.FrameCount}");
            }
        }

        IEnumerator Inner()
        {
            Marks.Add("inner begins");
            yield return null;
            Marks.Add($"inner ends@{Time.FrameCount}");
        }

        /// <summary>
        /// Yields once before it throws, so the exception comes up while the host steps a frame and
        /// not inside the StartRoutine call.
        /// </summary>
        public IEnumerator Exploding()
        {
            yield return null;
            throw new InvalidOperationException("kaboom");
        }
    }

    /// <summary>
    /// The host comes first because this SceneObject constructor is given no runtime, yet the
    /// object must belong to the one the host steps. The caller owns the host and has to dispose
    /// it.
    /// </summary>
    static (HeadlessHost host, Waiter w) Make()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var w = new SceneObject("W").AddComponent<Waiter>();
        return (host, w);
    }

    /// <summary>
    /// Rows carry labels, not wait objects, because the flag conditions and the other routine need
    /// a live Waiter, which exists only inside the test.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        // wait, the frame in which the routine resumes (started before frame 1)
        { "next frame", 1 },
        { "0.35 game seconds", 4 },
        { "end of frame", 1 },
        { "until flag", 3 },
        { "while not flag", 3 },
        { "other routine", 2 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_routine_resumes_when_its_wait_is_over(string wait, int resumeFrame)
    {
        var (host, w) = Make();
        using var _ = host;
        // Waits 0.15 s, which two frames of 0.1 s cover, so it ends in frame 2 and a routine
        // waiting for it can go on in that same frame.
        var other = w.StartRoutine(w.WaitFor(Wait.Seconds(0.15f)));
        // A yielded null means the next frame. The 0.35 s wait is still short after three frames
        // (0.3 s) and over after the fourth (0.4 s).
        object yielded = wait switch
        {
            "next frame" => null!,
            "0.35 game seconds" => Wait.Seconds(0.35f),
            "end of frame" => Wait.EndOfFrame,
            "until flag" => Wait.Until(() => w.Flag),
            "while not flag" => Wait.While(() => !w.Flag),
            _ => other,
        };
        // Drops the start mark that the other routine has just written.
        w.Marks.Clear();
        var r = w.StartRoutine(w.WaitFor(yielded));
        for (int f = 1; f <= 6; f++)
        {
            // Set before the step, so both flag conditions are met when frame 3 looks at them.
            if (f == 3) w.Flag = true;
            host.Step();
        }
        Assert.Contains($"resumed@{resumeFrame}", w.Marks);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Real_seconds_go_on_while_the_game_is_paused()
    {
        var (host, w) = Make();
        using var _ = host;
        // With a scale of 0 the five frames add 0.5 s of real time but no game time, so only the
        // real wait of 0.2 s can end.
        host.Runtime.Time.TimeScale = 0;
        var game = w.StartRoutine(w.WaitFor(Wait.Seconds(0.2f)));
        var real = w.StartRoutine(w.WaitFor(Wait.RealSeconds(0.2f)));
        host.Step(5);
        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);
        host.Runtime.Time.TimeScale = 1;
        // Two frames at normal scale give the game wait its full 0.2 s; the paused frames counted
        // for nothing.
        host.Step(2);
        Assert.False(game.IsRunning);
    }

    [Fact]
    public void A_nested_routine_runs_inline_and_the_parent_goes_on_in_the_same_frame()
    {
        var (host, w) = Make();
        using var _ = host;
        w.StartRoutine(w.Outer());
        host.Step(3);
        Assert.Equal(new[] { "outer begins", "inner begins", "inner ends@1", "outer ends@1" }, w.Marks);
    }

    [Fact]
    public void Routines_nested_two_deep_unwind_in_order_and_nest_again()
    {
        var (host, w) = Make();
        using var _ = host;
        var r = w.StartRoutine(w.Deep());
        // Round 1 ends in frame 1 and round 2 begins in that same frame, down to Inner's yield, so
        // it ends in frame 2. The remaining steps would show a stray extra mark.
        host.Step(4);
        Assert.Equal(new[]
        {
            "deep 1 begins", "outer begins", "inner begins", "inner ends@1", "outer ends@1", "deep 1 ends@1",
            "deep 2 begins", "outer begins", "inner begins", "inner ends@2", "outer ends@2", "deep 2 ends@2",
        }, w.Marks);
        Assert.False(r.IsRunning);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("all")]
    [InlineData("hide object")]
    [InlineData("hide parent")]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    public void A_routine_stops_by_handle_or_with_its_object(string how)
    {
        var (host, w) = Make();
        using var _ = host;
        var parent = new SceneObject("P");
        w.Transform.SetParent(parent.Transform);
        var r = w.StartRoutine(w.Ticking());
        // Brings the marks to two, one from the start and one from frame 1, before the routine is
        // stopped.
        host.Step();
        switch (how)
        {
            case "handle": w.StopRoutine(r); break;
            case "all": w.StopAllRoutines(); break;
            case "hide object": w.SceneObject.SetActive(false); break;
            case "hide parent": parent.SetActive(false); break;
            case "destroy object": SceneObject.Destroy(w.SceneObject); break;
            case "destroy component": SceneObject.DestroyImmediate(w); break;
        }
        // A deferred destroy lets the routine tick once more in this frame; every other way stops it at once.
        int ticks = w.Marks.Count + (how == "destroy object" ? 1 : 0);
        host.Step(3);
        Assert.False(r.IsRunning);
        Assert.Equal(ticks, w.Marks.Count);
        // The runtime must let go of the stopped routine too, not just report its handle as ended.
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void A_disabled_component_keeps_its_routines()
    {
        var (host, w) = Make();
        using var _ = host;
        var r = w.StartRoutine(w.Ticking());
        w.Enabled = false;
        host.Step(2);
        Assert.True(r.IsRunning);
        // One mark from the start and two from the frames stepped after disabling; hiding the
        // object would have ended the routine.
        Assert.Equal(3, w.Marks.Count);
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_names_it()
    {
        var (host, w) = Make();
        using var _ = host;
        var bad = w.StartRoutine(w.Exploding());
        var good = w.StartRoutine(w.Ticking());
        host.Step(3);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        // The log entry names the iterator method, the component type and the object, then the
        // exception's type and message.
        Assert.True(host.Logs.Contains("Routine Exploding of Waiter on 'W' failed: InvalidOperationException: kaboom", LogLevel.Error));
    }

    [Fact]
    public void A_routine_cannot_start_on_a_hidden_object()
    {
        var (host, w) = Make();
        using var _ = host;
        w.SceneObject.SetActive(false);
        // The refused start still returns a handle, one that is not running, and the body never
        // reaches its first mark.
        var r = w.StartRoutine(w.Ticking());
        Assert.False(r.IsRunning);
        Assert.Empty(w.Marks);
        Assert.True(host.Logs.Contains("Routine Ticking could not start", LogLevel.Warning));
    }
}

public class RoutineInputTests
{
    [Fact]
    public void Starting_a_null_routine_is_logged_not_thrown()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("A").AddComponent<Plain>();
        // A null iterator also yields a usable handle, so callers can read IsRunning without a
        // null check.
        var r = c.StartRoutine(null);
        Assert.False(r.IsRunning);
        Assert.True(host.Logs.Contains("the routine is null", LogLevel.Error));
    }
}
