/*
 * Checks how loading repairs single bad values inside a record that otherwise parses. A theory
 * runs one damaged text per case through DataManager and compares the repaired text, the single
 * warning and the backup of the stored text. Two more tests guard the edges: values exactly at a
 * limit must pass silently, and progress at the largest int must not overflow.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Core.Data;

/// <summary>
/// A saved value out of its range, or one that does not read, is brought into range with one warning naming it;
/// the rest of its record is kept.
/// </summary>
public sealed class OutOfRangeRecordTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each row holds the record key, the stored text, the text expected after loading and the part
    /// of the warning that names the field. A number outside the range moves to the nearest limit,
    /// so level 1000000 becomes 100. A value that is no number falls back to the field's default,
    /// so level "high" becomes 1. A number written as text is still used, "500" giving 500, but
    /// with a warning. The value 4294967295 does not fit an int and must end at 2147483647 instead
    /// of wrapping to -1.
    /// </summary>
    public static TheoryData<string, string, string, string> Damaged => new()
    {
        { "resource_data", """{"money":99999999999,"black":2,"white":1,"diamond":0}""", """{"money":2147483647,"black":2,"white":1,"diamond":0}""",
            "money: 99999999999 is out of range (0 to 2147483647); it is now 2147483647" },
        { "resource_data", """{"money":"lots","black":2,"white":1,"diamond":3}""", """{"money":0,"black":2,"white":1,"diamond":3}""",
            "money: \"lots\" is not a whole number; it is now 0" },
        { "resource_data", """{"money":-100,"black":2,"white":0,"diamond":1}""", """{"money":0,"black":2,"white":0,"diamond":1}""",
            "money: -100 is out of range (0 to 2147483647); it is now 0" },
        { "resource_data", """{"money":50,"black":-3,"white":1,"diamond":0}""", """{"money":50,"black":0,"white":1,"diamond":0}""",
            "black: -3 is out of range (0 to 2147483647); it is now 0" },
        { "resource_data", """{"money":"500","black":1,"white":1,"diamond":1}""", """{"money":500,"black":1,"white":1,"diamond":1}""",
            "money: \"500\" is a text, not a whole number; it is now 500" },
        { "progressionData", """{"progression":-5}""", """{"progression":0}""",
            "progression: -5 is out of range (0 to 2147483647); it is now 0" },
        { "progressionData", """{"progression":4294967295}""", """{"progression":2147483647}""",
            "progression: 4294967295 is out of range (0 to 2147483647); it is now 2147483647" },
        { "building_data", """{"states":[{"siteID":"shop","level":1000000},{"siteID":"well","level":3}]}""", """{"states":[{"siteID":"shop","level":100},{"siteID":"well","level":3}]}""",
            "states[0].level: 1000000 is out of range (1 to 100); it is now 100" },
        { "building_data", """{"states":[{"siteID":"shop","level":"high"},{"siteID":"well","level":3}]}""", """{"states":[{"siteID":"shop","level":1},{"siteID":"well","level":3}]}""",
            "states[0].level: \"high\" is not a whole number; it is now 1" },
        { "construction_site_data", """{"states":[{"siteID":"a","isConstructed":"yes","resources":["Black"]},{"siteID":"b","isConstructed":true,"resources":[]}]}""",
            """{"states":[{"siteID":"a","isConstructed":false,"resources":["Black"]},{"siteID":"b","isConstructed":true,"resources":[]}]}""",
            "states[0].isConstructed: \"yes\" cannot be read; it is now false" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void The_field_is_brought_into_range_with_one_warning_naming_it_and_the_rest_is_kept(string key, string stored, string kept, string says)
    {
        _game.Stored(key, stored);
        var data = new DataManager();

        data.LoadLocalData();

        // No Save is called, so the repaired text must have been written back by the load itself.
        Assert.Equal(kept, _game.StoredText(key));
        // Errors count here too, so a repair that also logged an error would fail.
        var warning = Assert.Single(_game.Logs.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // Only the start of the message is fixed; whatever follows this part may change freely.
        Assert.StartsWith($"[SAVE] Saved record '{key}': {says}; the rest of the record is kept", warning.Message);
        // The backup holds the text as it was before the repair, so the replaced value is not
        // lost.
        Assert.Equal(stored, _game.StoredText(key + ".corrupt"));
    }

    /// <summary>
    /// Both ends of a range are allowed values: 2147483647 and 0 for resources, 100 for a building
    /// level.
    /// </summary>
    [Fact]
    public void A_record_within_its_ranges_reads_as_it_is_and_says_nothing()
    {
        _game.Stored("resource_data", """{"money":2147483647,"black":0,"white":4,"diamond":1}""")
            .Stored("building_data", """{"states":[{"siteID":"shop","level":100}]}""");
        var data = new DataManager();

        data.LoadLocalData();

        Assert.Equal(2147483647, data.resourceData.Value.money);
        Assert.Equal(100, data.buildingData.Value.states[0].level);
        Assert.DoesNotContain(_game.Logs.Entries, e => e.Level >= LogLevel.Warning);
        // StoredText gives this marker for a key that does not exist, so no backup was made.
        Assert.Equal("<missing>", _game.StoredText("resource_data.corrupt"));
    }

    [Fact]
    public void A_progression_at_the_largest_int_does_not_wrap_round_to_a_negative_step()
    {
        // Has to be stored before StartGame, which loads the records.
        _game.Stored("progressionData", """{"progression":2147483647}""");
        var manager = _game.StartGame();

        // Adding one to 2147483647 in an int would wrap to -2147483648; the step must leave both
        // the value and the stored text where they are.
        manager.Progress();

        Assert.Equal(int.MaxValue, manager.Progression);
        Assert.Equal("""{"progression":2147483647}""", _game.StoredText("progressionData"));
    }
}
