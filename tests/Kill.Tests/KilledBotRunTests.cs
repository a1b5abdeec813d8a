using System.Diagnostics;
using Xunit.Abstractions;

namespace Stackyard.Kill.Tests;

/// <summary>
/// The game as a player's machine runs it, killed at random moments: a headless bot run on one data folder is
/// killed over and over, each time continuing from what the last one saved. After every kill the saved world
/// must read whole, progression and finished sites never go back, and a start on it brings every saved item
/// back: the restored world holds exactly the saved items, and a quit at once writes the same items again,
/// nothing lost, nothing doubled.
/// </summary>
public sealed class KilledBotRunTests : IDisposable
{
    const int Kills = 20;
    const int Seed = 20261225;
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-kill-");
    readonly ITestOutputHelper _output;

    public KilledBotRunTests(ITestOutputHelper output) { _output = output; }

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void A_bot_run_killed_at_random_moments_always_leaves_a_whole_world()
    {
        var prefs = Path.Combine(_dir.FullName, "prefs.json");
        var random = new Random(Seed);
        var last = new SavedWorld(0, new SortedSet<string>(), "", 0);
        var history = new List<string>();
        int kills = 0;
        for (int kill = 0; kills < Kills && kill < 2 * Kills; kill++)
        {
            // Once its scene is up the game plays several minutes a second: short kills spread the twenty over
            // the whole town.
            int afterMs = random.Next(60, 450);
            bool killed = RunBot(afterMs);
            if (killed) kills++;
            if (!File.Exists(prefs)) continue;   // killed before the first write

            string when = $"kill {kill} after {afterMs} ms{(killed ? "" : " (the run had ended)")}";
            var saved = SavedWorld.Read(prefs, when);
            history.Add($"{when}: {saved}");
            Assert.True(saved.Progression >= last.Progression, $"{when}: progression went back from {last.Progression} to {saved.Progression}\n{string.Join("\n", history)}");
            Assert.True(last.BuiltSites.IsSubsetOf(saved.BuiltSites), $"{when}: a finished site came back unbuilt: {saved}\n{string.Join("\n", history)}");
            Assert.True(saved.BuiltSites.Count >= saved.Progression, $"{when}: progression {saved.Progression} is ahead of the {saved.BuiltSites.Count} finished sites");

            // A start on the saved world makes every saved item again, and a quit at once writes it back.
            string restored = RestartedWorld.StartAndQuit(_dir.FullName, when);
            Assert.True(saved.Items == restored, $"{when}: the start brought back [{restored}] of the saved [{saved.Items}]");
            var again = SavedWorld.Read(prefs, $"{when}, restarted");
            Assert.True(saved.Items == again.Items, $"{when}: after the restart the save holds [{again.Items}], before it [{saved.Items}]");
            Assert.Equal(saved.Progression, again.Progression);
            Assert.Equal(saved.Money, again.Money);
            last = again;
        }
        foreach (var line in history) _output.WriteLine(line);
        Assert.True(kills >= Kills, $"only {kills} runs were killed; the others ended on their own");
        Assert.Empty(Directory.GetFiles(_dir.FullName, "*.corrupt-*"));
        Assert.True(last.Progression >= 2, $"the bot got too little done across the runs to test much:\n{string.Join("\n", history)}");
    }

    /// <summary>
    /// Starts a bot run and kills it the given time after its game scene has loaded (so a slow start on a busy
    /// machine does not eat the time the bot plays); false when it had ended on its own.
    /// </summary>
    bool RunBot(int killAfterMs)
    {
        var log = Path.Combine(_dir.FullName, "stackyard.log");
        long from = File.Exists(log) ? new FileInfo(log).Length : 0;
        using var process = Start("--headless", "--autoplay", "--seed", "7", "--frames", "200000");
        var started = Stopwatch.StartNew();
        while (!GameSceneLoaded(log, from))
        {
            if (process.WaitForExit(10)) return false;
            if (started.Elapsed > TimeSpan.FromSeconds(30)) break;   // no such line: count from here
        }
        if (process.WaitForExit(killAfterMs)) return false;
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return true;
    }

    static bool GameSceneLoaded(string log, long from)
    {
        if (!File.Exists(log)) return false;
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length <= from) return false;
        stream.Seek(from, SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Contains("Scene 'Game' loaded.", StringComparison.Ordinal);
    }

    Process Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Stackyard.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(_dir.FullName);
        var process = Process.Start(start)!;
        // Drained so a chatty run never blocks on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
