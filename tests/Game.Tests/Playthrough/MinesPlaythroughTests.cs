using System.Text;
using System.Text.Json;
using Stackyard.Autoplay;
using Stackyard.Game.Characters;
using Stackyard.Game.Core.Data;
using Xunit.Abstractions;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>
/// The bot on the real map from a save that has the town, the lab and the first barrier behind it: it builds the
/// mine and the tech lab, gets into the car by its button, digs an ore, gets out by the other button and takes
/// diamonds at the mine, whose entry in prefs.json fills meanwhile.
/// </summary>
public sealed class MinesPlaythroughTests : IDisposable
{
    const int Seed = 7;
    const float PlayMinutes = 12f;

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-mines-");
    readonly ITestOutputHelper _output;

    public MinesPlaythroughTests(ITestOutputHelper output) { _output = output; }

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void The_bot_drives_the_digging_car_to_an_ore_and_back_and_the_mine_saves_what_its_miners_bring()
    {
        string[] built = { "site_blackFactory", "site_whiteConverter", "site_powerPlant", "site_shop", "site_treasury", "site_diamondConverter", "site_windTurbine", "site_townHall", "site_researchLab" };
        WritePrefs(
            ints: new() { ["Sector_1_Unlock_0"] = 1 },
            strings: new()
            {
                [ProgressionData.Key] = """{"progression":13}""",
                [ConstructionSiteData.Key] = "{\"states\":[" + string.Join(",", built.Select(s => $"{{\"siteID\":\"{s}\",\"isConstructed\":true,\"resources\":[]}}")) + "]}",
                [CharacterUpgraderData.Key] = """{"completedUpgrades":["monowheel","shotgun","assaultrifle"],"inventory":[]}""",
            });

        int budget = (int)(PlayMinutes * 60f / PlaythroughGame.FrameTime);
        using (var game = new PlaythroughGame(_dir.FullName, Seed))
        {
            var bot = AutoplayRun.Start(game.Runtime, Seed);
            var trip = Assert.Single(bot.Activities.OfType<BotDiggingTrip>());
            bool wasInside = false;
            int frame = 0;
            var saved = new List<int>();
            Assert.True(game.StepUntil(() =>
            {
                wasInside |= game.Player.IsInsideVehicle();
                // What the file on disk says the mine holds, looked at every 5 s.
                if (++frame % 300 == 0 && SavedInMine() is int n && (saved.Count == 0 || saved[^1] != n)) saved.Add(n);
                return trip.Trips >= 1 && bot.Activity == null;
            }, budget), $"No digging trip was made within {PlayMinutes} minutes: {game.Snapshot()}\n{game.LastLog(20)}");
            _output.WriteLine($"the first trip ended after {game.SimulatedSeconds:0} s: {game.Snapshot()}");
            _output.WriteLine($"diamonds in the mine's saved entry over time: {string.Join(", ", saved)}");

            Assert.True(wasInside, "the player never sat in the car");
            Assert.True(trip.OresDug >= 1, "the car dug no ore");
            Assert.False(game.Player.IsInsideVehicle());
            var log = game.Host.Logs;
            Assert.True(log.Contains("pressed ENTER by the car"), "the enter button was never pressed");
            Assert.True(log.Contains("pressed EXIT"), "the exit button was never pressed");
            Assert.True(log.Contains("took diamonds at the mine"), "no diamonds were taken at the mine");
            Assert.Contains(log.Entries, e => e.Message.Contains("[MINE]") && e.Message.Contains(MineData.Key));
            // The entry filled: it grew from one look to a later one.
            Assert.True(saved.Zip(saved.Skip(1)).Any(p => p.Second > p.First), $"the saved entry never grew: {string.Join(", ", saved)}");
        }

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir.FullName, "prefs.json")));
        var mine = JsonDocument.Parse(prefs.RootElement.GetProperty("string").GetProperty(MineData.Key).GetString()!);
        var entry = Assert.Single(mine.RootElement.GetProperty("states").EnumerateArray());
        Assert.Equal("defaultMine", entry.GetProperty("siteID").GetString());
        Assert.All(entry.GetProperty("resources").EnumerateArray(), name => Assert.Equal("Diamond", name.GetString()));
    }

    /// <summary>The number of names in the mine's entry in prefs.json as it lies on disk, or none before the first write.</summary>
    int? SavedInMine()
    {
        var path = Path.Combine(_dir.FullName, "prefs.json");
        using var prefs = JsonDocument.Parse(File.ReadAllText(path));
        if (!prefs.RootElement.GetProperty("string").TryGetProperty(MineData.Key, out var text)) return null;
        using var mine = JsonDocument.Parse(text.GetString()!);
        var states = mine.RootElement.GetProperty("states");
        return states.GetArrayLength() == 0 ? null : states[0].GetProperty("resources").GetArrayLength();
    }

    void WritePrefs(Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        static string Join<T>(Dictionary<string, T> values) =>
            string.Join(",", values.Select(kv => $"{JsonSerializer.Serialize(kv.Key)}:{JsonSerializer.Serialize(kv.Value)}"));
        var text = new StringBuilder("{\"int\":{").Append(Join(ints)).Append("},\"float\":{},\"string\":{").Append(Join(strings)).Append("}}");
        File.WriteAllText(Path.Combine(_dir.FullName, "prefs.json"), text.ToString());
    }
}
