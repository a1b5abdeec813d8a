using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>
/// Saved stacks far larger than their buildings: the start makes items only for the cells there are, keeps
/// every other saved name, and stays quick.
/// </summary>
[Collection(MeasuredCollection.Name)]
public sealed class HugeSaveTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-huge-");

    public void Dispose()
    {
        _dir.Delete(recursive: true);
    }

    [Theory]
    [InlineData(400)]
    [InlineData(100_000)]
    public void A_start_with_huge_saved_stacks_makes_only_what_fits_and_keeps_every_name(int count)
    {
        string[] sites = { "site_blackFactory", "site_whiteConverter", "site_diamondConverter", "site_treasury", "site_shop", "site_powerPlant", "site_windTurbine", "site_townHall" };
        string Names(string kind) => "[" + string.Join(",", Enumerable.Repeat($"\"{kind}\"", count)) + "]";
        var records = new Dictionary<string, string>
        {
            ["progressionData"] = """{"progression":8}""",
            ["construction_site_data"] = "{\"states\":[" + string.Join(",", sites.Select(s => $"{{\"siteID\":\"{s}\",\"isConstructed\":true,\"resources\":[]}}")) + "]}",
            ["resource_producer_data"] = $"{{\"states\":[{{\"siteID\":\"site_blackFactory\",\"resources\":{Names("Black")}}}]}}",
            ["resource_converter_data"] = $"{{\"states\":[{{\"siteID\":\"site_whiteConverter\",\"inputResources\":{Names("Black")},\"outputResources\":{Names("White")}}}]}}",
            ["treasury_data"] = $"{{\"states\":[{{\"siteID\":\"treasury\",\"resources\":{Names("Diamond")}}}]}}",
        };
        WritePrefs(records);

        // The same start on an empty folder, for what the scene itself costs on this machine at this moment.
        var empty = Directory.CreateTempSubdirectory("stackyard-huge-empty-");
        var plain = Stopwatch.StartNew();
        using (new PlaythroughGame(empty.FullName)) plain.Stop();
        empty.Delete(recursive: true);

        var clock = Stopwatch.StartNew();
        using (var game = new PlaythroughGame(_dir.FullName))
        {
            clock.Stop();
            int held = game.Runtime.FindObjectsOfType<ResourceInventorySystem>().Sum(s => s.Count);
            int items = game.Runtime.FindObjectsOfType<Resource>(includeInactive: true).Count;
            // Every item object is in a stack or lies in the starting pile; none stands for a name without a cell.
            Assert.InRange(items, 1, held + 100);
            // The saved state adds well under a second to the start.
            Assert.True(clock.Elapsed - plain.Elapsed < TimeSpan.FromSeconds(1),
                $"the start took {clock.Elapsed.TotalSeconds:0.00} s, {plain.Elapsed.TotalSeconds:0.00} s of it for the scene");
            game.Step(150);   // past the periodic saves
        }

        var saved = ReadStrings();
        int Count(string key, string kind) => saved[key].Split($"\"{kind}\"").Length - 1;
        Assert.True(Count("resource_producer_data", "Black") >= count, "the producer's names");
        Assert.True(Count("resource_converter_data", "White") >= count, "the converter's output names");
        Assert.True(Count("resource_converter_data", "Black") >= count - 1, "the converter's input names (one may be in conversion)");
        Assert.True(Count("treasury_data", "Diamond") >= count, "the treasury's names");
    }

    void WritePrefs(Dictionary<string, string> strings)
    {
        var text = new StringBuilder("{\"int\":{},\"float\":{},\"string\":{");
        text.Append(string.Join(",", strings.Select(kv => $"{JsonSerializer.Serialize(kv.Key)}:{JsonSerializer.Serialize(kv.Value)}")));
        text.Append("}}");
        File.WriteAllText(Path.Combine(_dir.FullName, "prefs.json"), text.ToString());
    }

    Dictionary<string, string> ReadStrings()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir.FullName, "prefs.json")));
        return doc.RootElement.GetProperty("string").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }
}
