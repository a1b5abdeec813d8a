using System.Text.Json;
using Stackyard.Autoplay;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Xunit.Abstractions;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>
/// A player whose whole stack is diamonds that no open site wants, while the site being built still lacks White:
/// the shop buys diamonds, so the stack can be emptied and the map goes on. (A kill at the wrong moment left the
/// bot there for good once: nothing took diamonds, and nothing else fitted on the stack.)
/// </summary>
public sealed class FullLoadTests : IDisposable
{
    const float BudgetMinutes = 8f;
    static readonly string[] Built =
    {
        "site_blackFactory", "site_whiteConverter", "site_powerPlant", "site_shop", "site_treasury",
        "site_diamondConverter", "site_windTurbine", "site_townHall", "site_researchLab",
        "site_railSouth", "site_railMiddle", "site_railNorth", "site_railBattery", "site_mine", "site_techLab",
    };

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-full-load-");
    readonly ITestOutputHelper _output;

    public FullLoadTests(ITestOutputHelper output) { _output = output; }

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void A_stack_full_of_diamonds_no_site_wants_is_sold_and_the_robot_station_still_gets_built()
    {
        WriteSave();
        using var game = new PlaythroughGame(_dir.FullName, seed: 7);
        var diamond = game.Manager.diamond!;
        Assert.Equal(16, game.Manager.Progression);
        Assert.Equal(0, game.Load.AvailableSpace);
        Assert.Equal(game.Load.Capacity, game.Load.GetAmount(diamond));
        int money = game.Manager.TotalMoney;
        // The tutorial sends such a player to the shop's diamond zone.
        var tutorial = game.Runtime.FindObjectOfType<TutorialController>()!;
        var diamondZone = game.Runtime.FindObjectsOfType<ResourceRelocator>().Single(r => r.SceneObject.Name == "Zone_ShopDiamond");
        Assert.True(game.StepUntil(() => tutorial.ArrowTarget == diamondZone.InteractionLocation!.Transform, 60 * 10), $"the arrow points at {tutorial.ArrowTarget?.SceneObject.Name}");

        AutoplayRun.Start(game.Runtime, 7);
        bool reached = game.StepUntil(() => game.Manager.Progression > 16, (int)(BudgetMinutes * 60 / PlaythroughGame.FrameTime));
        _output.WriteLine($"step 17 after {game.SimulatedSeconds:0} simulated s");

        Assert.True(reached, $"the robot station was not finished in {BudgetMinutes} minutes: {game.Snapshot()}");
        Assert.True(game.Host.Logs.Contains("dump Diamond at Zone_ShopDiamond"), "the diamonds were not sold at the shop");
        Assert.True(game.Manager.TotalMoney > money);
    }

    void WriteSave()
    {
        var sites = Built.Select(id => $$"""{"siteID":"{{id}}","isConstructed":true,"resources":[]}""").ToList();
        var lacking = string.Join(",", Enumerable.Repeat("\"Black\"", 16).Append("\"White\"").Concat(Enumerable.Repeat("\"Diamond\"", 4)));
        sites.Add($$"""{"siteID":"site_robotStation","isConstructed":false,"resources":[{{lacking}}]}""");
        var strings = new Dictionary<string, string>
        {
            ["progressionData"] = """{"progression":16}""",
            ["construction_site_data"] = $$"""{"states":[{{string.Join(",", sites)}}]}""",
            ["character_upgrader_data"] = """{"completedUpgrades":["monowheel","shotgun","assaultrifle"],"inventory":[]}""",
            // The monowheel's stack of 20, every place on it a diamond.
            ["resource_data"] = """{"money":68,"black":0,"white":0,"diamond":20}""",
            ["levelData"] = """{"level":0}""",
        };
        var ints = new Dictionary<string, int> { ["vibrate"] = 1, ["initialResourcesCountC0"] = 0, ["Sector_1_Unlock_0"] = 1 };
        var file = new { @int = ints, @float = new Dictionary<string, float>(), @string = strings };
        File.WriteAllText(Path.Combine(_dir.FullName, "prefs.json"), JsonSerializer.Serialize(file));
    }
}
