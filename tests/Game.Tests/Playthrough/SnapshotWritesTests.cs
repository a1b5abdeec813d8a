using System.Text.Json;
using Stackyard.Autoplay;
using Stackyard.Game.Buildings;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>
/// Every write of prefs.json during a bot run holds the world of one moment: the items it records on the
/// player, in the treasury, producers, converters (with the item on its way through) and unfinished sites are, kind by kind, the items those
/// stacks hold in the live world when the file is written. A kill at any instant then restores exactly a
/// world that existed.
/// </summary>
public sealed class SnapshotWritesTests : IDisposable
{
    const float PlaySeconds = 900f;
    /// <summary>Longest play: the first sale comes when the bot's way through the town lets it, about the fifteenth minute.</summary>
    const float MaxPlaySeconds = 1500f;
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-snapshot-");

    public void Dispose()
    {
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void Each_file_written_during_a_bot_run_matches_the_live_world_of_its_moment()
    {
        var path = Path.Combine(_dir.FullName, "prefs.json");
        int checkedWrites = 0, withItemsMoving = 0, withMoneyOnItsWay = 0;
        using (var game = new PlaythroughGame(_dir.FullName, seed: 5))
        {
            AutoplayRun.Start(game.Runtime, 5);
            int writes = game.Runtime.Prefs.WriteCount;
            int frames = (int)(PlaySeconds / PlaythroughGame.FrameTime), most = (int)(MaxPlaySeconds / PlaythroughGame.FrameTime);
            for (int i = 0; i < most && (i < frames || withMoneyOnItsWay == 0); i++)
            {
                game.Step();
                if (game.Runtime.Prefs.WriteCount == writes) continue;
                writes = game.Runtime.Prefs.WriteCount;
                var live = Live(game) + $"; money {LiveMoney(game)}";
                var saved = Saved(path);
                Assert.True(live == saved, $"write {writes} at {game.SimulatedSeconds:0.00} s records [{saved}] while the world holds [{live}]");
                checkedWrites++;
                if (LiveMoney(game) > game.Manager.TotalMoney) withMoneyOnItsWay++;
                if (game.PlayerInAnyZone()) withItemsMoving++;
            }
            Assert.True(game.Manager.Progression >= 2, $"the bot built too little to test anything: {game.Snapshot()}");
        }
        Assert.True(checkedWrites > 50, $"only {checkedWrites} writes were checked");
        Assert.True(withItemsMoving > 5, $"only {withItemsMoving} writes fell while the player stood in a zone");
        Assert.True(withMoneyOnItsWay > 0, "no write fell while sold money was on its way to the counter");
    }

    /// <summary>Items per kind in the saved stacks of the live world, as "Black 3, White 1".</summary>
    static string Live(PlaythroughGame game)
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        void Add(ResourceInventorySystem? stack)
        {
            if (stack == null) return;
            foreach (var item in stack.GetAll()) counts[item.KindName] = counts.GetValueOrDefault(item.KindName) + 1;
        }
        Add(game.Load);
        foreach (var t in game.Runtime.FindObjectsOfType<Treasury>(includeInactive: true)) Add(t.Inventory);
        foreach (var p in game.Runtime.FindObjectsOfType<ResourceProducer>(includeInactive: true)) Add(p.Inventory);
        foreach (var c in game.Runtime.FindObjectsOfType<ResourceConverter>(includeInactive: true))
        {
            Add(c.InputInventory);
            Add(c.OutputInventory);
            // The item on its way through the building is saved with it.
            if (c.ItemInTransit is { IsDestroyed: false } moving && moving.Holder == null)
                counts[moving.KindName] = counts.GetValueOrDefault(moving.KindName) + 1;
        }
        foreach (var s in game.Runtime.FindObjectsOfType<ContructionSite>(includeInactive: true))
            if (!game.IsBuilt(s)) Add(s.Inventory);
        return string.Join(", ", counts.Where(kv => kv.Value > 0).Select(kv => $"{kv.Key} {kv.Value}"));
    }

    /// <summary>The money the player has, with what is on its way to the counter (sold, not yet paid).</summary>
    static long LiveMoney(PlaythroughGame game)
    {
        long money = game.Manager.TotalMoney;
        foreach (var owing in Stackyard.Engine.Core.Registry<Stackyard.Game.Core.IOwedMoney>.Of(game.Runtime)) money += owing.OwedMoney;
        return money;
    }

    /// <summary>The same census read from the file.</summary>
    static string Saved(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var strings = doc.RootElement.GetProperty("string");
        JsonElement Record(string key) => JsonDocument.Parse(strings.GetProperty(key).GetString()!).RootElement;
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        void AddNames(JsonElement list)
        {
            foreach (var name in list.EnumerateArray()) counts[name.GetString()!] = counts.GetValueOrDefault(name.GetString()!) + 1;
        }
        var load = Record("resource_data");
        counts["Black"] = load.GetProperty("black").GetInt32();
        counts["White"] = load.GetProperty("white").GetInt32();
        counts["Diamond"] = load.GetProperty("diamond").GetInt32();
        foreach (var state in Record("treasury_data").GetProperty("states").EnumerateArray()) AddNames(state.GetProperty("resources"));
        foreach (var state in Record("resource_producer_data").GetProperty("states").EnumerateArray()) AddNames(state.GetProperty("resources"));
        foreach (var state in Record("resource_converter_data").GetProperty("states").EnumerateArray())
        {
            AddNames(state.GetProperty("inputResources"));
            AddNames(state.GetProperty("outputResources"));
        }
        foreach (var state in Record("construction_site_data").GetProperty("states").EnumerateArray())
            if (!state.GetProperty("isConstructed").GetBoolean()) AddNames(state.GetProperty("resources"));
        return string.Join(", ", counts.Where(kv => kv.Value > 0).Select(kv => $"{kv.Key} {kv.Value}")) + $"; money {load.GetProperty("money").GetInt32()}";
    }
}
