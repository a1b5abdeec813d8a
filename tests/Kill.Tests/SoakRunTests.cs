using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Stackyard.Kill.Tests;

/// <summary>
/// A soak: the bot plays the map to its end, then an hour of game time more on the same data folder with
/// `--keep-playing --stats` (the whole hour past the end: the map is complete from its first frame), earning
/// and selling (and meeting the waves where the map has them). The log holds no error and no exception, the
/// bot finds the map complete and goes on earning, and the object count and managed memory of the "[STATS]"
/// lines level off: the last quarter of the hour stays within a small margin of the second.
/// </summary>
public sealed partial class SoakRunTests : IDisposable
{
    const int MinutesPastTheEnd = 60;
    /// <summary>The splash before the game scene, so the hour's last "[STATS]" line is written.</summary>
    const int StartFrames = 10 * 60;

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-soak-");
    readonly ITestOutputHelper _output;

    public SoakRunTests(ITestOutputHelper output) { _output = output; }

    public void Dispose() => _dir.Delete(recursive: true);

    [GeneratedRegex(@"\[STATS\] ([\d.]+) min: (\d+) objects, ([\d.]+) MB managed")]
    private static partial Regex StatsLine();

    [Fact]
    public void An_hour_past_the_end_of_the_map_runs_clean_and_levels_off()
    {
        var clock = Stopwatch.StartNew();
        int lastStep, moneyAtTheEnd;
        using (var end = GameProcess.Bot(_dir.FullName, 7))
        {
            Assert.True(end.WaitForExit(TimeSpan.FromMinutes(8)), $"the run to the end was still playing after 8 minutes:\n{FinishedRun.BotLines(end.RunLog(), 15)}");
            lastStep = FinishedRun.Check(end, GameProcess.MapFrames, "the run to the end");
            moneyAtTheEnd = SavedWorld.Read(end.PrefsPath, "the end of the map").Money;
        }
        var toTheEnd = clock.Elapsed;

        int frames = MinutesPastTheEnd * 60 * 60 + StartFrames;
        using var soak = GameProcess.Bot(_dir.FullName, 8, frames, "--keep-playing", "--stats");
        Assert.True(soak.WaitForExit(TimeSpan.FromMinutes(10)), $"the soak was still playing after 10 minutes:\n{FinishedRun.BotLines(soak.RunLog(), 15)}");
        var log = soak.RunLog();
        Assert.True(soak.ExitCode == 0, $"the soak exited with {soak.ExitCode}:\n{soak.Output}");
        var bad = log.Split('\n').Where(l => l.Contains("error:", StringComparison.Ordinal) || l.Contains("exception", StringComparison.OrdinalIgnoreCase)).Take(10).ToList();
        Assert.True(bad.Count == 0, $"the soak's log holds errors:\n{string.Join("\n", bad)}");

        Assert.True(log.Contains("the map is complete at progression", StringComparison.Ordinal), $"the bot did not find the finished map complete:\n{FinishedRun.BotLines(log, 15)}");
        var past = StatsLine().Matches(log)
            .Select(m => (Minute: float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Objects: int.Parse(m.Groups[2].Value),
                MB: float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)))
            .ToList();
        Assert.True(past.Count >= MinutesPastTheEnd, $"only {past.Count} minutes were played past the end of the map");
        past = past.Take(MinutesPastTheEnd).ToList();
        foreach (var p in past.Where((_, i) => i % 5 == 4)) _output.WriteLine($"{p.Minute:0} min: {p.Objects} objects, {p.MB:0.0} MB");

        int quarter = MinutesPastTheEnd / 4;
        var second = past.Skip(quarter).Take(quarter).ToList();
        var fourth = past.Skip(3 * quarter).ToList();
        int objects = second.Max(p => p.Objects), objectsLate = fourth.Max(p => p.Objects);
        float mb = second.Max(p => p.MB), mbLate = fourth.Max(p => p.MB);
        Assert.True(objectsLate <= objects * 1.05f + 20, $"objects grow: at most {objects} in the second quarter of the hour, {objectsLate} in the last");
        Assert.True(mbLate <= mb * 1.10f + 1f, $"managed memory grows: at most {mb:0.0} MB in the second quarter of the hour, {mbLate:0.0} MB in the last");

        // Played, not stood still: the step stays, the money has grown.
        Assert.Equal(lastStep, FinishedRun.SavedProgression(soak.PrefsPath));
        int money = SavedWorld.Read(soak.PrefsPath, "the end of the soak").Money;
        Assert.True(money > moneyAtTheEnd, $"the bot earned nothing past the end: {moneyAtTheEnd} money then, {money} now");
        _output.WriteLine($"to the end (step {lastStep}) in {toTheEnd.TotalSeconds:0} s, the hour past it in {(clock.Elapsed - toTheEnd).TotalSeconds:0} s");
    }
}
