/*
 * Drives a real AdManager and its MediationAdProvider against a fake network, so that the tests
 * decide when an ad opens, rewards, closes or fails. AdWorld has already initialized the manager
 * when a test begins; Start then brings the network up, and only the tests of the stored no-ads
 * setting do without it. Results are read from three places: the network's call log, the callbacks
 * handed to the manager, and the recorded analytics events. Retry tests also step the host's
 * clock.
 */
using Stackyard.Engine.Core;
using Tarn.Ads;
using Tarn.Common.Interfaces;
using Stackyard.Game.Buildings;

namespace Stackyard.Game.Tests.Ads;

public sealed class AdManagerTests : IDisposable
{
    readonly AdWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Not null here, because the world is built with its default of a fake network.
    /// </summary>
    FakeMediationNetwork Fake => _world.Fake!;

    [Fact]
    public void The_module_starts_the_network_with_the_configured_key_and_finalizes_when_the_provider_is_up()
    {
        int raised = 0;
        // Subscribed before Start, since the event is raised while the network is being brought
        // up.
        _world.Manager.Initialized += () => raised++;

        _world.Start();

        // The comparison is exact, so it also shows that no interstitial load has been asked for
        // yet; the first one comes about 2 s later.
        Assert.Equal(new[] { "validate", "start stackyard-desktop-local" }, Fake.Calls);
        Assert.Equal((true, true, 1), (_world.Manager.IsInitalized(), _world.Manager.Finalized, raised));
        Assert.Single(_world.Host.Logs.Entries, e => e.Message == "Found 1 Ad providers: MediationAdProvider");
    }

    [Fact]
    public void A_reward_before_the_close_is_a_success_and_a_close_without_one_is_not_even_after_an_earlier_reward()
    {
        _world.Start();
        var results = new List<bool>();

        _world.Manager.ShowRewardedVideo("BuyUnitWithRewarded", results.Add);
        Fake.RaiseRewardedOpened();
        Fake.RaiseRewarded("BuyUnitWithRewarded");
        Fake.RaiseRewardedClosed();
        _world.Manager.ShowRewardedVideo("BuyUnitWithRewarded", results.Add);
        // No reward is raised for this second show. A reward flag left over from the first one
        // would wrongly answer true.
        Fake.RaiseRewardedClosed();

        Assert.Equal(new[] { true, false }, results);
        Assert.Equal(new[] { "RewardedAttempt", "RewardedOpen", "RewardedRewarded", "RewardedClose", "RewardedAttempt", "RewardedClose" }, _world.EventIds());
    }

    [Fact]
    public void A_second_request_answers_the_replaced_callback_with_false_and_the_close_reaches_only_the_second()
    {
        _world.Start();
        var first = new List<bool>();
        var second = new List<bool>();

        _world.Manager.ShowRewardedVideo("RewardedBuilding", first.Add);
        // Nothing has closed the first show yet. Its caller must still get an answer, so it hears
        // false when its callback is replaced.
        _world.Manager.ShowRewardedVideo("RewardedBuilding", second.Add);
        Fake.RaiseRewarded("RewardedBuilding");
        Fake.RaiseRewardedClosed();

        Assert.Equal(new[] { false }, first);
        Assert.Equal(new[] { true }, second);
    }

    [Fact]
    public void Seven_failed_loads_are_retried_after_2_4_8_16_32_64_and_64_seconds()
    {
        // Set before Start so that the very first load already fails.
        Fake.FailLoads = true;
        _world.Host.FrameTime = 0.05f;
        _world.Start();
        float start = Time.GameTime;

        // The eight loads expected below take 2+2+4+8+16+32+64+64 = 192 s, and a ninth would come
        // only at 256 s.
        _world.Host.StepSeconds(200);

        var gaps = new List<float>();
        float last = start;
        foreach (float at in Fake.LoadTimes.Take(8))
        {
            // Waits end on a frame of 0.05 s, so the gaps are rounded to whole seconds before they
            // are compared.
            gaps.Add(MathF.Round(at - last));
            last = at;
        }
        // The first 2 is the wait from start to the first load; the other seven are retry delays,
        // which double up to a limit of 64.
        Assert.Equal(new float[] { 2, 2, 4, 8, 16, 32, 64, 64 }, gaps);
        Assert.Equal(new float[] { 2, 4, 8, 16, 32, 64, 64, 64 }, Enumerable.Range(1, 8).Select(MediationAdProvider.RetryDelay));
    }

    [Fact]
    public void With_no_ads_an_interstitial_succeeds_before_the_call_returns_shows_nothing_and_logs_no_attempt()
    {
        _world.Start();
        _world.Manager.ToggleNoAds(true);
        var results = new List<bool>();

        _world.Manager.ShowInterstitial("AfterWar", results.Add);

        // No frame has run since the request, so the callback must have been called inside
        // ShowInterstitial.
        Assert.Equal(new[] { true }, results);
        Assert.DoesNotContain(Fake.Calls, c => c.StartsWith("show"));
        Assert.Empty(_world.Analytics.Events);
        Assert.False(_world.Manager.IsInterstitialAvailable());
        Assert.True(_world.Host.Runtime.Prefs.HasKey(AdManager.NoAdsPrefKey));
    }

    [Fact]
    public void Turning_no_ads_off_lasts_for_this_run_only_and_the_next_start_has_it_on_again()
    {
        _world.Manager.ToggleNoAds(true);
        _world.Manager.ToggleNoAds(false);

        Assert.False(_world.Manager.NoAdsEnabled());
        // Turning the setting off leaves the stored key in place, and that key is what the next
        // Initialize reads.
        Assert.True(_world.Host.Runtime.Prefs.HasKey(AdManager.NoAdsPrefKey));
        _world.Manager.Initialize();
        Assert.True(_world.Manager.NoAdsEnabled());
    }

    [Fact]
    public void The_stored_no_ads_setting_holds_from_initialization_on()
    {
        _world.Host.Runtime.Prefs.SetInt(AdManager.NoAdsPrefKey, 1);
        // The world has already initialized once without the key, so a second call is needed to
        // read it.
        _world.Manager.Initialize();

        Assert.True(_world.Manager.NoAdsEnabled());
    }

    [Theory]
    [InlineData("AfterWar", "AfterWar")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Each_interstitial_request_reaches_the_network_then_analytics_with_its_placement(string? placement, string logged)
    {
        _world.Start();

        _world.Manager.ShowInterstitial(placement!, null);

        // The fake reports no interstitial as ready, yet the request still reaches it: the manager
        // does not hold it back. A null placement arrives as empty text.
        Assert.Contains("show interstitial " + logged, Fake.Calls);
        var attempt = Assert.Single(_world.Analytics.Events);
        Assert.Equal(("InterstitialAttempt", logged), (attempt.EventId, attempt.Parameters!["placement"]));
    }

    [Fact]
    public void An_availability_handler_on_the_manager_is_raised_by_the_provider()
    {
        _world.Start();
        var seen = new List<bool>();
        _world.Manager.RewardedVideoAvailabilityChanged += seen.Add;

        Fake.RaiseAvailability(false);
        Fake.RaiseAvailability(true);
        // A new delegate for the same method on the same list compares equal, so this removes the
        // handler added above.
        _world.Manager.RewardedVideoAvailabilityChanged -= seen.Add;
        Fake.RaiseAvailability(false);

        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void An_impression_goes_out_with_its_eight_values_as_invariant_text()
    {
        _world.Start();
        var culture = Thread.CurrentThread.CurrentCulture;
        // German writes the decimal mark as a comma, so culture-dependent formatting would give
        // 0,0125 instead of 0.0125.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Fake.RaiseImpression(new MediationImpression("interstitial", "a1", "DE", "i1", "net", null, 0.0125, "AfterWar"));
        }
        finally
        {
            // The thread may go on to run other tests, so its culture is put back even if the call
            // throws.
            Thread.CurrentThread.CurrentCulture = culture;
        }

        var e = Assert.Single(_world.Analytics.Events);
        Assert.Equal("AdImpression", e.EventId);
        Assert.Equal(new[] { "adUnit", "auctionId", "country", "instanceId", "instanceName", "ltv", "revenue", "placement" }, e.Parameters!.Keys);
        // The null sixth value goes out as empty text, so its key is still present.
        Assert.Equal(new[] { "interstitial", "a1", "DE", "i1", "net", "", "0.0125", "AfterWar" }, e.Parameters.Values);
    }

    [Fact]
    public void A_failed_banner_load_waits_before_it_tries_again()
    {
        _world.Start();
        _world.Manager.LoadBanner("Bottom");
        // Forgets the first banner load, so that whatever is logged from here on comes from the
        // failure.
        Fake.Calls.Clear();

        Fake.RaiseBannerLoadFailed();
        Assert.Empty(Fake.Calls);
        _world.Host.StepSeconds(2.1f);

        // The first interstitial load also falls into this wait and is logged as plain "load",
        // hence the filter. The retry must repeat the placement of the failed load.
        Assert.Equal(new[] { "load banner Bottom" }, Fake.Calls.Where(c => c.StartsWith("load banner")));
    }
}
