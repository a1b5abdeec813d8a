/*
 * Checks SceneObject.Destroy with a delay, which is counted in game time and not in frames or real
 * time. Both tests step one host with a known frame length and look at IsDestroyed, so the delays
 * can be read as numbers of frames.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Core;

public sealed class TimedDestroyTests : IDisposable
{
    /// <summary>
    /// At 0.05 seconds a frame, a delay of 0.2 is four frames.
    /// </summary>
    readonly HeadlessHost _host = new() { FrameTime = 0.05f };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_object_goes_in_the_frame_its_delay_of_game_time_has_passed_even_while_hidden()
    {
        var crate = new SceneObject(_host.Runtime, "Crate");
        SceneObject.Destroy(crate, 0.2f);
        crate.SetActive(false);

        // Three frames make 0.15 seconds, still short of 0.2; the fourth reaches it.
        _host.Step(3);
        Assert.False(crate.IsDestroyed);
        _host.Step();
        Assert.True(crate.IsDestroyed);
    }

    [Fact]
    public void Paused_game_time_holds_the_destroy_and_a_delay_of_zero_is_the_end_of_this_frame()
    {
        var paused = new SceneObject(_host.Runtime, "Paused");
        var now = new SceneObject(_host.Runtime, "Now");
        _host.Runtime.Time.TimeScale = 0f;
        SceneObject.Destroy(paused, 0.1f);
        SceneObject.Destroy(now, 0f);

        // At scale 0 these ten frames add no game time, so the 0.1 delay does not shrink, while
        // the zero delay needs none.
        _host.Step(10);

        Assert.Equal((false, true), (paused.IsDestroyed, now.IsDestroyed));
        _host.Runtime.Time.TimeScale = 1f;
        // The delay needs two frames at this length; the third is to spare.
        _host.Step(3);
        Assert.True(paused.IsDestroyed);
    }
}
