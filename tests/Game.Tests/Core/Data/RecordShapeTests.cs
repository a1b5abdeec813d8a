/*
 * Pins the exact JSON text of every record DataManager handles, so that existing saves stay
 * readable. The tests compare whole strings, which makes field names, field order and the lack of
 * spaces part of the contract. They cover the defaults written on first start and by Reset, filled
 * records read and written back, and texts with missing or unknown fields.
 */
using Stackyard.Engine.Hosting;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Core.Data;

public sealed class RecordShapeTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The same table serves the first start and Reset, since both must leave identical texts. A
    /// record added to DataManager needs a row here and in FilledTexts to be covered.
    /// </summary>
    public static TheoryData<string, string> DefaultTexts => new()
    {
        { "levelData", """{"level":0}""" },
        { "progressionData", """{"progression":0}""" },
        { "resource_data", """{"money":0,"black":0,"white":0,"diamond":0}""" },
        { "character_upgrader_data", """{"completedUpgrades":[],"inventory":[]}""" },
        { "building_data", """{"states":[]}""" },
        { "construction_site_data", """{"states":[]}""" },
        { "mine_data", """{"states":[]}""" },
        { "treasury_data", """{"states":[]}""" },
        { "resource_converter_data", """{"states":[]}""" },
        { "resource_producer_data", """{"states":[]}""" },
    };

    [Theory]
    [MemberData(nameof(DefaultTexts))]
    public void First_start_writes_every_key_with_its_default_record(string key, string expected)
    {
        // Loading alone must write the defaults; no Save follows.
        new DataManager().LoadLocalData();

        Assert.Equal(expected, _game.StoredText(key));
    }

    [Theory]
    [MemberData(nameof(DefaultTexts))]
    public void Reset_writes_every_key_back_to_its_default(string key, string expected)
    {
        // Every record gets content that differs from its default, so a key that Reset skipped
        // would keep its old text and fail its case.
        _game.Stored("levelData", """{"level":3}""")
            .Stored("progressionData", """{"progression":17}""")
            .Stored("resource_data", """{"money":250,"black":4,"white":2,"diamond":1}""")
            .Stored("character_upgrader_data", """{"completedUpgrades":["speed"],"inventory":["Black"]}""")
            .Stored("building_data", """{"states":[{"siteID":"smelter","level":3}]}""")
            .Stored("construction_site_data", """{"states":[{"siteID":"a","isConstructed":true,"resources":["White"]}]}""")
            .Stored("mine_data", """{"states":[{"siteID":"defaultMine","resources":["Black"]}]}""")
            .Stored("treasury_data", """{"states":[{"siteID":"treasury","resources":["Diamond"]}]}""")
            .Stored("resource_converter_data", """{"states":[{"siteID":"c","inputResources":["Black"],"outputResources":["White"]}]}""")
            .Stored("resource_producer_data", """{"states":[{"siteID":"p","resources":["White"]}]}""");
        var data = new DataManager();
        // The records are loaded before the reset so that their values in memory are filled too,
        // not only the store.
        data.LoadLocalData();

        data.Reset();

        Assert.Equal(expected, _game.StoredText(key));
    }

    /// <summary>
    /// Reset covers only the JSON records. Settings, sector unlocks and the equipped weapon sit in
    /// the same store under keys of their own and must survive it.
    /// </summary>
    [Fact]
    public void Reset_leaves_the_single_preference_keys_alone()
    {
        var prefs = _game.Runtime.Prefs;
        // Zero is the opposite of what an unset vibrate reads as, so a reset of this key would not
        // go unnoticed.
        prefs.SetInt("vibrate", 0);
        prefs.SetInt("musicState", 1);
        prefs.SetInt("Sector_0_Unlock_2", 1);
        prefs.SetString("_equipedWeapon", "rifle");

        new DataManager().Reset();

        Assert.Equal(0, prefs.GetInt("vibrate"));
        Assert.Equal(1, prefs.GetInt("musicState"));
        Assert.Equal(1, prefs.GetInt("Sector_0_Unlock_2"));
        Assert.Equal("rifle", prefs.GetString("_equipedWeapon"));
    }

    // Texts in the stored shapes, with content, read back and written again byte for byte.
    public static TheoryData<string, string> FilledTexts => new()
    {
        { "levelData", """{"level":7}""" },
        { "progressionData", """{"progression":25}""" },
        { "resource_data", """{"money":3,"black":12,"white":0,"diamond":5}""" },
        { "character_upgrader_data", """{"completedUpgrades":["capacity_1","speed_1"],"inventory":["Black","Black","Diamond"]}""" },
        { "building_data", """{"states":[{"siteID":"smelter","level":3},{"siteID":"","level":1}]}""" },
        { "construction_site_data", """{"states":[{"siteID":"bridge","isConstructed":false,"resources":["White","Black"]},{"siteID":"gate","isConstructed":true,"resources":[]}]}""" },
        { "mine_data", """{"states":[{"siteID":"defaultMine","resources":["Black","Black"]}]}""" },
        { "treasury_data", """{"states":[{"siteID":"treasury","resources":["Diamond"]}]}""" },
        { "resource_converter_data", """{"states":[{"siteID":"press","inputResources":["Black"],"outputResources":["White","White"]}]}""" },
        { "resource_producer_data", """{"states":[{"siteID":"quarry","resources":["Wh\"ite","Ünïcode"]}]}""" },
    };

    [Theory]
    [MemberData(nameof(FilledTexts))]
    public void Stored_texts_read_back_unchanged(string key, string text)
    {
        _game.Stored(key, text);
        var data = new DataManager();
        data.LoadLocalData();

        // Without this the final comparison would only see the text the test stored itself.
        SaveAll(data);

        Assert.Equal(text, _game.StoredText(key));
        Assert.DoesNotContain(_game.Logs.Entries, e => e.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void Missing_fields_keep_their_defaults_and_unknown_fields_are_ignored()
    {
        // Three resource fields and the building level are missing, while gems and version are
        // fields no record knows.
        _game.Stored("resource_data", """{"money":40,"gems":9}""")
            .Stored("building_data", """{"states":[{"siteID":"a"}],"version":2}""");
        var data = new DataManager();

        data.LoadLocalData();

        var resources = data.resourceData.Value;
        Assert.Equal((40, 0, 0, 0), (resources.money, resources.black, resources.white, resources.diamond));
        // A missing level takes the state's own default of 1, not the 0 of an unset int.
        Assert.Equal(1, data.buildingData.Value.states.Single().level);
        data.resourceData.Save();
        // Saving fills in the missing fields and drops gems, so unknown fields do not outlive the
        // next save.
        Assert.Equal("""{"money":40,"black":0,"white":0,"diamond":0}""", _game.StoredText("resource_data"));
    }

    [Fact]
    public void An_absent_site_id_is_written_as_an_empty_string()
    {
        var record = new BuildingData();
        // The null is forced past the nullable check; it must be written as a text and not as a
        // JSON null.
        record.states.Add(new BuildingState(null!, 2));

        Assert.Equal("""{"states":[{"siteID":"","level":2}]}""", Engine.Data.JsonRecord.ToJson(record));
    }

    /// <summary>
    /// Each record is saved through its own wrapper, so a record left out here would pass the round
    /// trip without having been written.
    /// </summary>
    static void SaveAll(DataManager data)
    {
        data.levelData.Save();
        data.progressionData.Save();
        data.resourceData.Save();
        data.characterUpgraderData.Save();
        data.buildingData.Save();
        data.constructionSiteData.Save();
        data.mineData.Save();
        data.treasuryData.Save();
        data.resourceConverterData.Save();
        data.resourceProducerData.Save();
    }
}
