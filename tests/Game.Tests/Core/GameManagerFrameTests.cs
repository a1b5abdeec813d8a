/*
 * Steps the manager frame by frame and counts what arrives in the recorded analytics events, ad
 * requests and logs. FrameTime turns seconds into a known number of frames: 0.1 means 10 frames
 * per second, low enough to be reported. WithServices comes before StartGame wherever Analytics or
 * Ads are read; the fallback test leaves it out on purpose. xUnit creates a new instance of the
 * class for each test, so the shared fixture field starts fresh every time.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Core;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Core;

/// <summary>The frame-rate monitor and the late-game interstitial, stepped with a fixed frame time.</summary>
public sealed class GameManagerFrameTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Counts over the whole event list since the test began, so a second report would show up as
    /// 2.
    /// </summary>
    int FpsEvents => _game.Analytics.Events.Count(e => e.EventId == "FPSDropStarted");

    [Fact]
    public void A_low_frame_rate_is_not_reported_in_the_first_20_seconds_and_then_only_once()
    {
        _game.WithServices();
        _game.Host.FrameTime = 0.1f; // 10 frames per second
        _game.StartGame();

        // The first stretch ends just short of 20 seconds and the next one ends at 20.2, which
        // leaves room for rounding in the summed frame times.
        _game.Host.StepSeconds(19.9f);
        Assert.Equal(0, FpsEvents);

        _game.Host.StepSeconds(0.3f);
        Assert.Equal(1, FpsEvents);
        var evnt = _game.Analytics.Events.Single();
        Assert.Equal((0f, (Dictionary<string, string>?)null), (evnt.Value, evnt.Parameters));
        Assert.True(_game.Logs.Contains("FPS Dropped", LogLevel.Info));

        _game.Host.StepSeconds(60f);
        Assert.Equal(1, FpsEvents);
    }

    [Fact]
    public void A_low_frame_rate_is_not_reported_before_15_samples_exist()
    {
        _game.WithServices();
        _game.Host.FrameTime = 0.1f;
        _game.Host.StepSeconds(25f); // the app has run long before the game scene opens
        _game.StartGame();

        // The 25 seconds before the start already satisfy the 20-second rule, so only the number
        // of samples holds the report back: 14 frames stay silent and the 15th reports.
        _game.Host.Step(14);
        Assert.Equal(0, FpsEvents);

        _game.Host.Step();
        Assert.Equal(1, FpsEvents);
    }

    /// <summary>
    /// 16 frames per second is still accepted while 10 is reported, so the limit lies between these
    /// two rates.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 16f)]
    public void A_steady_frame_rate_is_never_reported(float frameTime)
    {
        _game.WithServices();
        _game.Host.FrameTime = frameTime;
        _game.StartGame();

        _game.Host.StepSeconds(30f);

        Assert.Equal(0, FpsEvents);
        Assert.Equal(1f / frameTime, _game.Manager.AverageFPS, 1);
    }

    [Fact]
    public void The_drop_is_sent_through_the_fallback_analytics_when_there_is_no_core()
    {
        _game.Host.FrameTime = 0.1f;
        _game.StartGame();

        _game.Host.StepSeconds(21f);

        Assert.Equal(1, _game.Logs.Count("[Analytics Event]: FPSDropStarted", LogLevel.Warning));
    }

    [Fact]
    public void From_progression_25_an_interstitial_is_requested_every_90_seconds_of_play()
    {
        _game.WithServices().Stored("progressionData", """{"progression":25}""");
        _game.Host.FrameTime = 0.1f;
        _game.StartGame();

        // The requests fall due at 90 and 180 seconds. The checks stand at 89.5, 90.5 and 180.5,
        // clear of the exact moment.
        _game.Host.StepSeconds(89.5f);
        Assert.Empty(_game.Ads.Interstitials);

        _game.Host.StepSeconds(1f);
        Assert.Equal(new[] { ("LateGame90secs", false) }, _game.Ads.Interstitials);

        _game.Host.StepSeconds(90f);
        Assert.Equal(2, _game.Ads.Interstitials.Count);
    }

    [Fact]
    public void Below_progression_25_the_interstitial_timer_does_not_run()
    {
        _game.WithServices().Stored("progressionData", """{"progression":24}""");
        _game.Host.FrameTime = 0.1f;
        var manager = _game.StartGame();

        _game.Host.StepSeconds(200f);
        Assert.Empty(_game.Ads.Interstitials);

        // This step reaches 25 and starts the timer from zero. The 200 seconds before it are not
        // credited, or the request would come before the next 89.5 seconds are over.
        manager.Progress();
        _game.Host.StepSeconds(89.5f);
        Assert.Empty(_game.Ads.Interstitials);
        _game.Host.StepSeconds(1f);
        Assert.Single(_game.Ads.Interstitials);
    }

    [Fact]
    public void The_interstitial_timer_counts_game_time()
    {
        _game.WithServices().Stored("progressionData", """{"progression":30}""");
        _game.Host.FrameTime = 0.1f;
        _game.StartGame();
        // With a time scale of 0 the frames still run but game time stands still. At normal speed
        // 200 seconds would bring two requests.
        _game.Runtime.Time.TimeScale = 0f;

        _game.Host.StepSeconds(200f);

        Assert.Empty(_game.Ads.Interstitials);
    }
}
