/*
 * Calls TryPickUp on items directly, without physics, to pin down who may take an item and what
 * changes when they do. A successful pick-up moves the item to the carrier's stack, closes it to
 * others and gives one light haptic; a refusal must leave the item as it was. Flights are landed
 * before stacks are compared.
 */
using Stackyard.Engine.Platform;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Resources;

public sealed class PickUpTests : IDisposable
{
    readonly StackWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_player_with_room_takes_a_loose_item_once()
    {
        var player = _world.Player(capacity: 3);
        var other = _world.Player(capacity: 3, name: "Second");
        _world.Step();
        var item = _world.Item(_world.Black);
        // Set to true first, so that the false expected later can come only from the pick-up.
        item.canWorkerPick = true;

        Assert.True(item.TryPickUp(player.SceneObject));
        // The second attempt comes before Land, so the first pick-up has to claim the item at once
        // and not when its flight ends.
        Assert.False(item.TryPickUp(other.SceneObject));
        _world.Land();

        Assert.True(item.IsPicked);
        Assert.False(item.canWorkerPick);
        Assert.False(item.loose);
        Assert.Equal(new[] { item }, player.GetAll());
        Assert.Empty(other.GetAll());
        // Two attempts but one request: the refused one must not tap.
        Assert.Equal(new[] { HapticPattern.Light }, _world.Runtime.Haptics.Requests);
    }

    [Fact]
    public void A_full_player_stack_leaves_the_item_lying()
    {
        var player = _world.Player(capacity: 1);
        _world.Step();
        _world.Fill(player, _world.White);
        var item = _world.Item(_world.Black);
        item.canWorkerPick = true;

        Assert.False(item.TryPickUp(player.SceneObject));

        Assert.False(item.IsPicked);
        Assert.True(item.canWorkerPick);
        Assert.True(item.loose);
        Assert.Null(item.Transform.Parent);
        Assert.Empty(_world.Runtime.Haptics.Requests);
    }

    [Fact]
    public void Only_the_player_picks_up_by_walking_over_an_item()
    {
        var worker = _world.Worker("Worker");
        _world.Step();
        var item = _world.Item(_world.Black);

        Assert.False(item.TryPickUp(worker.SceneObject));
        Assert.Empty(worker.GetAll());
        Assert.False(item.IsPicked);
    }

    [Fact]
    public void An_item_held_by_a_building_is_not_taken_by_walking_past_it()
    {
        var shelf = _world.Stack("Shelf", new Int3(1, 1, 1), 3);
        var player = _world.Player();
        _world.Step();
        var held = _world.Fill(shelf, _world.White)[0];   // its owner did not mark it picked

        // IsPicked cannot be what refuses here, so the item's being held by the shelf has to be
        // enough.
        Assert.False(held.TryPickUp(player.SceneObject));
        Assert.Empty(player.GetAll());
        Assert.Equal(new[] { held }, shelf.GetAll());
    }

    [Fact]
    public void Marking_an_item_picked_closes_it_to_workers()
    {
        var item = _world.Item(_world.Diamond);
        item.canWorkerPick = true;

        // Assigning the property has a side effect: it clears canWorkerPick, which no other
        // statement here resets.
        item.IsPicked = true;

        Assert.False(item.canWorkerPick);
    }
}
