/*
 * Drives the game manager's counters through a real player stack and watches two outputs: the
 * events raised and the text of the stored record. Start creates the player and subscribes to the
 * events, which are written in order to one list; each test then changes the stack, steps past a
 * counting pass and compares both outputs. Many tests clear the list after a first pass, so that
 * only the change under test is heard. Where no save may happen, the record is altered in memory
 * first, which makes an unwanted save visible in the stored text.
 */
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Hud;

/// <summary>The game manager's counters of the player's load: events, the resource record and its one save per pass.</summary>
public sealed class ResourceCountersTests : IDisposable
{
    const string Key = "resource_data";

    readonly GameFixture _game = new();
    PlayerController _player = null!;
    readonly List<string> _heard = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up through the player on each use, so it is valid only after Start has run.
    /// </summary>
    ResourceInventorySystem Stack => _player.GetComponent<ResourceInventorySystem>()!;

    /// <summary>
    /// The player is created inside the start callback, but the subscriptions follow once the
    /// manager is returned; anything announced during the start itself is not in the list.
    /// </summary>
    GameManager Start(int capacity = 10)
    {
        var manager = _game.StartGame(_ => _player = TestPlayer.Create(_game.Runtime, capacity));
        manager.onInventorySizeChanged.Subscribe(n => _heard.Add($"size {n}"));
        manager.onBlackChanged.Subscribe(n => _heard.Add($"black {n}"));
        manager.onWhiteChanged.Subscribe(n => _heard.Add($"white {n}"));
        manager.onDiamondChanged.Subscribe(n => _heard.Add($"diamond {n}"));
        return manager;
    }

    /// <summary>Past the next pass of the counters (they look every 0.2 s of a 0.1 s frame).</summary>
    void NextPass() => _game.Host.Step(3);

    [Fact]
    public void A_third_diamond_is_counted_announced_and_saved_leaving_the_other_kinds_alone()
    {
        _game.Stored(Key, """{"money":12,"black":1,"white":0,"diamond":2}""");
        var manager = Start();
        _game.Host.Step(2); // the stack sets up its grid and the controller puts the saved load back on it
        Assert.Equal(new[] { "Black", "Diamond", "Diamond" }, Stack.GetAll().Select(i => i.KindName));
        NextPass();
        _heard.Clear();

        TestPlayer.Carry(Stack, _game.Diamond);
        NextPass();

        // The record held one black item and two diamonds, all put back on the stack. Adding one
        // diamond must announce 3, the new total and not the difference, and nothing for black.
        Assert.Equal(new[] { "diamond 3" }, _heard);
        Assert.Equal(3, manager.dataManager.resourceData.Value.diamond);
        Assert.Equal("""{"money":12,"black":1,"white":0,"diamond":3}""", _game.StoredText(Key));
    }

    [Fact]
    public void A_player_stack_that_starts_empty_announces_only_its_capacity_and_saves_nothing()
    {
        var manager = Start(capacity: 7);
        string stored = _game.StoredText(Key);
        manager.dataManager.resourceData.Value.money = 99; // changed in memory only: a save would show it

        NextPass();
        NextPass();

        // Counts that begin at zero are no change, so only the capacity is heard, and once
        // although two passes ran.
        Assert.Equal(new[] { "size 7" }, _heard);
        Assert.Equal(stored, _game.StoredText(Key));
    }

    [Fact]
    public void A_change_of_capacity_alone_is_announced_and_saves_nothing()
    {
        var manager = Start();
        _game.Host.Step();
        TestPlayer.Carry(Stack, _game.White);
        NextPass();
        string stored = _game.StoredText(Key);
        manager.dataManager.resourceData.Value.money = 99;
        // The white item was announced and saved by the earlier pass; clearing here leaves only
        // what the new capacity causes.
        _heard.Clear();

        Stack.Capacity = 20;
        Stack.SetupInventory();
        NextPass();

        Assert.Equal(new[] { "size 20" }, _heard);
        Assert.Equal(stored, _game.StoredText(Key));
        Assert.Equal(20, manager.inventorySizeBefore);
    }

    [Fact]
    public void Two_kinds_changing_in_one_pass_are_announced_black_first_and_saved_once_after_both()
    {
        var manager = Start();
        _game.Host.Step();
        // Gives the record a saved diamond first, so the final text also shows that an unchanged
        // kind is kept when two others are written.
        TestPlayer.Carry(Stack, _game.Diamond);
        NextPass();
        string before = _game.StoredText(Key);
        var storedWhileAnnouncing = new List<string>();
        // These listeners read the stored text at the moment of each announcement. Both must still
        // find the old text, which proves that the save comes after the last event and not between
        // the two.
        manager.onBlackChanged.Subscribe(_ => storedWhileAnnouncing.Add(_game.StoredText(Key)));
        manager.onWhiteChanged.Subscribe(_ => storedWhileAnnouncing.Add(_game.StoredText(Key)));
        _heard.Clear();

        // White goes on the stack before black, yet black must be announced first: the order
        // follows the kinds, not the items.
        TestPlayer.Carry(Stack, _game.White, _game.Black, _game.Black);
        NextPass();

        Assert.Equal(new[] { "black 2", "white 1" }, _heard);
        Assert.Equal(new[] { before, before }, storedWhileAnnouncing);
        Assert.Equal("""{"money":0,"black":2,"white":1,"diamond":1}""", _game.StoredText(Key));
    }

    [Fact]
    public void Nothing_is_announced_or_saved_before_the_player_stack_has_its_grid()
    {
        _game.Stored(Key, """{"money":0,"black":4,"white":0,"diamond":0}""");
        Start();
        // Disabled before the first step, so the grid is never set up. The four saved black items
        // must not be taken for a drop to zero, which would overwrite the record.
        Stack.Enabled = false; // its grid is set up when it is first enabled
        string stored = _game.StoredText(Key);

        _game.Host.Step(10);

        Assert.Empty(_heard);
        Assert.Equal(stored, _game.StoredText(Key));
    }

    [Fact]
    public void Items_taken_off_the_stack_count_down_in_the_record()
    {
        var manager = Start();
        _game.Host.Step();
        TestPlayer.Carry(Stack, TestPlayer.Many(_game.Black, 5));
        NextPass();
        _heard.Clear();

        // All five leave between two passes, so one event with the final count is expected, not 4,
        // 3, 2, 1 and 0 in turn.
        for (int i = 0; i < 5; i++) Stack.RelocateResource(_game.Black, null, rearrange: false);
        NextPass();

        Assert.Equal(new[] { "black 0" }, _heard);
        Assert.Equal("""{"money":0,"black":0,"white":0,"diamond":0}""", _game.StoredText(Key));
        Assert.Equal(0, manager.blackBefore);
    }

    [Fact]
    public void A_saved_load_larger_than_the_stack_shows_what_is_carried_and_keeps_the_rest_in_the_record()
    {
        _game.Stored(Key, """{"money":5,"black":4,"white":0,"diamond":0}""");
        // Three places for four saved black items: three are carried and announced, while the
        // record must go on saying 4, or the item that found no room would be lost.
        Start(3);
        _game.Host.Step(2);
        NextPass();
        NextPass();

        // Capacity events are left out, as this test is about the items.
        Assert.Equal(new[] { "black 3" }, _heard.Where(h => !h.StartsWith("size", StringComparison.Ordinal)));
        Assert.Equal("""{"money":5,"black":4,"white":0,"diamond":0}""", _game.StoredText(Key));
        Assert.DoesNotContain(_game.Logs.Entries, e => e.Level == Stackyard.Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void The_load_is_counted_while_a_camera_visit_has_the_controller_switched_off()
    {
        _game.Stored(Key, """{"money":0,"black":2,"white":0,"diamond":0}""");
        var manager = Start();
        // A visit in the first frame switches the controller off before the counters first look.
        manager.CameraZoomTo(new System.Numerics.Vector3(40, 0, 0));
        _game.Host.Step(2);
        // Checked here and again after the count, so the controller is known to be off at both
        // ends of the pass that must still see the white item.
        Assert.False(_player.Enabled);
        NextPass();
        _heard.Clear();

        TestPlayer.Carry(Stack, _game.White);
        NextPass();
        Assert.False(_player.Enabled);

        // The manager must hold the player's own stack although the controller was already off
        // when the counters first looked.
        Assert.Same(Stack, manager.playerInventory);
        Assert.Equal(new[] { "white 1" }, _heard);
        Assert.Equal("""{"money":0,"black":2,"white":1,"diamond":0}""", _game.StoredText(Key));
    }
}
