/*
 * Loads damaged saves through DataManager and checks what ends up in the records, the store and
 * the log. Each test puts its text into the fixture's store first, because LoadLocalData reads it
 * from there, replaces what it cannot use and writes the backup in the same call.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Core.Data;

/// <summary>A stored text that cannot be read is kept aside, reported and replaced by the default record.</summary>
public sealed class CorruptRecordTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The cases include valid JSON of the wrong shape, an array and a null, which must be treated
    /// like text that does not parse.
    /// </summary>
    [Theory]
    [InlineData("""{"money":12,"black":""")]          // cut off mid-write
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    public void An_unreadable_text_is_backed_up_logged_and_replaced_by_the_default(string text)
    {
        _game.Stored("resource_data", text);
        var data = new DataManager();

        data.LoadLocalData();

        Assert.Equal(0, data.resourceData.Value.money);
        Assert.Equal(text, _game.StoredText("resource_data.corrupt"));
        Assert.Equal("""{"money":0,"black":0,"white":0,"diamond":0}""", _game.StoredText("resource_data"));
        // Exactly one error is allowed, and it must name both the record and its backup so that
        // the text can be found again.
        var error = Assert.Single(_game.Logs.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'resource_data'", error.Message);
        Assert.Contains("'resource_data.corrupt'", error.Message);
    }

    [Fact]
    public void Other_records_still_load_when_one_is_corrupt()
    {
        // Only the level record is damaged; progression must still come out as 9, so one failed
        // record may not stop the loading.
        _game.Stored("levelData", "{{{").Stored("progressionData", """{"progression":9}""");
        var data = new DataManager();

        data.LoadLocalData();

        Assert.Equal(0, data.levelData.Value.level);
        Assert.Equal(9, data.progressionData.Value.progression);
    }

    [Fact]
    public void A_later_corruption_gets_its_own_backup_and_the_same_text_is_kept_once()
    {
        _game.Stored("levelData", "first broken");
        new DataManager().LoadLocalData();
        _game.Stored("levelData", "second broken");
        new DataManager().LoadLocalData();
        // The load before this one replaced the broken text with the default, so it has to be
        // stored again to meet the same corruption twice.
        _game.Stored("levelData", "second broken");
        new DataManager().LoadLocalData();

        Assert.Equal("first broken", _game.StoredText("levelData.corrupt"));
        Assert.Equal("second broken", _game.StoredText("levelData.corrupt.1"));
        // The third load finds its text already kept under the .1 key and must not open a .2 key.
        Assert.False(_game.Runtime.Prefs.HasKey("levelData.corrupt.2"));
    }

    [Fact]
    public void A_number_under_a_record_key_is_kept_as_text()
    {
        // The store holds an int where a record's text is expected. It is backed up as the text 14
        // and progression restarts at 0.
        _game.Runtime.Prefs.SetInt("progressionData", 14);

        new DataManager().LoadLocalData();

        Assert.Equal("14", _game.StoredText("progressionData.corrupt"));
        Assert.Equal("""{"progression":0}""", _game.StoredText("progressionData"));
    }

    [Fact]
    public void Null_lists_in_a_stored_text_do_not_break_the_look_ups()
    {
        // One record has a null list, the other a null entry ahead of the wanted one. The look-ups
        // must create a state at level 1 in the first and skip the null to reach defaultMine in
        // the second.
        _game.Stored("building_data", """{"states":null}""").Stored("mine_data", """{"states":[null,{"siteID":"defaultMine","resources":["Black"]}]}""");
        var data = new DataManager();
        data.LoadLocalData();

        Assert.Equal(1, data.buildingData.Value.GetStateFor("a").level);
        Assert.Equal(new[] { "Black" }, data.mineData.Value.GetStateFor("defaultMine").resources);
    }

    [Fact]
    public void A_wrapper_without_a_record_reports_instead_of_failing()
    {
        // No record is handed to the wrapper, so Load and Save must each log one error, two in
        // total, and write nothing under the level key.
        var data = new Tarn.Systems.Data.GameData<LevelData>();

        data.Load();
        data.Save();

        Assert.Equal(2, _game.Logs.Count("GameData<LevelData>", LogLevel.Error));
        Assert.False(_game.Runtime.Prefs.HasKey("levelData"));
    }
}
