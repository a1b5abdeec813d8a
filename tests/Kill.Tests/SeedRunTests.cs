using System.Diagnostics;
using Xunit.Abstractions;

namespace Stackyard.Kill.Tests;

/// <summary>
/// `--headless --autoplay --seed S --frames 1080000` from a fresh data folder, for several seeds at once (each
/// its own process, so they share no runtime): every one finishes the map on its own, and all end at the same
/// last step. One finished map is then played on with `--keep-playing`: the bot says the map is complete and
/// goes on earning to the frame limit, with nothing going wrong in the log.
/// </summary>
public sealed class SeedRunTests : IDisposable
{
    static readonly int[] Seeds = { 1, 2, 3, 4, 5 };
    const int MinutesPlayedOn = 10;
    readonly List<DirectoryInfo> _dirs = new();
    readonly ITestOutputHelper _output;

    public SeedRunTests(ITestOutputHelper output) { _output = output; }

    public void Dispose()
    {
        foreach (var dir in _dirs) dir.Delete(recursive: true);
    }

    [Fact]
    public void Every_seed_finishes_the_map_on_its_own_at_the_same_last_step()
    {
        var clock = Stopwatch.StartNew();
        var runs = new List<(int Seed, GameProcess Run)>();
        try
        {
            foreach (int seed in Seeds)
            {
                var dir = Directory.CreateTempSubdirectory($"stackyard-seed{seed}-");
                _dirs.Add(dir);
                runs.Add((seed, GameProcess.Bot(dir.FullName, seed)));
            }
            var ends = new List<(int Seed, int Progression)>();
            foreach (var (seed, run) in runs)
            {
                Assert.True(run.WaitForExit(TimeSpan.FromMinutes(8)),
                    $"seed {seed} was still playing after 8 minutes; its last bot lines:\n{FinishedRun.BotLines(run.RunLog(), 15)}");
                ends.Add((seed, FinishedRun.Check(run, GameProcess.MapFrames, $"the run with seed {seed}")));
            }
            foreach (var end in ends) _output.WriteLine($"seed {end.Seed}: progression {end.Progression}");
            _output.WriteLine($"{Seeds.Length} runs in {clock.Elapsed.TotalSeconds:0} s");
            Assert.Single(ends.Select(e => e.Progression).Distinct());

            var folder = _dirs[^1].FullName;
            int money = SavedWorld.Read(Path.Combine(folder, "prefs.json"), "the end of the map").Money;
            int frames = MinutesPlayedOn * 60 * 60;
            using var more = GameProcess.Bot(folder, 8, frames, "--keep-playing");
            Assert.True(more.WaitForExit(TimeSpan.FromMinutes(4)), "the run played on past the end was still going after 4 minutes");
            var log = more.RunLog();
            Assert.True(more.ExitCode == 0, $"the run played on exited with {more.ExitCode}:\n{more.Output}");
            Assert.Contains($"the map is complete at progression {ends[^1].Progression}; playing on.", log);
            Assert.Contains($"Ran {frames} frames.", log);
            var bad = log.Split('\n').Where(l => l.Contains("error:", StringComparison.Ordinal) || l.Contains("exception", StringComparison.OrdinalIgnoreCase)).Take(10).ToList();
            Assert.True(bad.Count == 0, $"the run played on logged errors:\n{string.Join("\n", bad)}");
            int now = SavedWorld.Read(more.PrefsPath, "played on").Money;
            Assert.True(now > money, $"nothing was earned past the end: {money} money then, {now} now");
            _output.WriteLine($"played on {MinutesPlayedOn} minutes past the end: money {money} -> {now}; {clock.Elapsed.TotalSeconds:0} s in all");
        }
        finally
        {
            foreach (var (_, run) in runs) run.Dispose();
        }
    }
}
