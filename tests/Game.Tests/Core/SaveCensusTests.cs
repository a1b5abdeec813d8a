/*
 * Checks that a finished map's stored state survives load, quit and reload, using headless hosts
 * that share one temporary data folder. The first test counts an ore's chunks in a fresh game,
 * writes hand-made records through a host of its own, then starts twice more: once to inspect and
 * change the world before quitting, once to compare the restored census with the one logged at the
 * quit. Each host is disposed before the next starts, since what one leaves in the folder is what
 * the next loads. The second test throws one piece of loot and reads its saved record in mid-air.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Progression;
using Stackyard.Game.Rails;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Tests.Core;

/// <summary>
/// The holders no record kept before (the wagon, the battery, what workers carry, loose items, dug ore) on the
/// whole map with every site finished: saved, they come back; quit, the census of the world and of the save agree;
/// restarted, the census restored is the census of the quit.
/// </summary>
public sealed class SaveCensusTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own folder and
    /// can't load the other's saves.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-census-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Loads the game scene and steps at most 600 frames, 20 s of game time at 1/30 s each, until
    /// the restored census exists, so callers can read Census.Restored at once. The caller owns the
    /// host and must dispose it.
    /// </summary>
    HeadlessHost Start()
    {
        var host = new HeadlessHost(seed: 5, dataDirectory: _dir.FullName) { FrameTime = 1f / 30f };
        GameSetup.RegisterScenes(host.Runtime);
        host.LoadScene(GameSetup.GameScene);
        Assert.True(host.StepUntil(() => GameManager.Instance?.Census.Restored != null, 600), "the census after the restore was never taken");
        return host;
    }

    /// <summary>
    /// Site ids are scene paths such as Sector_Mines/Mines/OreFieldWest/Ore0, so the tail is enough
    /// to name an ore. Single throws if no ore or more than one matches.
    /// </summary>
    static DiamondOre Ore(Runtime runtime, string id) =>
        runtime.FindObjectsOfType<DiamondOre>(includeInactive: true).Single(o => o.siteID.EndsWith(id, StringComparison.Ordinal));

    // Every site finished and the holders of the railway, the mine and the ground filled, as a quit would leave them.
    void StoreFinishedMap()
    {
        using var host = new HeadlessHost(dataDirectory: _dir.FullName);
        GameSetup.RegisterScenes(host.Runtime);
        host.LoadScene(GameSetup.GameScene);
        host.Step();
        // The ids come from the loaded scene, so the record covers its sites without a list to
        // keep up to date here.
        var sites = host.Runtime.FindObjectsOfType<ContructionSite>(includeInactive: true);
        var states = string.Join(",", sites.Select(s => $$"""{"siteID":"{{s.siteID}}","isConstructed":true,"resources":[]}"""));
        var prefs = host.Runtime.Prefs;
        prefs.SetString(ConstructionSiteData.Key, $$"""{"states":[{{states}}]}""");
        // Counts just the sites that advance progression, to agree with the states above that mark
        // every site constructed.
        prefs.SetString(ProgressionData.Key, $$"""{"progression":{{sites.Count(s => s.incrementProgression)}}}""");
        prefs.SetString(WagonData.Key, """{"states":[{"siteID":"railway_01","resources":["Black","Black","White"]}]}""");
        prefs.SetString(BatteryData.Key, """{"states":[{"siteID":"railway_01","resources":["White","White"],"charge":37,"removeAfter":true}]}""");
        prefs.SetString(WorkerLoadData.Key, """{"states":[{"siteID":"defaultMine#0","resources":["Diamond"]}]}""");
        prefs.SetString(LooseItemData.Key, """{"items":[{"resource":"Black","x":3,"y":0.3,"z":3,"canWorkerPick":false},{"resource":"Diamond","x":4,"y":0.3,"z":3,"canWorkerPick":true}]}""");
        prefs.SetString(OreData.Key, """{"states":[{"siteID":"Sector_Mines/Mines/OreFieldWest/Ore0","broken":1,"life":0.5}]}""");
        // A census already stored would describe the map as it was before these records were
        // written.
        prefs.DeleteKey(SaveCensus.Key);
        prefs.Flush();
        // The scene must not write its own world over the stored one when this host goes.
        host.Runtime.Prefs.BeforeWrite += () => { };
    }

    [Fact]
    public void The_holders_no_record_kept_come_back_and_the_census_holds_across_a_quit_and_a_restart()
    {
        // Read from an untouched game, so the later checks hold whatever number of chunks the
        // content gives the ore.
        int wholeChunks;
        using (var fresh = Start())
            wholeChunks = Ore(fresh.Runtime, "OreFieldWest/Ore0").ChunksLeft;
        StoreFinishedMap();

        string quitCensus;
        using (var host = Start())
        {
            var runtime = host.Runtime;
            var battery = runtime.FindObjectsOfType<Battery>(includeInactive: true).Single(b => b.railwayID == "railway_01");
            Assert.Equal(37, battery.charge);
            Assert.True(battery.removeAfter);
            Assert.Equal(2, battery.myInventory!.GetAmount(GameManager.Instance!.white));

            var loose = runtime.FindObjectsOfType<Resource>().Where(LooseItems.IsLoose).ToList();
            Assert.Contains(loose, i => i.KindName == "Black" && Math.Abs(i.Transform.Position.X - 3f) < 0.01f);
            Assert.Contains(loose, i => i.KindName == "Diamond" && i.canWorkerPick);

            var ore = Ore(runtime, "OreFieldWest/Ore0");
            // The stored record says one chunk is broken and the next has half its life left.
            Assert.Equal(wholeChunks - 1, ore.ChunksLeft);
            Assert.Equal(0.5f, ore.life, 3);

            // The miner's diamond and the wagon's load are kept until they come out, then carried.
            var census = GameManager.Instance.Census.Restored!.Value;
            // Two diamonds come from the records: one carried under defaultMine#0 and one lying
            // loose at x 4. Others on the map may add to them.
            Assert.True(census.diamond >= 2, $"census {census}");
            Wagon? wagon = null;
            Assert.True(host.StepUntil(() => (wagon = runtime.FindObjectOfType<Wagon>()) != null, 300), "no wagon was made");
            // The stored load is Black, Black, White.
            Assert.Equal(3, wagon!.Inventory!.Count);
            Assert.False(host.Logs.Contains("[SAVE] census restored", LogLevel.Error));

            // A chunk more broken off: it stays off, and its diamonds lie loose.
            host.StepSeconds(3f);
            // Damage of 1000 far exceeds the 0.5 life left, yet one hit takes off one chunk: with
            // the one broken in the record, the next start must find two missing.
            Ore(runtime, "OreFieldWest/Ore0").Hit(1000f, null);
            host.Step();
            runtime.Quit();
            // Taking the last matching line keeps a census logged earlier in the run from passing
            // for that of the quit.
            var line = host.Logs.Entries.Last(e => e.Message.StartsWith("[SAVE] census world", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Info, line.Level);
            // Keeps the text between the prefix and the first semicolon. It is compared below with
            // the census's ToString, so the log line must print the census in that same form.
            quitCensus = line.Message["[SAVE] census world: ".Length..line.Message.IndexOf(';')];
        }

        using (var again = Start())
        {
            Assert.Equal(quitCensus, GameManager.Instance!.Census.Restored!.Value.ToString());
            Assert.Equal(wholeChunks - 2, Ore(again.Runtime, "OreFieldWest/Ore0").ChunksLeft);
        }
    }

    [Fact]
    public void Loot_saved_in_the_middle_of_its_throw_is_kept_where_it_lands()
    {
        using var host = Start();
        var runtime = host.Runtime;
        var dropper = new SceneObject(runtime, "Dropper");
        dropper.Transform.Position = new System.Numerics.Vector3(6, 0, 6);
        var drops = dropper.AddComponent<Stackyard.Game.Characters.CharacterDropSystem>();
        // With the dropper at (6, 0, 6), the offset puts the landing point at height 0.15, which
        // the saved record must show.
        drops.allDropPossibilities.Add(new Stackyard.Game.Characters.DropEntry
        {
            dropChanceFactor = 1,
            droppedObject = runtime.Assets.Load<Stackyard.Engine.Data.Template>("Items/WhiteItem"),
            positionOffset = new System.Numerics.Vector3(0, 0.15f, 0),
        });
        host.Step();
        var loot = drops.Drop()!;
        host.StepSeconds(0.4f);
        // Proves the loot is still high in the air, so saving its current position would give a
        // height other than 0.15.
        Assert.True(loot.Transform.Position.Y > 2f);
        runtime.Prefs.Flush();

        Assert.True(Stackyard.Engine.Data.JsonRecord.TryFromJson<LooseItemData>(runtime.Prefs.GetString(LooseItemData.Key), out var saved, out _));
        // Single fails if the item is missing from the record and also if it was saved twice.
        var item = Assert.Single(saved!.items, i => i.resource == "White" && Math.Abs(i.x - 6f) < 0.01f && Math.Abs(i.z - 6f) < 0.01f);
        Assert.Equal(0.15f, item.y, 3);
    }
}
