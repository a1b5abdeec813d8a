/*
 * Runs the splash screen on a headless host and checks when it hands over to the game scene.
 * Splash builds the scene in code with a fake remote configuration and recorded analytics, and the
 * tests choose the moment the configuration becomes ready. The hand-over needs both the end of the
 * two-second animation and the configuration, with a timeout at five seconds. Game time, the log
 * lines and the active scene show which of these paths was taken.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Tweens;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;
using Stackyard.Game.Tests.Support;
using Tarn.Core;
using Tarn.Local;

namespace Stackyard.Game.Tests.Core;

public sealed class GameLoaderTests : IDisposable
{
    /// <summary>
    /// Every step is a tenth of a second of game time, so the time ranges below leave room for
    /// about three frames.
    /// </summary>
    readonly HeadlessHost _host = new() { FrameTime = 0.1f };
    readonly FakeRemoteConfigManager _remote = new();
    readonly RecordingAnalyticsManager _analytics = new();
    GameLoader _loader = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>The splash built in code over a service core whose remote configuration the test makes ready.</summary>
    GameLoader Splash(bool withCore = true, string next = "Game")
    {
        // The splash is registered empty because its content is built by the callback further
        // down; the game scene needs just one object to be loadable.
        _host.Runtime.Scenes.Register(0, "Splash", new CodeScene(_ => { }));
        _host.Runtime.Scenes.Register(1, "Game", new CodeScene(_ => new SceneObject("Town")));
        _host.LoadScene(scene =>
        {
            if (withCore)
            {
                var core = new SceneObject("TarnCore");
                // Keeps the service core alive when the game scene replaces the splash.
                SceneObject.DontDestroyOnLoad(core);
                // The analytics and configuration doubles are passed in; the remaining services
                // are given as null.
                TarnCore.Install(core, null, _analytics, null, null, _remote);
            }
            var canvas = new SceneObject("SplashCanvas");
            var logo = new SceneObject("Logo").AddComponent<Image>();
            logo.Transform.SetParent(canvas.Transform, false);
            var bar = new SceneObject("Bar").AddComponent<Image>();
            bar.Transform.SetParent(canvas.Transform, false);
            _loader = new SceneObject("GameLoader").AddComponent<GameLoader>();
            _loader.Logo = logo;
            _loader.ProgressBar = bar;
            _loader.SplashCanvas = canvas;
            // Straight lines from 0 to 1 make the logo's values easy to work out: halfway through
            // the animation both curves give 0.5.
            _loader.AlphaCurve = Curve.Linear(0, 0, 1, 1);
            _loader.ScaleCurve = Curve.Linear(0, 0, 1, 1);
            _loader.NextSceneName = next;
        }, "Splash");
        return _loader;
    }

    string ActiveScene => _host.Runtime.ActiveScene.Name;
    bool Logged(string line) => _host.Logs.Entries.Any(e => e.Message == line);

    /// <summary>Steps until the game scene is active; returns the seconds of game time that took.</summary>
    float SecondsUntilGame()
    {
        float start = Time.GameTime;
        Assert.True(_host.StepUntil(() => ActiveScene == "Game", 200));
        return Time.GameTime - start;
    }

    [Fact]
    public void Configuration_ready_before_the_animation_ends_lets_the_game_in_right_after_it()
    {
        Splash();
        float start = Time.GameTime;
        _host.StepSeconds(1f);
        _remote.RaiseInitialized();

        // The returned time is ignored, because the range below counts from the start of the
        // splash and not from this call.
        SecondsUntilGame();

        Assert.InRange(Time.GameTime - start, 2f, 2.35f);
        Assert.True(Logged("[SPLASH] Remote initialized while splash is running."));
        Assert.True(Logged("[SPLASH] Activating scene"));
        // The loader must have removed its handler, so that the configuration does not keep
        // calling into a splash that is gone.
        Assert.Equal(0, _remote.InitializedHandlers);
    }

    [Fact]
    public void Configuration_ready_at_3_2_seconds_hides_the_splash_at_2_and_activates_on_the_next_frame()
    {
        var loader = Splash();
        _host.StepSeconds(2.1f);
        // The animation is over and the canvas hidden, yet the scene must stay until the
        // configuration arrives or time runs out.
        Assert.False(loader.SplashCanvas!.ActiveSelf);
        Assert.Equal("Splash", ActiveScene);
        _host.StepSeconds(1.1f);
        Assert.Equal("Splash", ActiveScene);

        _remote.RaiseInitialized();
        float took = SecondsUntilGame();

        Assert.InRange(took, 0f, 0.35f);
        Assert.True(Logged("[SPLASH] Remote conf initialized bypassing timeout."));
        // Ready at 3.2 seconds is before the timeout, so no timeout event may be sent.
        Assert.Empty(_analytics.Events);
    }

    [Fact]
    public void Configuration_never_ready_times_out_at_five_seconds_with_the_event()
    {
        Splash();

        float took = SecondsUntilGame();

        // The configuration is never raised, so only the timeout can let the game in.
        Assert.InRange(took, 5f, 5.35f);
        Assert.True(Logged("[SPLASH] Remote config timeout. Scene loading"));
        var e = Assert.Single(_analytics.Events);
        Assert.Equal(("RemoteConfigTimedOut", 0f, null), (e.EventId, e.Value, e.Parameters));
    }

    [Fact]
    public void The_bar_is_full_while_the_loaded_scene_waits_and_the_logo_follows_its_curves()
    {
        var loader = Splash();
        _host.StepSeconds(1f);

        // One second is half of the animation. The next scene is already loaded, which fills the
        // bar, but its activation is held back, so the splash is still the active scene.
        Assert.Equal(1f, loader.ProgressBar!.FillAmount);
        Assert.InRange(loader.Logo!.color.A, 0.4f, 0.6f);
        Assert.InRange(loader.Logo.Transform.LocalScale.X, 1.08f, 1.12f);   // 1 + 0.5 x 0.2
        Assert.Equal("Splash", ActiveScene);
    }

    [Fact]
    public void An_unknown_next_scene_is_reported_and_the_game_scene_is_loaded_instead()
    {
        // There is no service core either, so this also shows that the splash reaches the game
        // without a remote configuration.
        Splash(withCore: false, next: "Nowhere");

        SecondsUntilGame();

        Assert.Single(_host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Nowhere'"));
    }

    /// <summary>
    /// Both keys have slope 1, so the curve between them is a straight line and 0.5 gives 0.5.
    /// Outside the keys it does not continue that line: -1 gives 0 and 2 gives 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void A_curve_holds_its_end_values_and_passes_through_its_keys(float t, float expected) =>
        Assert.Equal(expected, new Curve(new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1)).Evaluate(t), 4);
}
