using System.Text.RegularExpressions;
using Stackyard.App;
using Stackyard.Engine.Replays;

namespace Stackyard.Kill.Tests;

/// <summary>
/// `--record` of a bot run from a fresh folder, played back with `--replay` headless and without the bot: the
/// replay ends with the same prefs.json apart from times, the same last line and the same log lines of the game.
/// A replay is refused (exit 2, one line) on another save, from another version, and when the file is cut,
/// naming the byte where it breaks.
/// </summary>
public sealed class ReplayRunTests : IDisposable
{
    const int Frames = 20_000;
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);
    // Wall-clock stamps (the consent question's day, the install time) are the only things allowed to differ.
    static readonly Regex Stamp = new(@"\d{4}-\d\d-\d\d[T ][\d:.]+(Z|[+-]\d\d:\d\d)?", RegexOptions.Compiled);
    readonly List<DirectoryInfo> _dirs = new();

    public void Dispose()
    {
        foreach (var dir in _dirs) dir.Delete(recursive: true);
    }

    string Folder(string name)
    {
        var dir = Directory.CreateTempSubdirectory($"stackyard-replay-{name}-");
        _dirs.Add(dir);
        return dir.FullName;
    }

    [Fact]
    public void A_recorded_bot_run_replays_to_the_same_save_and_last_line_and_a_wrong_start_is_refused()
    {
        var recorded = Folder("recorded");
        var file = Path.Combine(Folder("file"), "run.replay");
        string recordedOutput;
        using (var run = GameProcess.Bot(recorded, seed: 4, frames: Frames, "--record", file))
        {
            Assert.True(run.WaitForExit(Limit), "the recorded run did not end");
            Assert.Equal(0, run.ExitCode);
            recordedOutput = run.Output;
        }

        var played = Folder("played");
        using (var replay = GameProcess.Start(played, "--headless", "--replay", file))
        {
            Assert.True(replay.WaitForExit(Limit), "the replay did not end");
            Assert.Equal(0, replay.ExitCode);
            // "progression: P money: M"
            Assert.StartsWith("progression: ", LastLine(recordedOutput));
            Assert.Equal(LastLine(recordedOutput), LastLine(replay.Output));
        }
        Assert.Equal(Stamp.Replace(File.ReadAllText(Path.Combine(recorded, "prefs.json")), "<time>"),
            Stamp.Replace(File.ReadAllText(Path.Combine(played, "prefs.json")), "<time>"));
        var recordedLog = GameLines(Path.Combine(recorded, "stackyard.log"));
        var playedLog = GameLines(Path.Combine(played, "stackyard.log"));
        Assert.Equal(recordedLog[^1], playedLog[^1]);
        Assert.Equal(recordedLog, playedLog);

        // Another save in the folder: refused before anything runs.
        var other = Folder("other");
        File.Copy(Path.Combine(recorded, "prefs.json"), Path.Combine(other, "prefs.json"));
        using (var refused = GameProcess.Start(other, "--headless", "--replay", file))
        {
            Assert.True(refused.WaitForExit(Limit));
            Assert.Equal(2, refused.ExitCode);
            Assert.Contains("starts from another save", refused.Output);
            Assert.Single(refused.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }

        // Cut short: refused, naming the byte where the broken part begins.
        var bytes = File.ReadAllBytes(file);
        var cut = Path.Combine(Path.GetDirectoryName(file)!, "cut.replay");
        File.WriteAllBytes(cut, bytes[..(bytes.Length * 3 / 5)]);
        int expected = (int)Assert.Throws<ReplayDamagedException>(() => ReplayFile.Load(cut)).Offset;
        Assert.InRange(expected, bytes.Length * 3 / 5 - 16, bytes.Length * 3 / 5);
        using (var refused = GameProcess.Start(Folder("cut"), "--headless", "--replay", cut))
        {
            Assert.True(refused.WaitForExit(Limit));
            Assert.Equal(2, refused.ExitCode);
            Assert.Contains($"is damaged at byte {expected}:", refused.Output);
        }
    }

    [Fact]
    public void A_replay_of_another_version_is_refused_and_an_empty_folder_takes_the_save_it_carries()
    {
        var folder = Folder("versions");
        var prefs = Path.Combine(folder, "prefs.json");
        var save = "{\"String\":{\"progressionData\":\"{\\\"progression\\\":3}\"}}"u8.ToArray();
        var header = new ReplayHeader { GameVersion = "0.0.1-other", SaveDigest = SaveDigest.OfBytes(save), Save = save };
        Assert.StartsWith("was recorded by version 0.0.1-other; this is version " + AppVersion.Current, AppReplays.WhyNot(header, AppVersion.Current, prefs));
        Assert.False(File.Exists(prefs));

        header.GameVersion = AppVersion.Current;
        Assert.Null(AppReplays.WhyNot(header, AppVersion.Current, prefs));
        Assert.Equal(save, File.ReadAllBytes(prefs));
        // Now the folder holds that save, a fresh-start replay does not fit it.
        var fresh = new ReplayHeader { GameVersion = AppVersion.Current };
        Assert.Contains("needs a data folder without a save", AppReplays.WhyNot(fresh, AppVersion.Current, prefs));
    }

    // The game's own lines, without the time each was written: the bot's thinking is not part of the game, nor is
    // the start-up warm-up's line, which comes when the machine has compiled the fight's code and says how long it took.
    static List<string> GameLines(string log) =>
        File.ReadAllLines(log).Where(l => !l.Contains("[BOT]") && !l.Contains("[WARMUP]")).Select(l => Stamp.Replace(l, "<time>")).ToList();

    static string LastLine(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()).Last(l => l.Length > 0);
}
