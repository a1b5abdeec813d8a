/*
 * Checks tweens on transforms, colours, fills and plain values: their timing, easing, loops,
 * killing and what happens when their object goes away. Most tests use Host, with frames of 0.1 s,
 * so Step(n) moves time on by n tenths of a second and the expected values can be worked out by
 * hand. Tweens are started through extension methods or the static Tween class, set up by chained
 * calls and driven by host.Step. Their handles point at pooled state that later tweens reuse,
 * which the tests on stale handles and on allocations depend on.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Tests.Core;
using Stackyard.Engine.Tweens;

namespace Stackyard.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// The smallest component that can be a colour and a fill target. It starts opaque and full, so
    /// fades and fills towards lower values have a visible way to go.
    /// </summary>
    sealed class Swatch : Component, IColorTarget, IFillTarget
    {
        public Color Color { get; set; } = Color.White;
        public float FillAmount { get; set; } = 1f;
    }

    static HeadlessHost Host() => new() { FrameTime = 0.1f };

    /// <summary>
    /// Compares by distance because positions come from frame times added up as floats, which
    /// seldom give exact results.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_lands_on_time_and_completes_once()
    {
        using var host = Host();
        var t = new SceneObject("Item").Transform;
        int done = 0;
        var tw = t.TweenMove(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Two frames are 0.2 s of 0.5 s, so the linear move has covered 0.4 of the 10 units.
        host.Step(2);
        Near(new Vector3(4, 0, 0), t.Position);
        Assert.True(tw.IsActive);
        Assert.True(t.IsTweening());
        host.Step(3);
        Near(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(1, done);
        Assert.False(tw.IsActive);
        Assert.False(t.IsTweening());
        // Stepping past the end would show a completion that is called again.
        host.Step(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        using var host = Host();
        var t = new SceneObject().Transform;
        // No ease is set here, since the default is what the test measures: 4 * 0.75 = 3.
        t.TweenLocalMoveY(4f, 1f);
        host.Step(5);
        Assert.Equal(3f, t.LocalPosition.Y, 3); // 1 - (1 - 0.5)^2 = 0.75
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // The ends are compared without a tolerance, so a finished tween lands exactly on its
        // target. The middle gets a wide range because some eases swing below 0 or above 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.InRange(Easing.Evaluate(ease, 0.5f), -0.5f, 1.5f);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the values from the enum brings a newly added ease under the test without a
        // change here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    /// <summary>
    /// For example, 0.5 cubed is 0.125 for InCubic, its mirror 1 - 0.125 is 0.875 for OutCubic, and
    /// the sine of 45 degrees, 0.70711, is OutSine.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    public void Eases_have_their_textbook_midpoints(Ease ease, float mid) => Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 4);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Out_back_and_out_elastic_overshoot_the_end(Ease ease)
    {
        float max = 0;
        // The end points are left out; the value there is 1 and would say nothing about
        // overshooting.
        for (int i = 1; i < 100; i++) max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        Assert.True(max > 1.01f);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_when_the_delay_is_over()
    {
        // The camera zoom: out to 20 after d, back to the remembered 10 after d + 1.
        using var host = Host();
        float distance = 10f;
        Tween.To(() => distance, v => distance = v, 20f, 1f).SetDelay(0.5f);
        // This tween is created while distance is still 10. If it read its start now it would go
        // from 10 to 10 and never bring the zoom back; it has to read 20 when its delay ends.
        Tween.To(() => distance, v => distance = v, 10f, 1f).SetDelay(1.5f);
        host.Step(5);
        Assert.Equal(10f, distance);
        host.Step(10);
        Assert.Equal(20f, distance, 3);
        host.Step(5);
        // Half way back, the default ease has covered 0.75 of the distance, which gives about 20 -
        // 7.5 = 12.5. The upper bound makes sure the way back has begun.
        Assert.InRange(distance, 12f, 19.9f);
        host.Step(5);
        Assert.Equal(10f, distance, 3);
    }

    [Fact]
    public void A_delayed_call_runs_after_its_time()
    {
        using var host = Host();
        int calls = 0;
        Tween.DelayedCall(0.3f, () => calls++);
        // After 0.2 s the call is not yet due; the third frame reaches 0.3 s.
        host.Step(2);
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Real_time_tweens_run_while_the_game_is_paused()
    {
        using var host = Host();
        host.Runtime.Time.TimeScale = 0;
        var popup = new SceneObject("Popup").Transform;
        var world = new SceneObject("World").Transform;
        popup.LocalScale = new Vector3(0.9f);
        popup.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(realTime: true);
        world.TweenMove(Vector3.One, 0.3f);
        host.Step(3);
        Near(Vector3.One, popup.LocalScale);
        Near(Vector3.Zero, world.Position);
        // The world tween is only held up by the pause, not ended: it has not moved but still
        // counts as running.
        Assert.True(world.IsTweening());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_by_target_stops_or_completes(bool complete)
    {
        using var host = Host();
        var t = new SceneObject().Transform;
        int done = 0;
        t.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        t.TweenScale(3f, 1f).SetDelay(5f);
        host.Step(5);
        // The count includes the scale tween, whose delay of 5 s has not passed, so killing
        // reaches waiting tweens as well.
        Assert.Equal(2, t.KillTweens(complete));
        Assert.False(t.IsTweening());
        host.Step(10);
        Assert.Equal(complete ? 1 : 0, done);
        // After half of the linear move the item is at 5. A plain kill leaves it there, while
        // completing moves it on to the end.
        Near(complete ? new Vector3(10, 0, 0) : new Vector3(5, 0, 0), t.Position);
        // Completing jumps even the tween that never started to its end value.
        Near(complete ? new Vector3(3) : Vector3.One, t.LocalScale);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("destroy now")]
    [InlineData("destroy parent")]
    [InlineData("hide")]
    [InlineData("hide parent")]
    public void Tweens_end_quietly_with_their_object(string how)
    {
        using var host = Host();
        var parent = new SceneObject("P");
        var item = new SceneObject("Item");
        item.Transform.SetParent(parent.Transform);
        var swatch = item.AddComponent<Swatch>();
        int done = 0;
        item.Transform.TweenMove(Vector3.One, 1f).OnComplete(() => done++);
        swatch.TweenFade(0f, 1f).OnComplete(() => done++);
        // The three tweens are tied to the item in different ways: through its transform, through
        // a component and, for a value tween without a target, through SetLink.
        Tween.Float(0, 1, 1f, _ => { }).SetLink(item).OnComplete(() => done++);
        host.Step();
        switch (how)
        {
            case "destroy": SceneObject.Destroy(item); break;
            case "destroy now": SceneObject.DestroyImmediate(item); break;
            case "destroy parent": SceneObject.Destroy(parent); break;
            case "hide": item.SetActive(false); break;
            case "hide parent": parent.SetActive(false); break;
        }
        // Two seconds are twice the duration, so a tween that lived on would have completed and
        // raised the count.
        host.Step(20);
        Assert.Equal(0, done);
        // Hiding also removes the tweens for good instead of pausing them until the object is
        // shown again.
        Assert.Equal(0, host.Runtime.Tweens.Count);
        Assert.False(item.Transform.IsTweening());
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Completing_the_tweens_of_an_object_being_destroyed_lands_and_calls_back()
    {
        using var host = Host();
        var item = new SceneObject("Item");
        int done = 0;
        item.Transform.TweenMove(Vector3.One, 1f).OnComplete(() => done++);
        SceneObject.Destroy(item);
        // Destroy is deferred, so the item is still usable at this point in the frame and its
        // tween can be completed. The step afterwards must not call back a second time.
        Assert.Equal(1, item.Transform.KillTweens(complete: true));
        host.Step();
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_state()
    {
        using var host = Host();
        var t = new SceneObject().Transform;
        var first = t.TweenMoveX(1f, 0.1f);
        host.Step(2); // first ends; its state goes back to the pool
        var second = t.TweenMoveX(5f, 1f);
        // These calls go to a handle whose state now belongs to the second tween. If they got
        // through, that tween would be killed or put off for 10 s and could not reach 5 below.
        first.Kill();
        first.SetDelay(10f);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        // The handles differ even though the state behind them is the same, which is how an old
        // one can be told from the current one.
        Assert.NotEqual(first, second);
        host.Step(10);
        Assert.Equal(5f, t.Position.X, 3);
    }

    [Fact]
    public void Rotating_to_euler_angles_takes_the_short_way()
    {
        using var host = Host();
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(0, 350, 0);
        t.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.Step(5);
        // From 350 to 10 the short way is 20 degrees through 0, so half way the angle is 0; the
        // long way round would pass 180 here.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 0, 0), t.Rotation) < 0.1f, $"{t.EulerAngles}");
        host.Step(5);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 10, 0), t.Rotation) < 0.01f);
    }

    [Fact]
    public void Rotating_by_a_relative_amount_spins_past_a_full_turn()
    {
        using var host = Host();
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(0, 30, 0);
        t.TweenRotateBy(new Vector3(0, 720, 0), 1f).SetEase(Ease.Linear);
        host.Step(1);
        // The start, half way and end angles are all 30, so this check after one tenth is the one
        // that shows the object spinning.
        Assert.Equal(102f, t.EulerAngles.Y, 1);     // 30 + 72
        host.Step(4);
        Assert.Equal(30f, t.EulerAngles.Y, 1);      // one full turn at half time
        host.Step(5);
        Assert.Equal(30f, t.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_look_at_turn_faces_the_point_and_may_keep_to_the_vertical_axis()
    {
        using var host = Host();
        var body = new SceneObject().Transform;
        var head = new SceneObject().Transform;
        body.TweenLookAt(new Vector3(5, 5, 0), 0.2f);
        head.TweenLookAt(new Vector3(5, 5, 0), 0.2f, yawOnly: true);
        host.Step(2);
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), body.Forward);
        // With yawOnly the height of the point is ignored, which leaves the direction along X; the
        // body above looks up at 45 degrees.
        Near(Vector3.UnitX, head.Forward);
    }

    [Fact]
    public void A_jump_arcs_up_and_lands_on_the_target()
    {
        using var host = Host();
        var t = new SceneObject().Transform;
        t.TweenJump(new Vector3(4, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear);
        host.Step(5);
        // Half way along a single jump the item is at the top of its arc, 2 above the straight
        // line from start to target.
        Near(new Vector3(2, 2, 0), t.Position);
        host.Step(5);
        Near(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void A_punch_scale_swings_and_returns_to_its_size()
    {
        using var host = Host();
        var t = new SceneObject().Transform;
        t.TweenPunchScale(new Vector3(0.5f), 1f, 3);
        float peak = 0;
        // The scale is sampled in the nine frames before the end, because in the tenth it must be
        // back at its starting size.
        for (int i = 0; i < 9; i++) { host.Step(); peak = MathF.Max(peak, t.LocalScale.X); }
        Assert.True(peak > 1.2f);
        host.Step();
        Near(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Colour_alpha_and_fill_tween_their_targets()
    {
        using var host = Host();
        var s = new SceneObject("Bar").AddComponent<Swatch>();
        s.TweenColor(new Color(0.3f, 0.3f, 0.3f), 0.3f);
        s.TweenFill(0.25f, 0.1f);
        host.Step(3);
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f), s.Color);
        s.TweenFade(0f, 0.2f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(0.5f, s.Color.A, 3);
        // Fading changes alpha only, so the red from the finished colour tween must still be
        // there.
        Assert.Equal(0.3f, s.Color.R, 3);
        Assert.Equal(0.25f, s.FillAmount, 3);
        Assert.True(Tween.IsTweening(s));
        // The colour and fill tweens have ended by now, so the running fade is the one left to
        // count.
        Assert.Equal(1, Tween.Kill(s));
    }

    [Fact]
    public void A_zero_duration_fade_lands_at_once_in_the_same_frame()
    {
        using var host = Host();
        var s = new SceneObject("Arrow").AddComponent<Swatch>();
        s.TweenFade(0f, 0f);
        host.Step();
        Assert.Equal(0f, s.Color.A);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_complete_after_the_last_round()
    {
        using var host = Host();
        var t = new SceneObject().Transform;
        int done = 0;
        // A loop is one pass in one direction, so two loops of 0.5 s go out and back within 1 s.
        t.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        host.Step(5);
        Assert.Equal(1f, t.Position.X, 3);
        host.Step(2);
        // At 0.7 s the way back has run for 0.2 of 0.5 s: 1 - 0.4 = 0.6.
        Assert.Equal(0.6f, t.Position.X, 3);
        host.Step(3);
        Assert.Equal(0f, t.Position.X, 3);
        // The completion comes once after all loops, not after each pass.
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_failing_completion_is_logged_and_others_go_on()
    {
        using var host = Host();
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        a.TweenMoveX(1, 0.1f).OnComplete(() => throw new InvalidOperationException("bad callback"));
        int done = 0;
        b.TweenMoveX(1, 0.1f).OnComplete(() => done++);
        // Both tweens end in this step, the failing one started first, so its exception must not
        // keep the second from completing.
        host.Step();
        Assert.Equal(1, done);
        Assert.True(host.Logs.Contains("Tween completion on 'A' failed: InvalidOperationException: bad callback", LogLevel.Error));
    }

    [Fact]
    public void A_completion_can_chain_the_next_tween_on_the_same_target()
    {
        // The loot jump: up with out-cubic, then down with in-cubic.
        using var host = Host();
        var t = new SceneObject().Transform;
        // The second move is started from inside the completion of the first, so the tween system
        // has to accept a new tween while it is finishing an old one.
        t.TweenMoveY(4f, 0.5f).SetEase(Ease.OutCubic).OnComplete(() => t.TweenMoveY(0f, 0.5f).SetEase(Ease.InCubic));
        host.Step(5);
        Assert.Equal(4f, t.Position.Y, 3);
        Assert.True(t.IsTweening());
        // The chained move takes its own 0.5 s from there, so landing after five more frames shows
        // that no frame is lost in between.
        host.Step(5);
        Assert.Equal(0f, t.Position.Y, 3);
        Assert.False(t.IsTweening());
    }

    /// <summary>Restarts its move from the move's own completion, through a cached callback, as game code should.</summary>
    sealed class Shuttle : Component
    {
        /// <summary>
        /// Passing the method itself to OnComplete would create a new delegate at every restart and
        /// break the test for zero allocations, so one is kept here.
        /// </summary>
        Action _again = null!;
        bool _out;

        /// <summary>
        /// The delegate must be stored before the first call, because Again hands it to the tween.
        /// </summary>
        public void Begin() { _again = Again; Again(); }

        void Again()
        {
            // The flag flips before it is used, so the first move goes to 1, the next back to 0,
            // and so on every 0.2 s.
            _out = !_out;
            Transform.TweenLocalMove(new Vector3(_out ? 1 : 0, 0, 0), 0.2f).SetEase(Ease.OutBack).OnComplete(_again);
        }
    }

    [Fact]
    public void Running_looping_and_restarted_tweens_allocate_nothing_per_frame()
    {
        using var host = Host();
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject($"T{i}");
            // Half of the objects restart a finished tween from its completion, the other half
            // loop without end, so both ways of keeping a tween going are measured.
            if (i % 2 == 0) o.AddComponent<Shuttle>().Begin();
            else o.Transform.TweenRotateBy(new Vector3(0, 360, 0), 0.5f).SetLoops(-1, LoopType.Yoyo);
        }
        host.Step(30); // the pool fills while restarts take and return states
        Assert.Equal(0, Allocations.Fewest(() => host.Step(60)));
        // Each restart must replace the tween that ended: more than 200 would mean that finished
        // ones pile up, fewer that some stopped.
        Assert.Equal(200, host.Runtime.Tweens.Count);
    }
}

public class TweenTargetTests
{
    [Fact]
    public void A_tween_started_on_a_destroyed_object_is_dead_at_once()
    {
        using var host = new HeadlessHost();
        var gone = new SceneObject("Gone");
        SceneObject.DestroyImmediate(gone);
        int done = 0;
        // The dead handle still accepts the chained OnComplete call without throwing, and the
        // callback is never run.
        var tw = gone.Transform.TweenScale(2f, 0.1f).OnComplete(() => done++);
        Assert.False(tw.IsActive);
        Assert.False(gone.Transform.IsTweening());
        host.Step(5);
        Assert.Equal(0, done);
    }

    /// <summary>
    /// The distance is a plain field with no tween method of its own, so it is driven through a
    /// getter and a setter.
    /// </summary>
    sealed class Camera : Component
    {
        public float Distance = 10f;
    }

    [Fact]
    public void A_value_tween_with_a_target_is_killed_by_it_and_ends_with_its_object()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        // Tween.To knows only two delegates; SetTarget is what ties the tween to the component, so
        // that it can be asked about, killed and ended through it.
        Tween.To(() => cam.Distance, v => cam.Distance = v, 20f, 1f).SetTarget(cam);
        Assert.True(Tween.IsTweening(cam));
        Assert.Equal(1, Tween.Kill(cam));
        Tween.To(() => cam.Distance, v => cam.Distance = v, 20f, 1f).SetTarget(cam);
        // Only the component is destroyed, not its object, and the tween must be gone without
        // another step.
        SceneObject.DestroyImmediate(cam);
        Assert.False(Tween.IsTweening(cam));
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }
}
