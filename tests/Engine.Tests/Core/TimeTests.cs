/*
 * Checks how frame time becomes game time, real time and physics steps. A counting component
 * tallies its FixedUpdate and Update calls while the host runs frames of a chosen length, and the
 * tests compare those counts with the clock values. Physics runs in steps of 0.02 seconds of game
 * time, so scaling, pausing or cutting game time also changes the number of steps.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Core;

public class TimeTests
{
    sealed class StepCounter : Component
    {
        public int Fixed, Frames;
        public float LastFixedDelta;
        /// <summary>
        /// Time.DeltaTime read inside FixedUpdate gives the physics step, not the frame time, which
        /// is why it is captured here.
        /// </summary>
        protected internal override void FixedUpdate() { Fixed++; LastFixedDelta = Time.DeltaTime; }
        protected internal override void Update() => Frames++;
    }

    [Fact]
    public void Physics_steps_come_from_an_accumulator_of_game_time()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject().AddComponent<StepCounter>();
        host.FrameTime = 1f / 60f;
        host.Step(60);
        // Sixty frames make 1 second, or 50 steps of 0.02; float rounding may leave the last one
        // waiting, so 49 also passes.
        Assert.InRange(c.Fixed, 49, 50);
        Assert.Equal(60, c.Frames);
        Assert.Equal(0.02f, c.LastFixedDelta);
        Assert.Equal(60, host.Runtime.Time.FrameCount);
        Assert.Equal(1f, host.Runtime.Time.Time, 3);
    }

    [Fact]
    public void Time_scale_zero_pauses_game_time_and_physics_but_not_real_time()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject().AddComponent<StepCounter>();
        host.Step(30);
        host.Runtime.Time.TimeScale = 0;
        float game = host.Runtime.Time.Time, real = host.Runtime.Time.UnscaledTime;
        int steps = c.Fixed;
        host.Step(30);
        Assert.Equal(game, host.Runtime.Time.Time);
        Assert.Equal(0f, host.Runtime.Time.DeltaTime);
        // Thirty frames at the host's default of 1/60 second add 0.5 seconds of real time while
        // game time stands still.
        Assert.Equal(real + 0.5f, host.Runtime.Time.UnscaledTime, 3);
        Assert.Equal(1f / 60f, host.Runtime.Time.UnscaledDeltaTime, 5);
        Assert.Equal(steps, c.Fixed);
        Assert.Equal(60, c.Frames); // updates go on while paused

        host.Runtime.Time.TimeScale = 2;
        host.Step();
        Assert.Equal(2f / 60f, host.Runtime.Time.DeltaTime, 5);
    }

    [Fact]
    public void A_stall_is_cut_for_game_time_but_real_time_keeps_the_truth()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject().AddComponent<StepCounter>();
        host.FrameTime = 3f;
        host.Step();
        // Game time takes at most 0.25 seconds from the 3-second frame.
        Assert.Equal(0.25f, host.Runtime.Time.DeltaTime);
        Assert.Equal(3f, host.Runtime.Time.UnscaledDeltaTime);
        Assert.Equal(3f, host.Runtime.Time.UnscaledTime);
        // 0.25 / 0.02 is 12.5, so 12 steps are due, with one more allowed for rounding.
        Assert.InRange(c.Fixed, 12, 13);
    }

    [Fact]
    public void A_backlog_beyond_the_step_cap_is_dropped_not_carried_into_later_frames()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject().AddComponent<StepCounter>();
        // Raises the limit on game time so the full 10 seconds reach physics, where the separate
        // cap on steps per frame is what counts.
        host.Runtime.Time.MaximumDeltaTime = 10f;
        host.FrameTime = 10f;
        host.Step();
        // 500 steps are due but only 32 run.
        Assert.Equal(32, c.Fixed);
        host.FrameTime = 0.02f;
        host.Step();
        // A normal frame then adds exactly one step; a kept backlog would have run 32 again.
        Assert.Equal(33, c.Fixed);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_time_scale_reads_as_paused_with_a_warning(float scale)
    {
        using var host = new HeadlessHost();
        Time.TimeScale = scale;
        // The bad value is replaced as it is set, so reading it back gives 0 and the next frame
        // adds no game time, not even NaN.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(host.Logs.Contains("Time scale", LogLevel.Warning));
        host.Step();
        Assert.Equal(0f, Time.GameTime);
    }
}
