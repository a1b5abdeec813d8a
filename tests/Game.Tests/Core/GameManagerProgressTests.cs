/*
 * Checks Progress, IsProgressionAllowed and the level change that joins them in multi-level mode.
 * A step within the limit saves, widens the camera distance and announces the new value. A step
 * past the limit resets the records, stores the next level and asks for the game scene again, but
 * the scene is replaced only in the next Host.Step. Tests therefore keep the old manager in a
 * variable and read GameManager.Instance again after stepping.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Core;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Core;

public sealed class GameManagerProgressTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The keys compared after a level change. The list is kept by hand, so a new record is covered
    /// only once its key is added here.
    /// </summary>
    static readonly string[] RecordKeys =
    {
        "levelData", "progressionData", "resource_data", "character_upgrader_data", "building_data",
        "construction_site_data", "mine_data", "treasury_data", "resource_converter_data", "resource_producer_data",
    };

    [Theory]
    [InlineData(4, 35f, 5, 35f)]   // 27 + 8 at start, already at the cap
    [InlineData(4, 30f, 5, 32f)]
    [InlineData(0, 34f, 1, 35f)]
    public void Progress_saves_grows_the_camera_distance_by_2_up_to_35_and_announces(int from, float distanceBefore, int to, float distanceAfter)
    {
        _game.Stored("progressionData", $$"""{"progression":{{from}}}""");
        var manager = _game.StartGame();
        // Overwrites the distance set at start, so the single step can be seen alone: 30 grows to
        // 32, while 34 would become 36 and is cut to 35.
        _game.Camera.cameraDistance = distanceBefore;
        var heard = new List<int>();
        manager.onProgressionChanged.Subscribe(heard.Add);

        manager.Progress();

        Assert.Equal(new[] { to }, heard);
        Assert.Equal(distanceAfter, _game.Camera.cameraDistance);
        Assert.Equal($$"""{"progression":{{to}}}""", _game.StoredText("progressionData"));
    }

    /// <summary>
    /// The limit itself is still allowed. With the entries 10 and 20, level 1 accepts 20 and
    /// refuses 21; level 5 falls back to the last entry and level -3 to the first.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(0, 11, false)]
    [InlineData(1, 20, true)]
    [InlineData(1, 21, false)]
    [InlineData(5, 20, true)]     // beyond the list: its last entry applies
    [InlineData(5, 21, false)]
    [InlineData(-3, 10, true)]    // a negative level counts as the first
    public void Allowed_progression_comes_from_the_level_entry(int level, int progression, bool allowed)
    {
        _game.WithServices().MultiLevel(10, 20).Stored("levelData", $$"""{"level":{{level}}}""");
        var manager = _game.StartGame();

        Assert.Equal(allowed, manager.IsProgressionAllowed(progression));
    }

    [Fact]
    public void Without_multi_level_mode_every_progression_is_allowed()
    {
        _game.WithServices();
        // The list would stop progression at 1, but the switch is off, so even 500 passes. The
        // asked key shows that the switch decided this, not a missing list.
        _game.AllowedProgressionForLevel = new() { 1 };
        var manager = _game.StartGame();

        Assert.True(manager.IsProgressionAllowed(500));
        Assert.Contains("MultipleLevelsActivated", _game.Remote.AskedKeys);
    }

    [Fact]
    public void The_multi_level_switch_is_asked_anew_at_every_call()
    {
        _game.WithServices();
        _game.AllowedProgressionForLevel = new() { 3 };
        var manager = _game.StartGame();

        Assert.True(manager.IsProgressionAllowed(4));
        // The switch is flipped on a running manager. Since 4 is above the limit of 3, the answer
        // must change at once, so the switch value must not be cached.
        _game.Remote.Bools["MultipleLevelsActivated"] = true;
        Assert.False(manager.IsProgressionAllowed(4));
    }

    [Fact]
    public void Passing_the_allowed_value_resets_the_records_stores_the_next_level_and_reloads_the_game_scene()
    {
        // Level 0 allows 10 and the saved progression is already 10, so the next step goes past
        // the limit. The money and building records hold values that the reset has to clear.
        _game.WithServices().MultiLevel(10, 20)
            .Stored("progressionData", """{"progression":10}""")
            .Stored("resource_data", """{"money":99,"black":3,"white":0,"diamond":0}""")
            .Stored("building_data", """{"states":[{"siteID":"smelter","level":2}]}""");
        _game.Runtime.Prefs.SetInt("musicState", 0);
        _game.Runtime.Prefs.SetInt("vibrate", 0);
        var first = _game.StartGame();
        var heard = new List<int>();
        first.onProgressionChanged.Subscribe(heard.Add);

        first.Progress();

        // The step that ends a level is not announced, so old subscribers do not react to it. The
        // records on disk already describe the next level at this point.
        Assert.Empty(heard);
        Assert.Same(first, GameManager.Instance);            // the switch happens at the end of the frame
        Assert.Equal("""{"level":1}""", _game.StoredText("levelData"));
        Assert.Equal("""{"progression":0}""", _game.StoredText("progressionData"));

        _game.Host.Step();

        var second = GameManager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal((1, 0, 0), (second.dataManager.levelData.Value.level, second.Progression, second.TotalMoney));
        Assert.Equal(27f, _game.Camera.cameraDistance);
        Assert.Equal("""{"money":0,"black":0,"white":0,"diamond":0}""", _game.StoredText("resource_data"));
        Assert.Equal("""{"states":[]}""", _game.StoredText("building_data"));
        // The default of -1 tells a kept 0 from a deleted key: player settings must survive the
        // reset that clears the records.
        Assert.Equal(0, _game.Runtime.Prefs.GetInt("musicState", -1));
        Assert.Equal(0, _game.Runtime.Prefs.GetInt("vibrate", -1));
        Assert.True(second.IsProgressionAllowed(20));
        Assert.False(second.IsProgressionAllowed(21));
    }

    [Fact]
    public void Saves_made_by_the_old_scene_after_the_level_ends_do_not_reach_the_next_level()
    {
        // With a limit of 0 the first step ends the level. The only entry also serves level 4,
        // because levels beyond the list use its last one.
        _game.WithServices().MultiLevel(0).Stored("levelData", """{"level":4}""");
        var manager = _game.StartGame();

        manager.Progress();
        // A site's save routine later in the same frame still writes into the fresh records.
        manager.dataManager.constructionSiteData.Value.SetStateFor("bridge", true);
        manager.dataManager.resourceData.Value.money = 12;
        // The old manager saves explicitly after the reset. If this reached the store, the next
        // level would open with 12 money and a finished bridge.
        manager.dataManager.resourceData.Save();
        _game.Host.Step();

        Assert.Equal("""{"states":[]}""", _game.StoredText("construction_site_data"));
        Assert.Equal("""{"money":0,"black":0,"white":0,"diamond":0}""", _game.StoredText("resource_data"));
        Assert.Equal("""{"level":5}""", _game.StoredText("levelData"));
        Assert.Equal(0, GameManager.Instance!.TotalMoney);
    }

    [Fact]
    public void A_second_step_in_the_frame_that_ended_the_level_is_ignored()
    {
        _game.WithServices().MultiLevel(0);
        var manager = _game.StartGame();

        manager.Progress();
        // The old manager is still in place until the frame ends, so this call does arrive. It
        // must neither raise the new level's progression nor skip on to level 2, and only leaves a
        // warning.
        manager.Progress();
        _game.Host.Step();

        Assert.Equal(0, GameManager.Instance!.Progression);
        Assert.Equal(1, GameManager.Instance.dataManager.levelData.Value.level);
        Assert.True(_game.Logs.Contains("already complete", LogLevel.Warning));
    }

    [Fact]
    public void An_empty_level_list_in_multi_level_mode_is_reported_once_and_does_not_limit_progression()
    {
        // Called without limits, this switches the mode on with an empty list. Progression then
        // runs on to 2 in the same scene, and the error appears once although both steps meet the
        // empty list.
        _game.WithServices().MultiLevel();
        var manager = _game.StartGame();

        manager.Progress();
        manager.Progress();
        _game.Host.Step();

        Assert.Same(manager, GameManager.Instance);
        Assert.Equal(2, manager.Progression);
        Assert.Equal(1, _game.Logs.Count("_allowedProgressionForLevel is empty", LogLevel.Error));
    }

    [Fact]
    public void Every_record_key_holds_its_default_after_a_level_change()
    {
        _game.WithServices().MultiLevel(1).Stored("progressionData", """{"progression":1}""");
        var manager = _game.StartGame();
        var defaults = new Dictionary<string, string>();
        // Taken after the start, when the untouched records hold their default text. The
        // progression record holds 1 here and the level will change, so those two are compared
        // with fixed texts instead.
        foreach (var key in RecordKeys) defaults[key] = _game.StoredText(key);

        manager.Progress();
        _game.Host.Step();

        foreach (var key in RecordKeys)
            Assert.Equal(key == "levelData" ? """{"level":1}""" : key == "progressionData" ? """{"progression":0}""" : defaults[key], _game.StoredText(key));
    }
}
