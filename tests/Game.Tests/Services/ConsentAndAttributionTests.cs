/*
 * Covers the consent step, the start of attribution after it, and the local attribution service
 * behind both. The module tests write preferences, templates or configuration through
 * ServiceWorld, start the core, and then read the module states and the log. The last two test the
 * attribution service directly, where Start returns a lookup task and DeliverConversionData passes
 * its outcome to a listener. Dates come from the fixed clock ServiceWorld.Day, so the results
 * don't depend on the day the tests run.
 */
using Stackyard.Engine.Core;
using Tarn.Common.Interfaces;
using Tarn.Core;
using Tarn.Local;
using Tarn.Startup;

namespace Stackyard.Game.Tests.Services;

public sealed class ConsentAndAttributionTests : IDisposable
{
    readonly ServiceWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Three hours before the fixed clock but still the same calendar day, so a check for the exact
    /// same moment would not be enough.
    /// </summary>
    static string Today => ConsentInitializer.FormatShowDate(ServiceWorld.Day.AddHours(-3));

    // accepted, count, date ("today", "yesterday", "a year ago this day", text or none), popup wanted
    [Theory]
    [InlineData(1, 0, null, true, false)]
    [InlineData(0, 0, null, false, false)]
    [InlineData(0, 2, null, true, false)]
    [InlineData(0, 1, "today", true, false)]
    [InlineData(0, 1, "same day, another month", true, true)]   // a whole other day
    [InlineData(0, 1, "yesterday", true, true)]
    [InlineData(0, 0, null, true, true)]
    [InlineData(0, 1, "last Tuesday-ish", true, true)]
    public void Consent_ends_at_once_as_incompatible_and_spends_no_showing_it_cannot_make(int accepted, int count, string? date, bool wanted, bool due)
    {
        // The popup is due when it is not accepted yet, the configuration wants it, it was shown
        // fewer than 2 times, and no readable stored date falls on today. A corrupted date counts
        // as no date, so the popup is due and a warning is logged.
        var prefs = _world.Runtime.Prefs;
        prefs.SetInt(ConsentInitializer.PrePopupAcceptKey, accepted);
        prefs.SetInt(ConsentInitializer.PrePopupShowCountKey, count);
        // Turns the labels into stored text. "same day, another month" gives 14 January 2020
        // against a clock at 14 March 2026, which a comparison of the day number alone would take
        // for today. Text that is no label is stored as it stands, which gives the corrupted date.
        string? stored = date switch
        {
            null => null,
            "today" => Today,
            "yesterday" => ConsentInitializer.FormatShowDate(ServiceWorld.Day.AddDays(-1)),
            "same day, another month" => ConsentInitializer.FormatShowDate(new DateTime(2020, 1, ServiceWorld.Day.Day, 8, 0, 0, DateTimeKind.Local)),
            _ => date,
        };
        // A null date leaves the key unset, as it is for a player who has not seen the popup.
        if (stored != null) prefs.SetString(ConsentInitializer.PrePopupShowDateKey, stored);

        _world.AppConfiguration(wanted).Module("ConsentInitializer").Start();

        var consent = Assert.IsType<ConsentInitializer>(TarnCore.ConsentManager);
        // Holds for every row: whether the popup is due or not, consent is finished as soon as
        // Start returns, so nothing waiting on it gets stuck.
        Assert.Equal((ATTResponseStatus.Incompatible, true), (consent.ATTStatus, consent.IsInitalized()));
        Assert.True(_world.Core.IsModuleFinalized(TarnModuleKey.ConsentInitializer));
        Assert.True(_world.Logs.Contains($"[TARN][CONSENT] Checking consent. isPrePopupAccepted: {accepted}"));
        // The show count is looked at after the accepted flag and the configuration, so this line
        // is logged when neither of them has ended the check.
        Assert.Equal(accepted == 0 && wanted, _world.Logs.Contains($"[TARN][CONSENT] Checking show count. count: {count}, max: 2"));
        Assert.Equal(date == "last Tuesday-ish", _world.Logs.Contains("[TARN][CONSENT] Saved date for the pre permission popup is corrupted.", LogLevel.Warning));
        // Due, but a test run has nobody to answer: the step ends without asking and spends nothing.
        Assert.Equal(due, _world.Logs.Contains("No window and no bot can answer the pre-permission popup"));
        Assert.Equal((count, stored ?? ""), (prefs.GetInt(ConsentInitializer.PrePopupShowCountKey), prefs.GetString(ConsentInitializer.PrePopupShowDateKey)));
    }

    [Fact]
    public void A_stored_show_date_reads_back_to_the_same_local_time()
    {
        // The added ticks give a fraction of 0.1234567 seconds. The text must keep seven decimals,
        // or the date read back would not be equal.
        var now = new DateTime(2026, 3, 14, 18, 30, 5, DateTimeKind.Local).AddTicks(1234567);
        Assert.True(ConsentInitializer.TryParseShowDate(ConsentInitializer.FormatShowDate(now), out var back));
        Assert.Equal(now, back);
        Assert.False(ConsentInitializer.TryParseShowDate("25/12/2026 nonsense", out _));
    }

    [Fact]
    public void Attribution_waits_for_the_consent_module_and_starts_with_the_modules_after_it()
    {
        // Stands in for the consent module under its key and stays open until Finish is called,
        // which lets the test look at the core while attribution waits.
        _world.Module("ServiceTestModule", """{ "key": "ConsentInitializer", "finalizeAtOnce": false }""", "Consent")
            .Module("AttributionInitializer")
            .Module("StatsInitializer")
            .Start();
        _world.Host.Step(3);
        var consent = (ServiceTestModule)_world.Core.Modules[0];

        // Stats is not in the list: it has not even begun while consent is open.
        Assert.Equal(new[] { "ConsentInitializer", "AttributionWrapper" }, _world.Lines("[TARN] Starting initialization for "));
        Assert.False(_world.Core.IsModuleFinalized(TarnModuleKey.AttributionWrapper));
        Assert.False(_world.Local.Attribution.IsStarted);

        consent.Finish();
        // Stats is finalized within the call to Finish, while attribution is checked after one
        // more step.
        Assert.True(_world.Core.IsModuleFinalized(TarnModuleKey.StatsWrapper));
        _world.Host.Step();

        Assert.True(_world.Core.IsModuleFinalized(TarnModuleKey.AttributionWrapper));
        Assert.True(_world.Local.Attribution.IsStarted);
        var tarn = _world.Lines("[TARN] ");
        // Compares places in the log, so consent must have finished before attribution did and not
        // merely by the end of the test.
        Assert.True(tarn.IndexOf("Finalized initialization for ConsentInitializer") < tarn.IndexOf("Finalized initialization for AttributionWrapper"));
    }

    [Fact]
    public void Without_a_consent_module_attribution_starts_at_once()
    {
        _world.Module("AttributionInitializer").Start();

        // No step is needed here: with no consent module among the modules there is nothing to
        // wait for.
        Assert.True(_world.Core.IsModuleFinalized(TarnModuleKey.AttributionWrapper));
        Assert.True(_world.Local.Attribution.IsStarted);
    }

    [Fact]
    public void Attribution_takes_its_configuration_over_the_template_and_never_logs_the_key()
    {
        // Each configuration value differs from its template: the app id replaces template.id, the
        // key replaces an empty one, and conversion data goes from true to false. A field taken
        // from the wrong source would therefore show.
        _world.Write(AttributionInitializer.ConfigurationPath, """
            { "type": "AttributionConfiguration", "fields": { "_attributionAppId": "stackyard.test", "_attributionDevKey": "k-123-secret",
              "_isDebug": true, "_getConversionData": false, "_otherPlatformAppId": "id0000" } }
            """)
            .Module("AttributionInitializer", """{ "appID": "template.id", "devKey": "", "getConversionData": true }""")
            .Start();
        // Logs an event too, so the search for the key below covers sending as well as setup.
        TarnCore.AnalyticsManager.LogEvent(new TarnAnalyticsEvent("Buildsite_shop"));

        var attribution = _world.Local.Attribution;
        Assert.Equal(("stackyard.test", true, true), (attribution.AppId, attribution.IsDebug, attribution.HasDevKey));
        var module = Assert.IsType<AttributionInitializer>(_world.Core.Modules[0]);
        Assert.Equal(("stackyard.test", "k-123-secret", false), (module.appID, module.devKey, module.getConversionData));
        Assert.True(_world.Logs.Contains("[ATTRIBUTION] setup: app id 'stackyard.test', developer key set, conversion data off"));
        Assert.DoesNotContain(_world.Logs.Entries, e => e.Message.Contains("k-123-secret"));
    }

    [Fact]
    public void Without_a_configuration_attribution_keeps_the_template_values()
    {
        _world.Module("AttributionInitializer", """{ "appID": "template.id", "isDebug": true }""").Start();

        // A missing configuration is logged as an error but does not stop the start: the module
        // goes on with its template and is still finalized.
        Assert.True(_world.Logs.Contains("No attribution configuration is found in the project. Please create one under the path \"Resources/TarnConfigs\" with the default name.", LogLevel.Error));
        Assert.Equal(("template.id", true), (_world.Local.Attribution.AppId, _world.Local.Attribution.IsDebug));
        Assert.True(_world.Core.IsModuleFinalized(TarnModuleKey.AttributionWrapper));
    }

    [Fact]
    public async Task The_conversion_data_tells_a_first_launch_from_a_later_one_and_a_failed_lookup_reaches_the_listener()
    {
        var folder = _world.Local.Folder;
        var first = new RecordingListener();
        var attribution = new LocalAttributionService(folder, () => ServiceWorld.Day);
        attribution.Setup("", "stackyard.test", first);
        var lookup = attribution.Start();
        // The lookup is awaited before it is delivered, so the listener hears of a finished
        // result.
        await lookup;
        attribution.DeliverConversionData(lookup);

        var later = new RecordingListener();
        // A second service on the same folder plays a later launch, two days on. It finds the
        // stored install and reports isFirstLaunch as false, with the install time of the first
        // start.
        var next = new LocalAttributionService(folder, () => ServiceWorld.Day.AddDays(2));
        next.Setup("", "stackyard.test", later);
        lookup = next.Start();
        await lookup;
        next.DeliverConversionData(lookup);

        var broken = new RecordingListener();
        // Without a folder the lookup task fails with an IOException. Handing over the failed task
        // calls the listener's fail method instead of throwing again.
        var none = new LocalAttributionService(new ServiceFolder(null), () => ServiceWorld.Day);
        none.Setup("", "stackyard.test", broken);
        lookup = none.Start();
        await Assert.ThrowsAsync<IOException>(() => lookup);
        none.DeliverConversionData(lookup);

        // The install is dated by the services' clock at the first start and keeps that date.
        const string installed = "\"installTime\":\"2026-03-14T18:30:00.0000000";
        Assert.Contains("\"isFirstLaunch\":true", Assert.Single(first.Calls));
        Assert.Contains(installed, first.Calls[0]);
        Assert.Contains("\"isFirstLaunch\":false", Assert.Single(later.Calls));
        Assert.Contains(installed, later.Calls[0]);
        Assert.StartsWith("fail: there is no data folder", Assert.Single(broken.Calls));
    }

    [Fact]
    public async Task Events_sent_before_the_attribution_service_starts_are_written_when_it_starts()
    {
        var attribution = _world.Local.Attribution;
        // Not started yet, so both events are held in memory and the file stays empty. The second
        // has null for its parameters, which must be accepted too.
        attribution.SendInAppEvent("NewSession", new Dictionary<string, string> { ["sessionCount"] = "1" });
        attribution.SendInAppEvent("Buildsite_shop", null);

        Assert.Empty(_world.EventIds(LocalAttributionService.EventsFile));
        Assert.Equal(2, attribution.HeldCount);

        var lookup = attribution.Start();
        // Sent while the lookup may still be running; it must be written behind the two held
        // events.
        attribution.SendInAppEvent("FPSDropStarted", null);
        await lookup;

        Assert.Equal(new[] { "NewSession", "Buildsite_shop", "FPSDropStarted" }, _world.EventIds(LocalAttributionService.EventsFile));
    }

    /// <summary>
    /// Records the callbacks in one list, in the order they come. Failures and app-open calls carry
    /// a prefix and a success is stored bare, so Assert.Single on the list shows that exactly one
    /// callback came and its text shows which.
    /// </summary>
    sealed class RecordingListener : IConversionDataListener
    {
        public readonly List<string> Calls = new();
        public void onConversionDataSuccess(string conversionData) => Calls.Add(conversionData);
        public void onConversionDataFail(string error) => Calls.Add("fail: " + error);
        public void onAppOpenAttribution(string attributionData) => Calls.Add("open: " + attributionData);
        public void onAppOpenAttributionFailure(string error) => Calls.Add("open fail: " + error);
    }
}
