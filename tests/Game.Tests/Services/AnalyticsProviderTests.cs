/*
 * Follows events from TarnCore.AnalyticsManager through the providers to the files the local
 * cloud, attribution and stats services write, and compares what arrives in each. Most tests start
 * the full set of services with GameServices, log events and read the files back by id.
 * Attribution and stats get an event at once, while the cloud provider holds events until
 * FinishCloud makes the cloud ready and then sends them in order. Starting the services logs a
 * NewSession event by itself, so it counts in every expected list and total here.
 */
using Stackyard.Engine.Core;
using Tarn.Analytics;
using Tarn.Common.Interfaces;
using Tarn.Core;
using Tarn.Local;

namespace Stackyard.Game.Tests.Services;

/// <summary>Events fan out to the cloud, attribution and stats files through the game's own modules and providers.</summary>
public sealed class AnalyticsProviderTests : IDisposable
{
    const string Cloud = LocalCloudService.AnalyticsFile;
    const string Attribution = LocalAttributionService.EventsFile;
    const string Stats = LocalStatsService.EventsFile;

    readonly ServiceWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds an event from alternating names and values, so pairs must have an even length; an odd
    /// one runs past the end of the array. Without pairs it uses the constructor that takes no
    /// parameters.
    /// </summary>
    static TarnAnalyticsEvent Event(string id, params string[] pairs)
    {
        if (pairs.Length == 0) return new TarnAnalyticsEvent(id, 0f);
        var parameters = new Dictionary<string, string>();
        for (int i = 0; i < pairs.Length; i += 2) parameters[pairs[i]] = pairs[i + 1];
        return new TarnAnalyticsEvent(id, 0f, parameters);
    }

    [Fact]
    public void An_event_before_the_cloud_is_ready_reaches_attribution_and_stats_at_once_and_the_cloud_later_in_order()
    {
        _world.GameServices().Start();
        TarnCore.AnalyticsManager.LogEvent(Event("Buildsite_shop"));
        _world.Host.Step(3);

        Assert.Equal(new[] { "NewSession", "Buildsite_shop" }, _world.EventIds(Attribution));
        // Stats joins the id and the values into one text, so NewSession with sessionCount 1 and
        // sessionTime 0 reads NewSession:1:0.
        Assert.Equal(new[] { "NewSession:1:0", "Buildsite_shop" }, _world.EventIds(Stats));
        Assert.Empty(_world.EventIds(Cloud));

        _world.FinishCloud();
        TarnCore.AnalyticsManager.LogEvent(Event("FPSDropStarted"));

        // The two held events come before the one logged after the cloud became ready, so the
        // order of logging is kept.
        Assert.Equal(new[] { "NewSession", "Buildsite_shop", "FPSDropStarted" }, _world.EventIds(Cloud));
        Assert.Equal(new Dictionary<string, string> { ["sessionCount"] = "1", ["sessionTime"] = "0" }, _world.Events(Cloud)[0].Parameters);
        Assert.True(_world.Logs.Contains("Cloud Analytics ready. Cached Events: 2"));
        Assert.Equal(4, _world.Lines("Sending FPSDropStarted to the provider ").Count);   // the collector provider hears it too, and is off
    }

    [Fact]
    public void The_cloud_takes_underscores_where_the_game_writes_dashes_and_the_others_take_the_event_unchanged()
    {
        _world.GameServices().Start();
        _world.FinishCloud();

        TarnAnalyticsEvent evnt = Event("level-up", "user-id", "p-1", "max-speed", "fast car");
        TarnCore.AnalyticsManager.LogEvent(evnt);

        var cloud = _world.Events(Cloud).Last();
        Assert.Equal("level_up", cloud.Id);
        Assert.Equal(new[] { "user_id", "max_speed" }, cloud.Parameters.Keys);
        // Dashes are replaced in the id and in the parameter names; the values keep theirs, so p-1
        // stays p-1.
        Assert.Equal(new[] { "p-1", "fast car" }, cloud.Parameters.Values);
        var attribution = _world.Events(Attribution).Last();
        Assert.Equal(("level-up", "fast car"), (attribution.Id, attribution.Parameters["max-speed"]));
        // The stats text leaves out the user-id parameter and removes the space in "fast car".
        Assert.Equal("level-up:fastcar", _world.EventIds(Stats).Last());
    }

    /// <summary>
    /// Values are joined with colons in the order they were added, without their names. An empty
    /// value still adds its colon, user-id is skipped, and an event without parameters is just its
    /// id.
    /// </summary>
    public static TheoryData<TarnAnalyticsEvent, string> StatsTexts => new()
    {
        {
            Event("AdImpression", "adUnit", "rewarded video", "auctionId", "a-1 2", "country", "DE", "instanceId", "0",
                "instanceName", "Bidding Network", "ltv", "0.25", "revenue", "0.0125", "placement", "Building Upgraded With Rewarded"),
            "AdImpression:rewardedvideo:a-12:DE:0:BiddingNetwork:0.25:0.0125:BuildingUpgradedWithRewarded"
        },
        { Event("RewardedRewarded", "placement", ""), "RewardedRewarded:" },
        { Event("Login", "user-id", "player 7", "source", "menu"), "Login:menu" },
        { Event("InterstitialOpen"), "InterstitialOpen" },
    };

    [Theory]
    [MemberData(nameof(StatsTexts))]
    public void Stats_gets_one_text_of_the_id_and_the_values_without_spaces(TarnAnalyticsEvent evnt, string text)
    {
        Assert.Equal(text, StatsAnalyticsProvider.DesignEventText(evnt));
    }

    [Fact]
    public void A_cloud_that_never_starts_keeps_only_the_newest_events_and_warns_once()
    {
        _world.GameServices().Start(); // the NewSession is the first of them
        int extra = 5;
        // Logs E1 to E1004, which makes 1005 events with NewSession. A cache of 1000 drops the
        // five oldest, NewSession and E1 to E4, so the cloud gets E5 to E1004. The warning comes
        // once, not once for each dropped event.
        for (int i = 1; i < CloudAnalyticsProvider.CacheCapacity + extra; i++) TarnCore.AnalyticsManager.LogEvent(Event("E" + i));

        Assert.Equal(1, _world.Logs.Count("cloud analytics keeps only its newest 1000 events", LogLevel.Warning));

        _world.FinishCloud();
        var ids = _world.EventIds(Cloud);
        Assert.Equal(CloudAnalyticsProvider.CacheCapacity, ids.Count);
        Assert.Equal(("E" + extra, "E" + (CloudAnalyticsProvider.CacheCapacity + extra - 1)), (ids[0], ids[^1]));
    }

    [Fact]
    public void Quitting_before_the_cloud_is_ready_says_how_many_events_it_never_got()
    {
        _world.GameServices().Start();
        TarnCore.AnalyticsManager.LogEvent(Event("Buildsite_shop"));

        // Quitting logs SessionTimeQuit as well, so the cloud provider holds three events:
        // NewSession, Buildsite_shop and this one. Attribution needs no waiting and has written
        // them.
        _world.Runtime.Quit();

        Assert.True(_world.Logs.Contains("The cloud services never became ready; 3 held analytics events are not sent.", LogLevel.Warning));
        Assert.Equal(new[] { "NewSession", "Buildsite_shop", "SessionTimeQuit" }, _world.EventIds(Attribution));
    }

    [Fact]
    public void Without_provider_templates_an_event_goes_nowhere_and_logs_nothing()
    {
        _world.Module("AnalyticsManager").Start();
        // Clears what the start itself logged, so the empty log below speaks for LogEvent alone.
        _world.Logs.Clear();

        TarnCore.AnalyticsManager.LogEvent(Event("Buildsite_shop"));

        Assert.Empty(_world.Logs.Entries);
        Assert.IsType<AnalyticsManager>(TarnCore.AnalyticsManager);
    }

    [Fact]
    public void A_provider_that_holds_an_event_keeps_it_as_it_was_sent()
    {
        _world.GameServices().Start();
        var parameters = new Dictionary<string, string> { ["placement"] = "AfterWar" };
        TarnCore.AnalyticsManager.LogEvent(new TarnAnalyticsEvent("InterstitialAttempt", 0f, parameters));
        // Changes the caller's dictionary while the event is still held. The provider must have
        // its own copy of the parameters by then, or the cloud would receive the later text.
        parameters["placement"] = "changed later";

        _world.FinishCloud();

        Assert.Equal("AfterWar", _world.Events(Cloud).Last().Parameters["placement"]);
    }
}
