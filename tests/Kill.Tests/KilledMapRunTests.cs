using System.Diagnostics;
using Xunit.Abstractions;

namespace Stackyard.Kill.Tests;

/// <summary>
/// A bot run of the whole map on one data folder, killed at random moments and started again each time, then
/// left to go to the end. After every kill the save reads whole, its progression and finished sites never go
/// back, it holds every step the run's log shows reached more than a few seconds before the kill, and a start
/// on it finds nothing to mend and brings its items back; the last run still completes the map.
/// </summary>
public sealed class KilledMapRunTests : IDisposable
{
    const int Kills = 10;
    const int Seed = 20261231;
    /// <summary>Saves land within a second or two; a step older than this at the kill must be in the file.</summary>
    const float FreshSeconds = 5f;

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-kill-map-");
    readonly ITestOutputHelper _output;

    public KilledMapRunTests(ITestOutputHelper output) { _output = output; }

    bool _passed;

    /// <summary>A failed run's data folder stays for a look at its save and log (its path is in the failure message).</summary>
    public void Dispose()
    {
        if (_passed) _dir.Delete(recursive: true);
    }

    [Fact]
    public void A_run_killed_again_and_again_keeps_all_but_its_last_seconds_and_still_completes_the_map()
    {
        var clock = Stopwatch.StartNew();
        var prefs = Path.Combine(_dir.FullName, "prefs.json");
        var random = new Random(Seed);
        var last = new SavedWorld(0, new SortedSet<string>(), "", 0);
        var history = new List<string>();
        string History() => string.Join("\n", history) + $"\n(data folder kept: {_dir.FullName})";
        int judged = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            // Once its scene is up the game plays about a minute a second: up to a few minutes of play a run.
            int afterMs = random.Next(200, 4000);
            string log;
            using (var run = GameProcess.Bot(_dir.FullName, 7 + kill))
            {
                Assert.True(run.KillAfterGameScene(afterMs), $"kill {kill}: the run ended on its own before it was killed:\n{History()}\n{FinishedRun.BotLines(run.RunLog(), 10)}");
                log = run.RunLog();
            }
            string when = $"kill {kill} after {afterMs} ms";
            if (!File.Exists(prefs)) { history.Add($"{when}: nothing saved yet"); continue; }

            var saved = SavedWorld.Read(prefs, when);
            int older = LoggedSteps.OlderThan(log, FreshSeconds);
            if (older > 0) judged++;
            history.Add($"{when}: {saved}; the log shows step {older} reached over {FreshSeconds} s before the kill");
            Assert.True(saved.Progression >= last.Progression, $"{when}: progression went back from {last.Progression} to {saved.Progression}\n{History()}");
            Assert.True(last.BuiltSites.IsSubsetOf(saved.BuiltSites), $"{when}: a finished site came back unbuilt: {saved}\n{History()}");
            Assert.True(saved.Progression >= older, $"{when}: step {older} was reached more than {FreshSeconds} s before the kill, the save holds {saved.Progression}\n{History()}");

            // Past the first town too, a start on the save finds nothing to mend and brings every saved item back.
            var restored = RestartedWorld.StartAndQuit(_dir.FullName, when);
            Assert.True(restored.Repairs.Count == 0, $"{when}: the start mended the save: {string.Join(" ", restored.Repairs)}");
            Assert.True(saved.Items == restored.Items, $"{when}: the start brought back [{restored.Items}] of the saved [{saved.Items}]");
            last = SavedWorld.Read(prefs, $"{when}, restarted");
            Assert.Equal(saved.Progression, last.Progression);
        }

        using (var end = GameProcess.Bot(_dir.FullName, 7))
        {
            Assert.True(end.WaitForExit(TimeSpan.FromMinutes(8)), $"the last run was still playing after 8 minutes:\n{History()}\n{FinishedRun.BotLines(end.RunLog(), 15)}");
            int progression = FinishedRun.Check(end, GameProcess.MapFrames, $"the last run (data folder kept: {_dir.FullName})");
            history.Add($"the last run: progression {progression}");
            Assert.True(progression >= last.Progression);
        }
        foreach (var line in history) _output.WriteLine(line);
        _output.WriteLine($"{Kills} kills and the run to the end in {clock.Elapsed.TotalSeconds:0} s");
        Assert.Empty(Directory.GetFiles(_dir.FullName, "*.corrupt-*"));
        Assert.True(judged > 0, $"no kill came long enough after a step to tell whether steps are kept:\n{History()}");
        _passed = true;
    }
}
