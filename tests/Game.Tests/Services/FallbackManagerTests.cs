/*
 * Checks how the dummy ad, remote config, analytics and UI managers behave when they take the
 * place of real services: they answer at once, hand back defaults and at most write a log line.
 * xUnit builds a new test object, and with it a new GameFixture, for each case, so assertions on
 * the whole log see only what that case wrote. Event order is checked by letting handlers and
 * callbacks append to one list.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Tests.Support;
using Tarn.Common.Interfaces;
using Tarn.Core;

namespace Stackyard.Game.Tests.Services;

public sealed class FallbackManagerTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_rewarded_video_is_granted_before_the_call_returns_after_both_events()
    {
        var ads = new DummyAdManager();
        var order = new List<string>();
        // The handlers, the callback and the line after the call write to the same list, so
        // "returned" in last place proves that the reward was granted synchronously.
        ads.RewardedVideoRewarded += p => order.Add("rewarded:" + p);
        ads.RewardedVideoClosed += s => order.Add("closed:" + s);

        Assert.True(ads.IsRewardedAvailable());
        ads.ShowRewardedVideo("UpgradeRV", s => order.Add("callback:" + s));
        order.Add("returned");

        Assert.Equal(new[] { "rewarded:UpgradeRV", "closed:True", "callback:True", "returned" }, order);
    }

    [Fact]
    public void An_interstitial_without_callback_raises_closed_and_returns()
    {
        var ads = new DummyAdManager();
        var closed = new List<bool>();
        ads.InterstitialClosed += closed.Add;

        // With a null callback only the event adds an entry. The second call adds true from the
        // event and then the negated true from its callback, which gives true, true, false and
        // shows that the event comes first.
        ads.ShowInterstitial("AfterWar", null);
        ads.ShowInterstitial("", s => closed.Add(!s));

        Assert.Equal(new[] { true, true, false }, closed);
    }

    [Fact]
    public void The_ad_fallback_answers_its_queries_at_once()
    {
        var ads = new DummyAdManager();

        // Ads count as available although the manager reports itself as not initialized, so
        // callers must not take one answer for the other.
        Assert.Equal((true, true, false, false), (ads.IsRewardedAvailable(), ads.IsInterstitialAvailable(), ads.NoAdsEnabled(), ads.IsInitalized()));
        ads.LoadInterstitial();
        ads.LoadBanner("bottom");
        ads.ToggleBanner(true);
        // Switching no-ads on has no lasting effect, as the assertion at the end still reads
        // false.
        ads.ToggleNoAds(true);
        ads.DestroyBanner();
        ads.ShowAd();
        Assert.False(ads.NoAdsEnabled());
    }

    [Theory]
    [InlineData("MultipleLevelsActivated", true)]
    [InlineData("MultipleLevelsActivated", false)]
    [InlineData("", true)]
    [InlineData("anything", false)]
    public void Remote_config_fallback_returns_the_default_bool(string key, bool defaultValue)
    {
        Assert.Equal(defaultValue, new DummyRemoteConfigManager().GetBool(key, defaultValue));
    }

    [Theory]
    [InlineData("popup_text", "Allow tracking?")]
    [InlineData("popup_text", "")]
    public void Remote_config_fallback_returns_the_default_text_unchanged(string key, string defaultValue)
    {
        // Assert.Same compares references, so an equal copy of the default would fail.
        Assert.Same(defaultValue, new DummyRemoteConfigManager().GetString(key, defaultValue));
    }

    [Fact]
    public void Remote_config_fallback_knows_no_key_and_stays_in_default_mode()
    {
        var remote = new DummyRemoteConfigManager();

        // The request for remote mode is ignored, and GetMode goes on reporting the default mode.
        remote.SetMode(RemoteConfigMode.Remote);

        Assert.Equal(RemoteConfigMode.DefaultParameter, remote.GetMode());
        Assert.False(remote.HasKey("RemoteConfigTest"));
        Assert.Equal((2.5f, 7), (remote.GetFloat("f", 2.5f), remote.GetInt("i", 7)));
        remote.Initialize();
        Assert.Empty(_game.Logs.Entries);
    }

    /// <summary>
    /// The expected line joins the id and the parameter values with colons in insertion order. Keys
    /// are dropped, and so is the second constructor argument: NewSession with 3 and the values 1
    /// and 0 gives "NewSession:1:0". An empty dictionary and an omitted one both leave the bare id.
    /// </summary>
    public static TheoryData<TarnAnalyticsEvent, string> AnalyticsEvents => new()
    {
        { new TarnAnalyticsEvent("FPSDropStarted"), "[Analytics Event]: FPSDropStarted" },
        { new TarnAnalyticsEvent("InterstitialAttempt", 0, new() { ["placement"] = "AfterWar" }), "[Analytics Event]: InterstitialAttempt:AfterWar" },
        { new TarnAnalyticsEvent("NewSession", 3, new() { ["sessionCount"] = "1", ["sessionTime"] = "0" }), "[Analytics Event]: NewSession:1:0" },
        { new TarnAnalyticsEvent("Build", 0, new()), "[Analytics Event]: Build" },
    };

    [Theory]
    [MemberData(nameof(AnalyticsEvents))]
    public void Analytics_fallback_logs_the_id_and_the_parameter_values_as_a_warning(TarnAnalyticsEvent evnt, string line)
    {
        new DummyAnalyticsManager().LogEvent(evnt);

        var entry = Assert.Single(_game.Logs.Entries);
        Assert.Equal(new LogEntry(LogLevel.Warning, line), entry);
    }

    /// <summary>
    /// These managers are created before the test object and its fixture exist, so the expected
    /// line has to come from Initialize and not from a constructor. A null line means that nothing
    /// is logged.
    /// </summary>
    public static TheoryData<string, IManager, string?> Initializations => new()
    {
        { "ui", new DummyUIManager(), "Dummy UI Manager initialized." },
        { "analytics", new DummyAnalyticsManager(), "Dummy Analytics Manager Initialized." },
        { "ad", new DummyAdManager(), "Dummy Ad Manager Initialization." },
        { "remote", new DummyRemoteConfigManager(), null },
    };

    [Theory]
    [MemberData(nameof(Initializations))]
    public void Fallbacks_log_their_initialization_but_never_become_ready(string kind, IManager manager, string? line)
    {
        // The kind only labels the case in the test output.
        _ = kind;
        bool raised = false;
        // Subscribed before Initialize, so an event raised during that call would be caught.
        manager.Initialized += () => raised = true;

        manager.Initialize();

        Assert.False(raised);
        Assert.False(manager.IsInitalized());
        if (line == null) Assert.Empty(_game.Logs.Entries);
        else Assert.Equal(new LogEntry(LogLevel.Info, line), Assert.Single(_game.Logs.Entries));
    }

    [Fact]
    public void UI_fallback_level_end_logs()
    {
        new DummyUIManager().LevelEnd();

        Assert.Equal(new LogEntry(LogLevel.Info, "Dummy UI"), Assert.Single(_game.Logs.Entries));
    }
}
