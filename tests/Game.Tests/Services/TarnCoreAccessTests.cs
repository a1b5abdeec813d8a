/*
 * Checks what the static access points of TarnCore return with no core, with a core, and after the
 * game is started again. Each test reads the same static properties, and GameFixture decides what
 * stands behind them: nothing at first, or a core with its own managers after WithServices.
 * Disposing the fixture ends each test's world.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Tests.Support;
using Tarn.Core;

namespace Stackyard.Game.Tests.Services;

public sealed class TarnCoreAccessTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Without_a_core_the_access_points_hand_out_fallbacks_created_and_initialized_once()
    {
        Assert.Null(TarnCore.Instance);

        var ad = TarnCore.AdManager;
        var analytics = TarnCore.AnalyticsManager;
        var remote = TarnCore.RemoteConfigManager;
        var ui = TarnCore.UIManager;

        Assert.IsType<DummyAdManager>(ad);
        Assert.IsType<DummyAnalyticsManager>(analytics);
        Assert.IsType<DummyRemoteConfigManager>(remote);
        Assert.IsType<DummyUIManager>(ui);
        // A second read must give the same object, or state kept in a fallback would be lost
        // between calls.
        Assert.Same(ad, TarnCore.AdManager);
        Assert.Same(remote, TarnCore.RemoteConfigManager);
        // The messages come in the order UI, analytics, ad although the test asked for the ad
        // manager first, so creation does not follow the order of the reads. The repeated reads
        // above add no second message.
        Assert.Equal(
            new[] { "Dummy UI Manager initialized.", "Dummy Analytics Manager Initialized.", "Dummy Ad Manager Initialization." },
            _game.Logs.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Consent_has_no_fallback()
    {
        Assert.Null(TarnCore.ConsentManager);
        // Consent stays null even with a core, so callers have to check for null here, unlike with
        // the other four.
        _game.WithServices();
        Assert.Null(TarnCore.ConsentManager);
    }

    [Fact]
    public void A_core_answers_with_its_own_managers_and_fallbacks_for_its_empty_slots()
    {
        _game.WithServices();

        Assert.Same(_game.Ads, TarnCore.AdManager);
        Assert.Same(_game.Remote, TarnCore.RemoteConfigManager);
        Assert.Same(_game.Analytics, TarnCore.AnalyticsManager);
        Assert.IsType<DummyUIManager>(TarnCore.UIManager);
    }

    [Fact]
    public void The_core_survives_a_scene_change()
    {
        _game.WithServices();

        // Starting twice makes sure the core outlives a start that follows another, not just the
        // first one.
        _game.StartGame();
        _game.StartGame();

        Assert.NotNull(TarnCore.Instance);
        Assert.Same(_game.Ads, TarnCore.AdManager);
    }
}
