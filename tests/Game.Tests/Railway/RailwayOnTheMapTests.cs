using Stackyard.Autoplay;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Playthrough;
using Xunit.Abstractions;
using Stackyard.Game.Rails;

namespace Stackyard.Game.Tests.Railway;

/// <summary>
/// The bot plays the real game from an empty data folder through the railway: it builds the track's pieces,
/// the game is closed and started again halfway, and it charges the battery; the railway gives its step once,
/// the stations' stacks change while the wagon runs, and after another restart the wagon runs again without a
/// second step.
/// </summary>
public sealed class RailwayOnTheMapTests : IDisposable
{
    const int Seed = 7;
    const int Minutes = 60 * 60;
    const string Finished = "[RAILWAY] 'railway_01' is finished";

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-railway-");
    readonly ITestOutputHelper _output;

    public RailwayOnTheMapTests(ITestOutputHelper output) { _output = output; }

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void The_bot_finishes_the_railway_once_across_restarts_and_the_wagon_serves_its_stations()
    {
        int level;
        // The railway's interstitial is counted as shown: no pacing holds it back.
        File.WriteAllText(Path.Combine(_dir.FullName, Tarn.Ads.AdsSettings.FileName), """{"interstitialGapSeconds": 0}""");
        using (var game = new PlaythroughGame(_dir.FullName, Seed))
        {
            var railway = TheRailway(game);
            level = railway.Level;
            Assert.All(railway.allPieces, p => Assert.Equal((level, false), (p!.revealAtProgression, p.incrementProgression)));
            AutoplayRun.Start(game.Runtime, Seed);
            // Close the game with part of the track built.
            Assert.True(game.StepUntil(() => railway.allPieces.Count is > 0 and < 4, 30 * Minutes),
                $"The bot built no piece of the track within 30 minutes: {game.Snapshot()}");
            _output.WriteLine($"closed after {game.SimulatedSeconds:0} s with {railway.allPieces.Count} pieces to build");
        }

        int progression;
        using (var game = new PlaythroughGame(_dir.FullName, Seed))
        {
            var railway = TheRailway(game);
            Assert.Null(railway.Wagon);
            AutoplayRun.Start(game.Runtime, Seed);
            Assert.True(game.StepUntil(() => railway.Finished, 20 * Minutes),
                $"The railway was not finished within 20 minutes of the restart: {game.Snapshot()}");
            Assert.Equal(level + 1, game.Manager.Progression);
            Assert.Equal(1, Count(game, Finished));
            Assert.Equal(1, Count(game, "Showing interstitial for 'AfterRailway'"));
            AssertStationsServed(game, railway);
            progression = game.Manager.Progression;
            _output.WriteLine($"finished after {game.SimulatedSeconds:0} s more; progression {progression}");
        }

        using (var game = new PlaythroughGame(_dir.FullName, Seed))
        {
            var railway = TheRailway(game);
            Assert.True(game.StepUntil(() => railway.Wagon != null, 60), "No wagon on the finished railway after a restart.");
            progression = game.Manager.Progression;
            AutoplayRun.Start(game.Runtime, Seed);
            AssertStationsServed(game, railway);
            Assert.True(railway.Finished);
            Assert.Equal(0, Count(game, Finished));
            Assert.Equal(0, Count(game, "'AfterRailway'"));
            Assert.True(game.Manager.Progression >= progression);
        }
    }

    /// <summary>Runs until the wagon, registered at a station, has changed that station's building stack at a giving and at a taking station.</summary>
    static void AssertStationsServed(PlaythroughGame game, Stackyard.Game.Rails.Railway railway)
    {
        var stations = game.Runtime.FindObjectsOfType<RailwayStation>();
        Assert.Equal(3, stations.Count);
        var last = new Dictionary<RailwayStation, int>();
        var changed = new HashSet<ResourceRelocator.InteractionTypeEnum>();
        bool served = game.StepUntil(() =>
        {
            var load = railway.Wagon?.Inventory;
            foreach (var station in stations)
            {
                var stack = station.relocator?.Inventory;
                if (stack == null || load == null) continue;
                int now = stack.Count;
                if (last.TryGetValue(station, out int before) && before != now && station.relocator!.Has(load) && !game.PlayerInAnyZone())
                    changed.Add(station.relocator.InteractionType);
                last[station] = now;
            }
            return changed.Count == 2;
        }, 10 * Minutes);
        Assert.True(served, $"The wagon did not change a giving and a taking station's stack within 10 minutes (changed: {string.Join(", ", changed)}): {game.Snapshot()}");
        // Each station found the town building's zone it names.
        Assert.All(stations, s => Assert.NotNull(s.Zone));
    }

    static Stackyard.Game.Rails.Railway TheRailway(PlaythroughGame game) =>
        Assert.Single(game.Runtime.FindObjectsOfType<Stackyard.Game.Rails.Railway>());

    static int Count(PlaythroughGame game, string text) => game.Host.Logs.Entries.Count(e => e.Message.Contains(text));
}
