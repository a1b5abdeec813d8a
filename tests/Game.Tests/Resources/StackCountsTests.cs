/*
 * Checks that a stack's per-kind counts, its item list and its free space stay in agreement while
 * items are added, moved, destroyed, taken out and purged. The long test drives two stacks through
 * one sequence and checks with Expect along the way, so each block builds on the state the one
 * before it left and can't be reordered. The other two tests follow a single item through holding
 * and release, one by MakeLoose and one through the item pool of a started game. xUnit builds a
 * new instance for each test, so _world is not shared between them.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Resources;

/// <summary>The running counts of a stack follow every way an item comes and goes; held items are no triggers.</summary>
public sealed class StackCountsTests : IDisposable
{
    readonly StackWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Counts_and_space_follow_adds_moves_destroys_rebuilds_and_purges()
    {
        var a = _world.Stack("A", new Int3(2, 1, 2), 8);
        var b = _world.Stack("B", new Int3(1, 1, 1), 8);
        // A stack sets itself up during this step and refuses items before it.
        _world.Step();
        var items = _world.Fill(a, _world.Black, _world.White, _world.Black, _world.Diamond, _world.Black);
        Expect(a, black: 3, white: 1, diamond: 1);

        a.RelocateResource(_world.Black, b, rearrange: true);
        Expect(a, black: 2, white: 1, diamond: 1);
        Expect(b, black: 1, white: 0, diamond: 0);

        SceneObject.Destroy(items[1].SceneObject);   // someone else destroys a held white item
        _world.Step();
        Expect(a, black: 2, white: 0, diamond: 1);

        a.Capacity = 12;
        a.SetupInventory();
        Expect(a, black: 2, white: 0, diamond: 1);
        // Two black items and one diamond are still held, so 12 - 3 leaves 9.
        Assert.Equal(9, a.AvailableSpace);

        // With a null target the item leaves the stack and gets no new holder.
        var taken = a.RelocateResource(_world.Diamond, null, rearrange: false);
        Assert.Null(taken!.Holder);
        Expect(a, black: 2, white: 0, diamond: 0);

        a.PurgeInventory();
        Expect(a, black: 0, white: 0, diamond: 0);
        Assert.Equal(12, a.AvailableSpace);
        Assert.Empty(a.GetAll());
    }

    [Fact]
    public void A_held_item_has_its_trigger_off_until_it_lies_loose_again()
    {
        var stack = _world.Stack("Shelf", new Int3(1, 1, 1), 3);
        _world.Step();
        var item = _world.Item(_world.White);
        var trigger = item.SceneObject.AddComponent<SphereCollider>();
        trigger.isTrigger = true;

        Assert.True(stack.AddToInventory(item, immediate: false));
        // The trigger goes off as soon as the item is taken, although its flight has not landed
        // yet.
        Assert.False(trigger.Enabled);
        Assert.Same(stack, item.Holder);

        item.MakeLoose();
        Assert.True(trigger.Enabled);
        Assert.True(item.loose);
        Assert.Equal(0, stack.Count);
        Assert.Equal(3, stack.AvailableSpace);
    }

    [Fact]
    public void An_item_given_back_to_its_pool_and_taken_again_starts_loose_and_fits_its_old_stack()
    {
        using var game = new GameFixture();
        game.StartGame();
        var stack = new SceneObject(game.Runtime, "Shelf").AddComponent<ResourceInventorySystem>();
        stack.Capacity = 2;
        game.Host.Step();

        var first = ResourceItems.Make(game.Black, System.Numerics.Vector3.Zero, ResourceItems.Flipped)!;
        Assert.True(stack.AddToInventory(first, immediate: true));
        ResourceItems.Discard(first);
        // Discard must free the cell by itself; the count is read before the next step.
        Assert.Equal(0, stack.Count);
        game.Host.Step();

        var again = ResourceItems.Make(game.Black, System.Numerics.Vector3.Zero, ResourceItems.Flipped)!;
        Assert.Null(again.Holder);
        Assert.True(again.loose);
        // Passes when there is no collider, when the collider is no trigger, or when the trigger
        // is enabled; a disabled trigger fails.
        Assert.True(again.GetComponent<Collider>() is not { isTrigger: true } trigger || trigger.Enabled);
        Assert.True(stack.AddToInventory(again, immediate: true));
        Assert.Equal(1, stack.GetAmount(game.Black));
    }

    static void Expect(ResourceInventorySystem stack, int black, int white, int diamond)
    {
        Assert.Equal(black, stack.GetAmount(StackWorld.Kind("Black")));
        Assert.Equal(white, stack.GetAmount(StackWorld.Kind("White")));
        Assert.Equal(diamond, stack.GetAmount(StackWorld.Kind("Diamond")));
        // The total catches an item of a fourth kind, which the three counts above would miss.
        Assert.Equal(black + white + diamond, stack.GetAll().Count);
        Assert.Equal(stack.Capacity - (black + white + diamond), stack.AvailableSpace);
    }
}
