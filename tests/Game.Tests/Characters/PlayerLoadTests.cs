/*
 * Checks how the player's carried stack is rebuilt from saved counts when the world starts.
 * StartCarrying writes the save records, starts the world and returns the player's stack; the
 * tests then compare its items, and in some cases the stored text and the log, with what was
 * saved. The records have to be written before the start, because the rebuild reads them then.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Characters;

public sealed class PlayerLoadTests : IDisposable
{
    readonly CharacterWorld _world = new();

    public void Dispose() => _world.Dispose();

    ResourceInventorySystem StartCarrying(int black, int white, int diamond, params string[] upgrades)
    {
        _world.Game.Stored(ResourceData.Key, $$"""{"money":0,"black":{{black}},"white":{{white}},"diamond":{{diamond}}}""");
        // Joining no names would still leave one empty name between the quotes, so the upgrade
        // record is written only when there are names to put in it.
        if (upgrades.Length > 0)
            _world.Game.Stored(CharacterUpgraderData.Key, $$"""{"completedUpgrades":["{{string.Join("\",\"", upgrades)}}"],"inventory":[]}""");
        _world.Start();
        _world.Step(2);
        return _world.Player.GetComponent<ResourceInventorySystem>()!;
    }

    [Fact]
    public void The_saved_load_is_rebuilt_black_then_white_then_diamond_in_scan_order()
    {
        var stack = StartCarrying(black: 2, white: 0, diamond: 1);

        var items = stack.GetAll();
        Assert.Equal(new[] { "Black", "Black", "Diamond" }, items.Select(i => i.KindName));
        Assert.All(items, i => Assert.True(i.IsPicked));
        Assert.All(items, i => Assert.Same(stack.Container, i.Transform.Parent));
        Assert.All(items, i => Assert.False(i.loose));
    }

    [Fact]
    public void All_three_kinds_come_back_in_their_order_and_the_counters_keep_the_record()
    {
        var stack = StartCarrying(black: 1, white: 2, diamond: 1);
        _world.StepSeconds(0.5f);

        Assert.Equal(new[] { "Black", "White", "White", "Diamond" }, stack.GetAll().Select(i => i.KindName));
        Assert.Equal("""{"money":0,"black":1,"white":2,"diamond":1}""", _world.Game.StoredText(ResourceData.Key));
    }

    [Fact]
    public void A_load_larger_than_the_stack_carries_what_fits_and_keeps_the_rest_in_the_record()
    {
        var stack = StartCarrying(black: 8, white: 0, diamond: 5);

        Assert.Equal(10, stack.GetAll().Count);
        // 8 + 5 = 13 saved items meet a capacity of 10: black comes first and takes 8 places,
        // which leaves 2 for diamonds and 3 items over.
        Assert.Equal(new[] { 8, 2 }, new[] { stack.GetAmount(_world.Game.Black), stack.GetAmount(_world.Game.Diamond) });
        Assert.True(_world.Game.Logs.Contains("3 of 13 saved items do not fit", LogLevel.Warning));
        // A second passes so that a save of the shortened load, 8 and 2, would have shown up in
        // the record.
        _world.Game.Host.StepSeconds(1f);
        Assert.Contains("\"black\":8,\"white\":0,\"diamond\":5", _world.Game.StoredText("resource_data"));
        // No item of the rebuilt load is left lying in the world.
        Assert.Equal(10, _world.Runtime.FindObjectsOfType<Resource>().Count);
    }

    [Fact]
    public void A_load_that_needs_the_ride_stack_fits_once_the_ride_is_applied()
    {
        var stack = StartCarrying(black: 15, white: 0, diamond: 0, "monowheel");

        // 15 items exceed the plain capacity of 10, so they fit only if the ride's larger stack is
        // in force before the load is rebuilt.
        Assert.Equal(15, stack.GetAmount(_world.Game.Black));
        Assert.False(_world.Game.Logs.Contains("did not fit"));
    }

    [Fact]
    public void Negative_saved_counts_rebuild_nothing()
    {
        var stack = StartCarrying(black: -3, white: 0, diamond: 0);

        Assert.Empty(stack.GetAll());
    }
}
