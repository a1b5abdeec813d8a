/*
 * Tests the provider that queues analytics events on disk and sends them to an OTLP collector.
 * World prepares a data folder with the consent answer, the collector address and the modules, but
 * leaves starting the core to the test. Send logs events through the core, ProviderOf reaches the
 * provider's queue and sender, and Until waits for their background work. The receiver is down
 * until a test calls its Start, which is how outages are played. Restarts are played by copying
 * one world's data folder into a second world.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Tarn.Analytics;
using Tarn.Common.Interfaces;
using Tarn.Core;
using Tarn.Local;
using Tarn.Startup;

namespace Stackyard.Game.Tests.Services;

/// <summary>
/// The collector provider against a real OTLP/HTTP receiver on loopback: events wait on disk while it is down and
/// arrive once each, in order, when it answers; nothing is sent without consent or without a configured collector.
/// </summary>
public sealed class OtlpAnalyticsProviderTests : IDisposable
{
    /// <summary>
    /// An upper bound for background sending. The waits end as soon as their condition holds, so it
    /// is spent in full only when a test fails.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    readonly OtlpReceiver _receiver = new();
    readonly List<ServiceWorld> _worlds = new();

    public void Dispose()
    {
        // The worlds go first, so the receiver outlives the senders that may still be using it.
        foreach (var world in _worlds) world.Dispose();
        _receiver.Dispose();
    }

    ServiceWorld World(bool accepted = true, bool consentModule = true, bool collectorFile = true, string? dataFrom = null)
    {
        var world = new ServiceWorld();
        _worlds.Add(world);
        // The copy comes before the settings file and the consent preference are written, so this
        // call's arguments win over what the copied folder holds.
        if (dataFrom != null) CopyFolder(dataFrom, world.DataDirectory);
        if (collectorFile) File.WriteAllText(Path.Combine(world.DataDirectory, OtlpSettings.FileName), $$"""{ "endpoint": "{{_receiver.Address}}" }""");
        // The answer is stored directly and the popup is switched off below, so no test here has
        // to press a button.
        world.Runtime.Prefs.SetInt(ConsentInitializer.PrePopupAcceptKey, accepted ? 1 : 0);
        world.AppConfiguration(showPrePermissionPopup: false);
        if (consentModule) world.Module("ConsentInitializer");
        world.Module("AnalyticsManager");
        // Short waits between tries, so "down for a while" is a fraction of a second.
        world.Write("AnalyticsProviders/OtlpAnalyticsProvider",
            """{ "object": { "name": "OtlpAnalyticsProvider", "components": [ { "type": "OtlpAnalyticsProvider", "fields": { "_retrySeconds": 0.02, "_maxRetrySeconds": 0.1 } } ] } }""");
        return world;
    }

    static OtlpAnalyticsProvider ProviderOf(ServiceWorld world)
    {
        // TarnCore is reached statically and several worlds can be alive at once, so this world is
        // made current before the lookup. It stays current afterwards, which also decides where a
        // following Send goes.
        world.Runtime.MakeCurrent();
        return ((AnalyticsManager)TarnCore.AnalyticsManager).Providers.OfType<OtlpAnalyticsProvider>().Single();
    }

    static void Send(params string[] ids)
    {
        // The placement is built from the id, so parameters attached to the wrong event would show
        // up in the assertions.
        foreach (var id in ids)
            TarnCore.AnalyticsManager.LogEvent(new TarnAnalyticsEvent(id, 0f, new Dictionary<string, string> { ["placement"] = id + " place", ["n"] = "1" }));
    }

    static void Until(Func<bool> condition) => Assert.True(SpinWait.SpinUntil(condition, Limit), "timed out");

    static void CopyFolder(string from, string to)
    {
        // Only files are listed, with their parent folders recreated as needed, so empty folders
        // are not carried over.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    [Fact]
    public void Events_wait_on_disk_while_the_collector_is_down_and_arrive_once_each_in_order_when_it_answers()
    {
        var world = World();
        world.Start();
        world.Host.Step(2);
        var provider = ProviderOf(world);
        Assert.Equal(OtlpAnalyticsProvider.Mode.Sending, provider.State);
        Send("Buildsite_shop", "InterstitialAttempt", "FPSDropStarted");

        // Three failures show that the sender keeps retrying. The queue must still hold all four
        // events: the core's own NewSession and the three sent here.
        Until(() => provider.Sender!.FailedSends >= 3);
        var queueFile = Path.Combine(world.DataDirectory, "services", "otlp", AnalyticsQueue.QueueFile);
        Assert.Equal(4, File.ReadAllLines(queueFile).Length);
        Assert.Equal(4, provider.Queue!.PendingCount);

        _receiver.Start();
        Assert.True(_receiver.WaitFor(4, Limit));
        // The receiver has a record before the sender has noted the acceptance, so the test also
        // waits for the queue to empty.
        Until(() => provider.Queue!.PendingCount == 0);
        Send("RewardedOpen");
        Assert.True(_receiver.WaitFor(5, Limit));
        Until(() => provider.Queue!.PendingCount == 0);

        var records = _receiver.Records;
        Assert.Equal(new[] { "NewSession", "Buildsite_shop", "InterstitialAttempt", "FPSDropStarted", "RewardedOpen" }, records.Select(r => r.EventName));
        Assert.Equal(records.Select(r => r.EventName), records.Select(r => r.Body));
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, records.Select(r => r.Seq));
        Assert.Equal(("InterstitialAttempt place", "1"), (records[2].Attributes["placement"], records[2].Attributes["n"]));
        Assert.Equal(("1", "0"), (records[0].Attributes["sessionCount"], records[0].Attributes["sessionTime"]));
        var resource = records[0].Resource;
        Assert.Equal(("Stackyard", BuildVersion.Text, provider.Queue!.InstallId), (resource["service.name"], resource["service.version"], resource["service.instance.id"]));
        // The time is when the event happened, not when the collector finally took it.
        Assert.True(records[1].Time <= records[4].Time && records[4].Time <= DateTime.UtcNow);

        world.Host.StepSeconds(1f);
        // The sender posts to the configured endpoint with /v1/logs added, and the log names that
        // full address.
        Assert.True(world.Logs.Contains($"[OTLP] The collector at {_receiver.Address}/v1/logs did not accept an event", LogLevel.Warning));
        Assert.True(world.Logs.Contains($"[OTLP] The collector at {_receiver.Address}/v1/logs answers again"));
    }

    [Theory]
    [InlineData(false, true)]    // the player refused, or was never asked
    [InlineData(true, false)]    // a build without a consent module has nobody to ask
    public void Without_consent_nothing_is_sent_or_kept(bool accepted, bool consentModule)
    {
        // The receiver is up, so zero requests can only mean that nothing was sent.
        _receiver.Start();
        var world = World(accepted, consentModule);
        world.Start();
        // One event is logged right after the start and one after a few frames, so events from
        // before and after the consent decision are both covered.
        Send("Buildsite_shop");
        world.Host.Step(3);
        Send("FPSDropStarted");
        world.Host.StepSeconds(1f);

        var provider = ProviderOf(world);
        Assert.Equal(OtlpAnalyticsProvider.Mode.NoConsent, provider.State);
        Assert.Null(provider.Sender);
        Assert.Equal(0, _receiver.Requests);
        // Without consent not even the queue folder is created.
        Assert.False(Directory.Exists(Path.Combine(world.DataDirectory, "services", "otlp")));
        Assert.True(world.Logs.Contains(consentModule ? "[OTLP] The player has not agreed to tracking" : "[OTLP] There is no consent module"));
    }

    [Fact]
    public void Without_a_collector_setting_the_provider_is_off()
    {
        _receiver.Start();
        // Consent is given here, so the missing collector file is the only reason for the provider
        // to be off.
        var world = World(collectorFile: false);
        world.Start();
        world.Host.Step(3);
        Send("Buildsite_shop");

        Assert.Equal(OtlpAnalyticsProvider.Mode.Off, ProviderOf(world).State);
        Assert.Equal(0, _receiver.Requests);
        Assert.True(world.Logs.Contains("[OTLP] No collector is configured"));
    }

    [Fact]
    public void The_remote_configuration_can_name_the_collector()
    {
        _receiver.Start();
        var world = new ServiceWorld();
        _worlds.Add(world);
        // No collector file is written in this test, so the address can come only from the remote
        // values.
        File.WriteAllText(Path.Combine(world.DataDirectory, "remote-config.json"), $$"""{ "{{OtlpSettings.RemoteKey}}": "{{_receiver.Address}}" }""");
        world.Runtime.Prefs.SetInt(ConsentInitializer.PrePopupAcceptKey, 1);
        world.GameServices().AppConfiguration(showPrePermissionPopup: false).Write("AnalyticsProviders/OtlpAnalyticsProvider",
            """{ "object": { "name": "OtlpAnalyticsProvider", "components": [ { "type": "OtlpAnalyticsProvider" } ] } }""");
        world.Start();
        world.Host.Step(3);
        // Until the cloud start-up is finished the provider stays undecided instead of switching
        // itself off for want of a setting.
        Assert.Equal(OtlpAnalyticsProvider.Mode.Deciding, ProviderOf(world).State);   // remote values are not in yet

        world.FinishCloud();
        world.Host.StepSeconds(1f);

        Assert.Equal(OtlpAnalyticsProvider.Mode.Sending, ProviderOf(world).State);
        Assert.True(_receiver.WaitFor(1, Limit));
        Assert.Equal("NewSession", _receiver.Records[0].EventName);
    }

    [Fact]
    public void Events_queued_before_a_kill_go_at_the_next_start_before_that_starts_own()
    {
        var first = World();
        first.Start();
        first.Host.Step(2);
        Send("Buildsite_shop", "Buildsite_treasury");
        Until(() => ProviderOf(first).Sender!.FailedSends >= 1);
        // The data folder as a kill leaves it: the queue as it stands, no quit path run. The sender only stops
        // trying, so it cannot reach the collector that comes up next.
        ProviderOf(first).Sender!.Stop(Limit);
        var killed = Directory.CreateTempSubdirectory("stackyard-otlp-killed-");
        try
        {
            CopyFolder(first.DataDirectory, killed.FullName);
            _receiver.Start();
            var second = World(dataFrom: killed.FullName);
            second.Start();
            second.Host.Step(2);

            // Four records are expected: NewSession and two events from the first world, then the
            // NewSession of the second.
            Assert.True(_receiver.WaitFor(4, Limit));
            Until(() => ProviderOf(second).Queue!.PendingCount == 0);
            Assert.Equal(new[] { "NewSession", "Buildsite_shop", "Buildsite_treasury", "NewSession" }, _receiver.Records.Select(r => r.EventName));
            // Numbering goes on from the copied queue, so the second start's own event is 4 and
            // not 1.
            Assert.Equal(new long[] { 1, 2, 3, 4 }, _receiver.Records.Select(r => r.Seq));
        }
        finally { killed.Delete(recursive: true); }
    }

    [Fact]
    public void A_send_whose_answer_was_never_noted_goes_again_under_the_same_number()
    {
        _receiver.Start();
        var first = World();
        first.Start();
        first.Host.Step(2);
        Send("Buildsite_shop", "Buildsite_treasury");
        Assert.True(_receiver.WaitFor(3, Limit));
        // Waiting for an empty queue ensures that all three sends are noted before the copy, so
        // the rewritten "sent" file is the only thing that turns the state back.
        Until(() => ProviderOf(first).Queue!.PendingCount == 0);
        var install = ProviderOf(first).Queue!.InstallId;
        var folder = Path.Combine(first.DataDirectory, "services", "otlp");
        var copy = Directory.CreateTempSubdirectory("stackyard-otlp-unnoted-");
        try
        {
            CopyFolder(first.DataDirectory, copy.FullName);
            // A kill after the collector took events 2 and 3, before "sent" said so.
            File.WriteAllText(Path.Combine(copy.FullName, "services", "otlp", AnalyticsQueue.SentFile), "1");
            var second = World(dataFrom: copy.FullName);
            second.Start();
            second.Host.Step(2);

            Assert.True(_receiver.WaitFor(6, Limit));
            Until(() => ProviderOf(second).Queue!.PendingCount == 0);
            var records = _receiver.Records;
            // With "sent" put back to 1, events 2 and 3 go again under their old numbers and the
            // new session follows as 4, which makes six records in all.
            Assert.Equal(new long[] { 1, 2, 3, 2, 3, 4 }, records.Select(r => r.Seq));
            // The collector or its backend drops the repeat by the installation and the number.
            Assert.All(records, r => Assert.Equal(install, r.Resource["service.instance.id"]));
            // DistinctBy keeps the first record for each pair of installation and number, so the
            // six records shrink to four in their original order.
            var once = records.DistinctBy(r => (r.Resource["service.instance.id"], r.Seq)).Select(r => r.EventName);
            Assert.Equal(new[] { "NewSession", "Buildsite_shop", "Buildsite_treasury", "NewSession" }, once);
        }
        finally { copy.Delete(recursive: true); }
        Assert.True(Directory.Exists(folder));
    }
}
