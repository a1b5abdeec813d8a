using System.Text.Json;

namespace Stackyard.Kill.Tests;

/// <summary>What a prefs.json says of the world: progression, finished sites and the items of every saved stack.</summary>
public sealed record SavedWorld(int Progression, IReadOnlySet<string> BuiltSites, string Items, int Money)
{
    static readonly string[] Records =
    {
        "levelData", "progressionData", "resource_data", "character_upgrader_data", "building_data",
        "construction_site_data", "mine_data", "treasury_data", "resource_converter_data", "resource_producer_data",
    };

    /// <summary>
    /// Reads the file; a file with none of the game's records is a fresh world, and any one record missing
    /// among the others, or one that does not read, fails the test with what and where.
    /// </summary>
    public static SavedWorld Read(string path, string when)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var strings = doc.RootElement.GetProperty("string");
        foreach (var key in strings.EnumerateObject())
            Assert.False(key.Name.Contains(".corrupt"), $"{when}: the saved value '{key.Name}' was kept aside as unreadable");
        // Killed before the game scene opened (the splash and the service layer write first): a fresh world.
        if (Records.All(key => !strings.TryGetProperty(key, out _))) return new SavedWorld(0, new SortedSet<string>(), "", 0);
        var records = new Dictionary<string, JsonElement>();
        foreach (var key in Records)
        {
            Assert.True(strings.TryGetProperty(key, out var text), $"{when}: the record '{key}' is missing");
            records[key] = JsonDocument.Parse(text.GetString()!).RootElement.Clone();
        }

        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        void Add(string name, int n) => counts[name] = counts.GetValueOrDefault(name) + n;
        void AddNames(JsonElement list)
        {
            foreach (var name in list.EnumerateArray()) Add(name.GetString()!, 1);
        }
        var load = records["resource_data"];
        foreach (var (field, kind) in new[] { ("black", "Black"), ("white", "White"), ("diamond", "Diamond") })
        {
            int n = load.GetProperty(field).GetInt32();
            Assert.True(n >= 0, $"{when}: the player carries {n} {kind}");
            Add(kind, n);
        }
        AddNames(records["character_upgrader_data"].GetProperty("inventory"));
        foreach (var s in records["treasury_data"].GetProperty("states").EnumerateArray()) AddNames(s.GetProperty("resources"));
        foreach (var s in records["mine_data"].GetProperty("states").EnumerateArray()) AddNames(s.GetProperty("resources"));
        foreach (var s in records["resource_producer_data"].GetProperty("states").EnumerateArray()) AddNames(s.GetProperty("resources"));
        foreach (var s in records["resource_converter_data"].GetProperty("states").EnumerateArray())
        {
            AddNames(s.GetProperty("inputResources"));
            AddNames(s.GetProperty("outputResources"));
        }
        var built = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var s in records["construction_site_data"].GetProperty("states").EnumerateArray())
        {
            if (s.GetProperty("isConstructed").GetBoolean()) built.Add(s.GetProperty("siteID").GetString()!);
            else AddNames(s.GetProperty("resources"));
        }
        string items = string.Join(", ", counts.Where(kv => kv.Value > 0).Select(kv => $"{kv.Key} {kv.Value}"));
        return new SavedWorld(records["progressionData"].GetProperty("progression").GetInt32(), built, items, load.GetProperty("money").GetInt32());
    }

    public override string ToString() => $"progression {Progression}, built [{string.Join(", ", BuiltSites)}], items [{Items}], money {Money}";
}
