using System.Diagnostics;
using Stackyard.Autoplay;
using Stackyard.Engine.Core;
using Xunit.Abstractions;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>
/// The bot plays the whole map in this process, on the tests' own host (which closes a finished advertisement
/// itself and answers no questions), for several seeds at once, each on a thread and a data folder of its own:
/// every run ends by itself with the map complete, and all at the same last step.
/// </summary>
public sealed class BotWholeMapTests
{
    static readonly int[] Seeds = { 2, 4, 7, 9 };
    /// <summary>Upper bound of simulated play; the map takes the bot about forty minutes.</summary>
    const int MaxFrames = (int)(90 * 60 / PlaythroughGame.FrameTime);

    readonly ITestOutputHelper _output;

    public BotWholeMapTests(ITestOutputHelper output) { _output = output; }

    [Fact]
    public async Task Every_seed_plays_the_whole_map_to_its_end_in_process()
    {
        var clock = Stopwatch.StartNew();
        var runs = Seeds.Select(seed => Task.Factory.StartNew(() => Play(seed), TaskCreationOptions.LongRunning)).ToArray();
        var ends = (await Task.WhenAll(runs)).ToList();
        foreach (var end in ends) _output.WriteLine(end.ToString());
        _output.WriteLine($"{Seeds.Length} runs in {clock.Elapsed.TotalSeconds:0} s");

        foreach (var end in ends) Assert.True(end.Complete, end.ToString());
        Assert.Single(ends.Select(e => e.Progression).Distinct());
    }

    sealed record End(int Seed, bool Complete, int Progression, float Minutes, string LastBotLines)
    {
        public override string ToString() =>
            $"seed {Seed}: {(Complete ? "the map is complete" : "NOT complete")} at progression {Progression} after {Minutes:0.0} simulated minutes"
            + (Complete ? "" : $"; its last bot lines:\n{LastBotLines}");
    }

    static End Play(int seed)
    {
        var dir = Directory.CreateTempSubdirectory($"stackyard-wholemap{seed}-");
        try
        {
            using var game = new PlaythroughGame(dir.FullName, seed);
            var bot = AutoplayRun.Start(game.Runtime, seed, quitWhenDone: true);
            bot.Planner.LogDry = false;
            bool ended = game.StepUntil(() => game.Runtime.App.QuitRequested, MaxFrames);
            var lines = game.Host.Logs.Entries.Select(e => e.Message).Where(m => m.StartsWith("[BOT]", StringComparison.Ordinal)).TakeLast(20);
            return new End(seed, ended && bot.MapComplete, game.Manager.Progression, game.SimulatedSeconds / 60f, string.Join("\n", lines));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
