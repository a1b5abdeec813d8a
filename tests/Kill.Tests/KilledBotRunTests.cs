using Xunit.Abstractions;

namespace Stackyard.Kill.Tests;

/// <summary>
/// The game as a player's machine runs it, killed at random moments: a headless bot run on one data folder is
/// killed over and over, each time continuing from what the last one saved. After every kill the saved world
/// must read whole, progression and finished sites never go back, every finished site that gives a step has
/// given it, and a start on it finds nothing to mend and brings every saved item back: the restored world
/// holds exactly the saved items, and a quit at once writes the same items again, nothing lost, nothing doubled.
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
        int unchanged = 0;
        for (int kill = 0; kills < Kills && kill < 2 * Kills; kill++)
        {
            // Once its scene is up the game plays several minutes a second: short kills spread the twenty over
            // the whole town. A busy machine plays far less in that time: while kills leave the save as it was,
            // they come later.
            int afterMs = random.Next(60, 450) << Math.Min(unchanged, 4);
            bool killed;
            using (var run = GameProcess.Bot(_dir.FullName, 7, 200000)) killed = run.KillAfterGameScene(afterMs);
            if (killed) kills++;
            if (!File.Exists(prefs)) continue;   // killed before the first write

            string when = $"kill {kill} after {afterMs} ms{(killed ? "" : " (the run had ended)")}";
            var saved = SavedWorld.Read(prefs, when);
            history.Add($"{when}: {saved}");
            unchanged = saved.ToString() == last.ToString() ? unchanged + 1 : 0;
            Assert.True(saved.Progression >= last.Progression, $"{when}: progression went back from {last.Progression} to {saved.Progression}\n{string.Join("\n", history)}");
            Assert.True(last.BuiltSites.IsSubsetOf(saved.BuiltSites), $"{when}: a finished site came back unbuilt: {saved}\n{string.Join("\n", history)}");

            // A start on the saved world makes every saved item again, and a quit at once writes it back.
            var restored = RestartedWorld.StartAndQuit(_dir.FullName, when);
            // Researches and blown-up barriers give steps without a site, and some sites give none: what holds
            // on the whole map is that no finished site's step is missing.
            int siteSteps = saved.BuiltSites.Count(restored.StepSites.Contains);
            Assert.True(saved.Progression >= siteSteps, $"{when}: progression {saved.Progression} is behind the {siteSteps} finished sites that give a step");
            Assert.True(restored.Repairs.Count == 0, $"{when}: the start mended the save: {string.Join(" ", restored.Repairs)}");
            Assert.True(saved.Items == restored.Items, $"{when}: the start brought back [{restored.Items}] of the saved [{saved.Items}]");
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
}
