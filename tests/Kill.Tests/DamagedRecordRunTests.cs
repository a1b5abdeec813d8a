using System.Text.Json;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Stackyard.Kill.Tests;

/// <summary>
/// A bot run stopped once its save stands at step 20, then started again from that save with one record
/// made unreadable: with the progression record garbage, and with the site record garbage, the bot still
/// finishes the map, at the last step a fresh run ends at, and never delivers to or finishes again a site the
/// save held finished.
/// </summary>
public sealed class DamagedRecordRunTests : IDisposable
{
    const int Seed = 7;
    const int SavedStep = 20;
    const string Garbage = "{\"progress\u0000ion\":";

    readonly List<DirectoryInfo> _dirs = new();
    readonly ITestOutputHelper _output;

    public DamagedRecordRunTests(ITestOutputHelper output) { _output = output; }

    public void Dispose()
    {
        foreach (var dir in _dirs) dir.Delete(recursive: true);
    }

    [Fact]
    public void A_save_at_step_20_with_one_record_unreadable_still_finishes_the_map_without_paying_twice()
    {
        // The fresh run plays beside the others: it only says where the map ends.
        using var fresh = GameProcess.Bot(NewFolder("stackyard-fresh-").FullName, Seed);
        var source = NewFolder("stackyard-step20-");
        using (var run = GameProcess.Bot(source.FullName, Seed))
            Assert.True(run.KillWhen(() => SavedStepOf(run.PrefsPath) >= SavedStep, TimeSpan.FromMinutes(4)),
                $"the run never saved step {SavedStep}:\n{FinishedRun.BotLines(run.RunLog(), 10)}");
        var saved = SavedWorld.Read(Path.Combine(source.FullName, "prefs.json"), $"the save at step {SavedStep}");
        Assert.True(saved.Progression == SavedStep, $"the run was stopped at {saved}, not at step {SavedStep}");
        Assert.NotEmpty(saved.BuiltSites);

        var runs = new List<(string Record, GameProcess Run)>();
        try
        {
            foreach (var record in new[] { "progressionData", "construction_site_data" })
            {
                var folder = NewFolder($"stackyard-{record}-");
                var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(source.FullName, "prefs.json")))!;
                prefs["string"]![record] = Garbage;
                File.WriteAllText(Path.Combine(folder.FullName, "prefs.json"), prefs.ToJsonString());
                runs.Add((record, GameProcess.Bot(folder.FullName, Seed)));
            }
            Assert.True(fresh.WaitForExit(TimeSpan.FromMinutes(6)), "the fresh run was still playing after 6 minutes");
            int last = FinishedRun.Check(fresh, GameProcess.MapFrames, "the fresh run");
            foreach (var (record, run) in runs)
            {
                Assert.True(run.WaitForExit(TimeSpan.FromMinutes(6)), $"{record} unreadable: the run was still playing after 6 minutes:\n{FinishedRun.BotLines(run.RunLog(), 15)}");
                int end = FinishedRun.Check(run, GameProcess.MapFrames, $"the run from step {SavedStep} with {record} unreadable");
                var log = run.RunLog();
                foreach (var site in saved.BuiltSites)
                {
                    Assert.False(log.Contains($"deliver to {site} ", StringComparison.Ordinal), $"{record} unreadable: the bot delivered to '{site}', finished in the save");
                    Assert.False(log.Contains($"Sending Build{site} ", StringComparison.Ordinal), $"{record} unreadable: '{site}', finished in the save, was finished again");
                }
                Assert.Equal(last, end);
                _output.WriteLine($"{record} unreadable at step {SavedStep}: the map finished at {end}, as a fresh run");
            }
        }
        finally
        {
            foreach (var (_, run) in runs) run.Dispose();
        }
    }

    DirectoryInfo NewFolder(string prefix)
    {
        var dir = Directory.CreateTempSubdirectory(prefix);
        _dirs.Add(dir);
        return dir;
    }

    // The progression the file holds now; -1 while there is none or the file is being replaced.
    static int SavedStepOf(string prefs)
    {
        try
        {
            if (!File.Exists(prefs)) return -1;
            using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
            if (!doc.RootElement.GetProperty("string").TryGetProperty("progressionData", out var text)) return -1;
            using var record = JsonDocument.Parse(text.GetString()!);
            return record.RootElement.GetProperty("progression").GetInt32();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return -1;
        }
    }
}
