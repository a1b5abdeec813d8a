using System.Text.Json;
using Stackyard.Engine.Hosting;
using Stackyard.Autoplay;
using Stackyard.Game.Core;
using Stackyard.Game.Progression;
using Tarn.Core;
using Tarn.Local;

namespace Stackyard.Game.Tests.Services;

/// <summary>The app's headless runs on one data folder, with the game's own service modules and their files.</summary>
public sealed class ServiceRunTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-service-run-");
    List<string> _siteIds = new();
    bool _crateOpened;

    public void Dispose()
    {
        _dir.Delete(recursive: true);
    }

    /// <summary>`--headless --frames N [--autoplay --seed S]`: the first scene, the loop, the quit.</summary>
    string Run(int frames, bool autoplay = false, int seed = 1)
    {
        using var host = new HeadlessHost(seed, dataDirectory: _dir.FullName);
        // The cloud's check is the real one, completed inside the call so the run never races the thread pool.
        var cloud = LocalServices.Current.Cloud;
        cloud.DependencyCheck = () => Task.FromResult(cloud.CheckFolder());
        GameSetup.RegisterScenes(host.Runtime);
        host.LoadScene(0);
        if (autoplay) AutoplayRun.Start(host.Runtime, seed, quitWhenDone: true);
        GameLoop.RunHeadless(host.Runtime, frames);
        // The sites finished in the run that raise progression (a railway's piece sends no build event); the map
        // goes on further than a run of this length.
        _siteIds = host.Runtime.FindObjectsOfType<ContructionSite>(includeInactive: true).Where(s => s.incrementProgression && s.Constructed).Select(s => s.siteID).ToList();
        _crateOpened = host.Logs.Contains("[REWARDED] A crate opened");
        LocalServices.Current.Attribution.Lookup?.Wait();
        return AutoplayRun.Summary();
    }

    List<(string Id, string Count)> Sessions(string file) =>
        File.ReadAllLines(Path.Combine(_dir.FullName, ServiceFolder.FolderName, file)).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var parameters = root.GetProperty("parameters");
            return (root.GetProperty("id").GetString()!, parameters.TryGetProperty("sessionCount", out var c) ? c.GetString()! : "");
        }).ToList();

    [Fact]
    public void Two_runs_on_one_folder_count_two_sessions_and_the_cloud_holds_both()
    {
        Run(600);
        Run(600);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir.FullName, "prefs.json")));
        Assert.Equal(2, prefs.RootElement.GetProperty("int").GetProperty(TarnCore.SessionCountKey).GetInt32());
        Assert.Equal(20f, prefs.RootElement.GetProperty("float").GetProperty(TarnCore.SessionTimeKey).GetSingle(), 2);
        var expected = new[] { ("NewSession", "1"), ("SessionTimeQuit", "1"), ("NewSession", "2"), ("SessionTimeQuit", "2") };
        Assert.Equal(expected, Sessions(LocalCloudService.AnalyticsFile));
        Assert.Equal(expected, Sessions(LocalAttributionService.EventsFile));
        Assert.False(File.Exists(Path.Combine(_dir.FullName, ServiceFolder.FolderName, CrashReporter.FileName)));
    }

    [Fact]
    public void The_bots_run_through_the_map_sends_one_build_event_per_site_to_every_service()
    {
        string summary = Run(108000, autoplay: true, seed: 7);
        int progression = int.Parse(summary.Split(' ')[1]);

        Assert.True(_siteIds.Count >= 9, $"The run built {_siteIds.Count} sites.");
        Assert.True(progression >= 12, summary);   // the town's 8, the lab, a research, the barrier and a step after
        Assert.True(_crateOpened, "The gift house's crate was never opened.");
        foreach (var file in new[] { LocalCloudService.AnalyticsFile, LocalAttributionService.EventsFile, LocalStatsService.EventsFile })
        {
            var builds = Sessions(file).Select(e => e.Id).Where(id => id.StartsWith(ContructionSite.BuildEventPrefix, StringComparison.Ordinal)).ToList();
            Assert.Equal(_siteIds.Select(id => ContructionSite.BuildEventPrefix + id).Order(), builds.Order());
        }
    }
}
