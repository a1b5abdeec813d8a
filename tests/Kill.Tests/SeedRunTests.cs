using System.Diagnostics;
using Xunit.Abstractions;

namespace Stackyard.Kill.Tests;

/// <summary>
/// `--headless --autoplay --seed S --frames 1080000` from a fresh data folder, for several seeds at once (each
/// its own process, so they share no runtime): every one finishes the map on its own, and all end at the same
/// last step.
/// </summary>
public sealed class SeedRunTests : IDisposable
{
    static readonly int[] Seeds = { 1, 2, 3, 4, 5 };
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
        }
        finally
        {
            foreach (var (_, run) in runs) run.Dispose();
        }
    }
}
