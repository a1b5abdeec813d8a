using Xunit.Abstractions;

namespace Stackyard.Kill.Tests;

/// <summary>
/// The whole map played by the bot across runs that end at seeded moments. Quit as a desktop quits (SIGTERM), each
/// run counts the world and the save it just wrote, and they agree; the next start counts the world it restored,
/// and it is the world of the quit: nothing lost, nothing doubled, and the bot still finishes the map. Killed
/// instead (SIGKILL), a run leaves the world of its last write, at most half a second old, and the next start
/// restores exactly that.
/// </summary>
public sealed class QuitAndRestartTests : IDisposable
{
    const int Seed = 20260126;
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-quit-");
    readonly ITestOutputHelper _output;

    public QuitAndRestartTests(ITestOutputHelper output) { _output = output; }

    public void Dispose() => _dir.Delete(recursive: true);

    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void Quit_at_twenty_moments_each_restart_brings_back_the_census_of_the_quit_and_the_bot_finishes_the_map()
    {
        const int Quits = 20;
        var random = new Random(Seed);
        var history = new List<string>();
        string? atQuit = null;
        for (int quit = 0; ; quit++)
        {
            using var run = GameProcess.Bot(_dir.FullName, 7);
            string when = $"run {quit}";
            Assert.True(run.WaitForLog(Census.RestoredMark, StartLimit), $"{when} never restored:\n{run.Output}");
            var restored = Census.AtRestore(run.RunLog());
            Assert.True(restored != null, $"{when} logged no restored census");
            Assert.True(restored!.Value.Differs == null, $"{when}: restored {restored.Value.World}, the save held {restored.Value.Differs}\n{string.Join("\n", history)}");
            if (atQuit != null)
                Assert.True(atQuit == restored.Value.World, $"{when}: restored {restored.Value.World}, the quit before counted {atQuit}\n{string.Join("\n", history)}");

            if (quit >= Quits)
            {
                Assert.True(run.WaitForExit(TimeSpan.FromMinutes(4)), $"{when} did not finish the map");
                FinishedRun.Check(run, GameProcess.MapFrames, when);
                break;
            }
            // The game plays minutes a second: moments up to most of a second apart spread the quits over the map.
            Thread.Sleep(random.Next(50, 700));
            run.Terminate();
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)), $"{when} did not quit on SIGTERM");
            var counted = Census.AtQuit(run.RunLog());
            if (counted == null)
            {
                // The map was finished before the quit: the last run ended on its own.
                FinishedRun.Check(run, GameProcess.MapFrames, when);
                break;
            }
            Assert.True(counted.Value.World == counted.Value.Saved, $"{when}: the world held {counted.Value.World}, its save {counted.Value.Saved}");
            atQuit = counted.Value.World;
            history.Add($"{when}: quit with {atQuit}");
        }
        foreach (var line in history) _output.WriteLine(line);
        Assert.True(history.Count >= Quits / 2, $"only {history.Count} runs were quit before the map was finished");
    }

    [Fact]
    public void Killed_at_seeded_moments_each_restart_brings_back_the_census_of_the_last_write()
    {
        const int Kills = 8;
        var random = new Random(Seed + 1);
        var prefs = Path.Combine(_dir.FullName, "prefs.json");
        var history = new List<string>();
        for (int kill = 0; kill <= Kills; kill++)
        {
            string? inSave = File.Exists(prefs) ? Census.InSave(prefs) : null;
            using var run = GameProcess.Bot(_dir.FullName, 12);
            string when = $"run {kill}";
            Assert.True(run.WaitForLog(Census.RestoredMark, StartLimit), $"{when} never restored");
            var restored = Census.AtRestore(run.RunLog())!.Value;
            Assert.True(restored.Differs == null, $"{when}: restored {restored.World}, the save held {restored.Differs}\n{string.Join("\n", history)}");
            if (inSave != null)
                Assert.True(inSave == restored.World, $"{when}: restored {restored.World}, the killed run's last write held {inSave}\n{string.Join("\n", history)}");
            if (kill == Kills) break;
            // Within half a second of play every change has reached the file: a kill loses no more than that.
            Thread.Sleep(random.Next(50, 600));
            if (run.WaitForExit(TimeSpan.Zero)) break;
            run.Dispose();
            history.Add($"{when}: killed, the save holds {(File.Exists(prefs) ? Census.InSave(prefs) : "nothing")}");
        }
        foreach (var line in history) _output.WriteLine(line);
        Assert.True(history.Count >= Kills / 2, $"only {history.Count} runs were killed");
    }
}
