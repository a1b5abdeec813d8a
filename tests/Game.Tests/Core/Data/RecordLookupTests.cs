/*
 * Checks how the site records find, create and change the state of one site by its ID. GetStateFor
 * returns the first match or adds a default state in memory, which reaches the store only with a
 * later Save. SetStateFor changes the state and saves through the running GameManager, so the
 * tests of stored results start a game first, while the others work on a DataManager or a bare
 * record.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Core.Data;

public sealed class RecordLookupTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_new_building_site_starts_at_level_1_and_reaches_the_store_with_the_next_save()
    {
        var data = new DataManager();
        data.LoadLocalData();

        var state = data.buildingData.Value.GetStateFor("smelter");

        Assert.Equal(1, state.level);
        // The look-up has already added the state to the list, but the stored text must stay empty
        // until Save runs.
        Assert.Equal("""{"states":[]}""", _game.StoredText("building_data"));
        data.buildingData.Save();
        Assert.Equal("""{"states":[{"siteID":"smelter","level":1}]}""", _game.StoredText("building_data"));
    }

    // Default state texts as a look-up creates them, per record.
    public static TheoryData<string, Func<DataManager, object>, string> NewStates => new()
    {
        { "construction_site_data", d => d.constructionSiteData.Value.GetStateFor("x"), """{"states":[{"siteID":"x","isConstructed":false,"resources":[]}]}""" },
        { "mine_data", d => d.mineData.Value.GetStateFor("x"), """{"states":[{"siteID":"x","resources":[]}]}""" },
        { "treasury_data", d => d.treasuryData.Value.GetStateFor("x"), """{"states":[{"siteID":"x","resources":[]}]}""" },
        { "resource_producer_data", d => d.resourceProducerData.Value.GetStateFor("x"), """{"states":[{"siteID":"x","resources":[]}]}""" },
        { "resource_converter_data", d => d.resourceConverterData.Value.GetStateFor("x"), """{"states":[{"siteID":"x","inputResources":[],"outputResources":[]}]}""" },
    };

    /// <summary>
    /// Each case looks up one unknown site and compares the text of that record. The look-up is a
    /// delegate because the records have different state types.
    /// </summary>
    [Theory]
    [MemberData(nameof(NewStates))]
    public void Look_ups_create_default_states(string key, Func<DataManager, object> lookUp, string expected)
    {
        var data = new DataManager();
        data.LoadLocalData();

        lookUp(data);
        // Saving all five keeps the test free of a branch per key; only the record under the
        // tested key is compared.
        data.constructionSiteData.Save();
        data.mineData.Save();
        data.treasuryData.Save();
        data.resourceProducerData.Save();
        data.resourceConverterData.Save();

        Assert.Equal(expected, _game.StoredText(key));
    }

    /// <summary>
    /// Duplicates are tolerated: the look-up stops at level 4, and the entry with level 9 stays in
    /// the list.
    /// </summary>
    [Fact]
    public void The_first_of_two_states_with_the_same_site_id_is_used()
    {
        _game.Stored("building_data", """{"states":[{"siteID":"mill","level":4},{"siteID":"mill","level":9}]}""");
        var data = new DataManager();
        data.LoadLocalData();

        Assert.Equal(4, data.buildingData.Value.GetStateFor("mill").level);
        Assert.Equal(2, data.buildingData.Value.states.Count);
    }

    /// <summary>
    /// Since "Gate" and "gate" are different sites, the look-up adds a second state that is not
    /// constructed instead of returning the finished one.
    /// </summary>
    [Fact]
    public void Site_ids_compare_case_sensitively()
    {
        var record = new ConstructionSiteData();
        record.states.Add(new ConstructionSiteState("Gate", true));

        var state = record.GetStateFor("gate");

        Assert.False(state.isConstructed);
        Assert.Equal(2, record.states.Count);
    }

    [Fact]
    public void SetStateFor_copies_the_lists_and_saves_through_the_game_manager()
    {
        var manager = _game.StartGame();
        var input = new List<string> { "Black" };
        var output = new List<string> { "White", "White" };

        manager.dataManager.resourceConverterData.Value.SetStateFor("press", input, output);
        // Both lists are changed after the call; the stored text must show neither the added
        // Diamond nor the cleared output.
        input.Add("Diamond");
        output.Clear();

        Assert.Equal("""{"states":[{"siteID":"press","inputResources":["Black"],"outputResources":["White","White"]}]}""",
            _game.StoredText("resource_converter_data"));
    }

    /// <summary>
    /// No Save is called here, so the stored texts prove that SetStateFor saves on its own.
    /// </summary>
    [Fact]
    public void SetStateFor_writes_the_single_value_and_saves()
    {
        var manager = _game.StartGame();

        manager.dataManager.buildingData.Value.SetStateFor("smelter", 3);
        manager.dataManager.constructionSiteData.Value.SetStateFor("bridge", true);
        manager.dataManager.mineData.Value.SetStateFor("defaultMine", new List<string> { "Black" });

        Assert.Equal("""{"states":[{"siteID":"smelter","level":3}]}""", _game.StoredText("building_data"));
        // Only the flag was set; the site's resources keep their empty default.
        Assert.Equal("""{"states":[{"siteID":"bridge","isConstructed":true,"resources":[]}]}""", _game.StoredText("construction_site_data"));
        Assert.Equal("""{"states":[{"siteID":"defaultMine","resources":["Black"]}]}""", _game.StoredText("mine_data"));
    }

    [Fact]
    public void SetStateFor_without_a_game_manager_keeps_the_change_in_memory_and_says_so()
    {
        // No game was started, so there is no manager to save through. The change must survive in
        // the record, and the logged error must name the record type and the site.
        var record = new TreasuryData();

        record.SetStateFor("treasury", new List<string> { "Diamond" });

        Assert.Equal(new[] { "Diamond" }, record.GetStateFor("treasury").resources);
        Assert.True(_game.Logs.Contains("TreasuryData.SetStateFor('treasury')", LogLevel.Error));
    }
}
