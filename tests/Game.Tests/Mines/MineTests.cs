/*
 * Runs mines in a MinesWorld and checks what they restore, what they save and when, and that a
 * restored mine sends out a single miner. Mines are placed in the callback given to Start and then
 * stepped, so they begin together with the game. Saved state is read and written as text under
 * MineData.Key, with one entry for each siteID. The test framework makes a new instance for each
 * case, so _world is not shared and Dispose ends it.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Units;

namespace Stackyard.Game.Tests.Mines;

public sealed class MineTests : IDisposable
{
    readonly MinesWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_restart_restores_the_mines_stack_closed_to_workers_and_one_new_miner_walks_out_of_the_house()
    {
        // Stored before Start, so the mine finds its entry when it begins. The siteID is the one a
        // mine placed without an id saves under.
        _world.Game.Stored(MineData.Key, """{"states":[{"siteID":"defaultMine","resources":["Diamond","Diamond","Diamond"]}]}""");
        Mine mine = null!;
        _world.Start(extra: () =>
        {
            mine = _world.Mine(new Vector3(0, 0, 10));
            _world.Ore(new Vector3(4, 0, 0));
        });
        _world.Step();

        var stack = mine.Inventory!;
        Assert.Equal(3, stack.GetAmount(_world.Game.Diamond));
        Assert.All(stack.GetAll(), item => Assert.False(item.canWorkerPick, "a restored diamond is open to workers"));

        var door = _world.Runtime.FindByName("Door")!.Transform;
        // The door is shut again by the end, so its lowest point is followed frame by frame; the
        // last position alone could not show that it had opened.
        float lowest = 0f;
        // 240 frames at 1/60 s are 4 s, enough for the door to open, let the miner out and close
        // again.
        for (int i = 0; i < 60 * 4; i++)
        {
            _world.Step();
            lowest = MathF.Min(lowest, door.LocalPosition.Y);
        }
        Assert.Equal(Mine.DoorOpenY, lowest, 2);
        Assert.Equal(0f, door.LocalPosition.Y, 2);

        var miner = Assert.Single(_world.Runtime.FindObjectsOfType<MinerAIController>());
        Assert.Same(mine, miner.Workplace);
        Assert.Single(mine.Workers);
        // Out of the house's door on the east side, and off to the ore south of it.
        var spawn = _world.Runtime.FindByName("SpawnLocation")!.Transform.Position;
        // The ore stands at z 0 and the mine at z 10, so a miner on its way to work has a smaller
        // z than the door's spot while its x has hardly changed.
        Assert.True(miner.Transform.Position.Z < spawn.Z - 1f, $"the miner stands at {miner.Transform.Position}, the door's spot is {spawn}");
        Assert.True(MathF.Abs(miner.Transform.Position.X - spawn.X) < 1f, $"the miner stands at {miner.Transform.Position}, the door's spot is {spawn}");
        // Five more seconds would show a second miner if the mine went on sending them.
        _world.StepSeconds(5f);
        Assert.Single(_world.Runtime.FindObjectsOfType<MinerAIController>());
    }

    [Fact]
    public void The_mine_writes_its_stack_under_its_own_entry_every_2_1_s_in_the_stored_shape()
    {
        Mine mine = null!;
        _world.Start(extra: () => mine = _world.Mine(new Vector3(0, 0, 10)));
        _world.Step();
        var item = _world.LooseDiamond(mine.Transform.Position);
        Assert.True(mine.Inventory!.AddToInventory(item, immediate: true));

        // Just past the 2.1 s interval, so the timed save has run with the diamond in the stack.
        _world.StepSeconds(2.2f);

        // Comparing the whole text also fixes the property names and their order, which existing
        // saves depend on.
        Assert.Equal("""{"states":[{"siteID":"defaultMine","resources":["Diamond"]}]}""", _world.Game.StoredText(MineData.Key));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pausing_or_quitting_saves_the_mines_stack_at_once(bool quit)
    {
        Mine mine = null!;
        _world.Start(extra: () => mine = _world.Mine(new Vector3(0, 0, 10)));
        _world.StepSeconds(2.2f);
        // The timed save has already written an empty list, so a diamond found later must come
        // from a newer save.
        Assert.Contains("\"resources\":[]", _world.Game.StoredText(MineData.Key));
        mine.Inventory!.AddToInventory(_world.LooseDiamond(mine.Transform.Position), immediate: true);
        // One frame is far short of the next timed save, which leaves only the pause or quit to
        // write the diamond.
        _world.Step();

        if (quit) _world.Runtime.Quit();
        else _world.Runtime.Pause(true);

        Assert.Contains("\"resources\":[\"Diamond\"]", _world.Game.StoredText(MineData.Key));
    }

    [Theory]
    [InlineData("north", "south", false)]
    [InlineData("defaultMine", "defaultMine", true)]
    public void Two_mines_keep_their_own_entries_and_a_shared_entry_is_reported(string first, string second, bool reported)
    {
        Mine a = null!, b = null!;
        _world.Start(extra: () =>
        {
            a = _world.Mine(new Vector3(-12, 0, 10), first);
            b = _world.Mine(new Vector3(12, 0, 10), second);
        });
        _world.Step();
        // Only the first mine gets a diamond, so an entry written under the wrong id would show up
        // in the second one's list.
        a.Inventory!.AddToInventory(_world.LooseDiamond(a.Transform.Position), immediate: true);
        _world.StepSeconds(2.2f);

        Assert.Equal(reported, _world.Game.Logs.Entries.Any(e => e.Message.Contains("both keep the saved entry")));
        var states = _world.Game.Manager.dataManager.mineData.Value.states;
        // With a shared id there are no two entries to tell apart, so that case checks only the
        // report.
        if (!reported)
        {
            Assert.Equal(new[] { "Diamond" }, states.Single(s => s.siteID == first).resources);
            Assert.Empty(states.Single(s => s.siteID == second).resources);
        }
    }
}
