/*
 * Checks how a stack lays out its cells: how the grid grows to its capacity, in which order items
 * fill it, where they land, and what rebuilds, resets and purges do to them. A test builds a stack
 * through StackWorld, steps the world so the stack sets itself up, then adds items either at once
 * or by a flight. Flights need more steps, so a test that looks at a landed item calls Land first.
 * Capacity and grid size are separate numbers here: free space is counted from the capacity, while
 * the cells decide whether an item is accepted.
 */
using System.Numerics;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;
using static Stackyard.Game.Resources.ResourceInventorySystem;

namespace Stackyard.Game.Tests.Resources;

public sealed class StackGridTests : IDisposable
{
    readonly StackWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Start size, growth axis, capacity and expected size. The grid grows by whole slices: (2, 1,
    /// 2) has 4 cells in a layer, so a capacity of 10 needs 3 layers and gives 12 cells. Likewise
    /// (3, 1, 1) towards Z needs 3 rows of 3 to hold 7.
    /// </summary>
    public static TheoryData<Int3, GrowTypes, int, Int3> Growth => new()
    {
        { new Int3(1, 1, 1), GrowTypes.GrowTowardsY, 5, new Int3(1, 5, 1) },
        { new Int3(2, 1, 2), GrowTypes.GrowTowardsY, 10, new Int3(2, 3, 2) },
        { new Int3(1, 2, 2), GrowTypes.GrowTowardsX, 7, new Int3(2, 2, 2) },
        { new Int3(3, 1, 1), GrowTypes.GrowTowardsZ, 7, new Int3(3, 1, 3) },
        { new Int3(2, 2, 2), GrowTypes.GrowTowardsY, 3, new Int3(2, 2, 2) },   // already big enough
        { new Int3(1, 1, 1), GrowTypes.GrowTowardsY, 0, new Int3(1, 1, 1) },
        { new Int3(0, 1, 1), GrowTypes.GrowTowardsY, 3, new Int3(1, 3, 1) },   // a zero axis could never reach capacity
    };

    [Theory, MemberData(nameof(Growth))]
    public void Grid_grows_along_its_axis_until_it_holds_the_capacity(Int3 start, GrowTypes grow, int capacity, Int3 expected)
    {
        var stack = _world.Stack("Stack", start, capacity, grow);
        _world.Step();

        Assert.True(stack.initialized);
        Assert.Equal(expected, stack.inventorySize);
        // Free space equals the capacity even where rounding up to whole slices made more cells
        // than that.
        Assert.Equal(capacity, stack.AvailableSpace);
    }

    [Fact]
    public void Fifth_item_of_a_column_flies_to_four_cell_heights()
    {
        // Cells of this column are 0.3 apart in height, so the fifth item, at y index 4, belongs
        // at 4 * 0.3 = 1.2.
        var stack = _world.Stack("Column", new Int3(1, 1, 1), 5, spacing: new Vector3(1, 0.3f, 1));
        _world.Step();
        for (int i = 0; i < 5; i++) Assert.True(stack.AddToInventory(_world.Item(_world.Black), immediate: false));

        // The cell is taken when the flight begins, so ItemAt finds the item before it has
        // arrived.
        var fifth = stack.ItemAt(new Int3(0, 4, 0))!;
        Assert.NotEqual(1.2f, fifth.Transform.LocalPosition.Y, 3);   // still in flight
        _world.Land();

        Assert.Equal(new Vector3(0, 1.2f, 0), fifth.Transform.LocalPosition);
        Assert.Same(stack.resourceContainer, fifth.Transform.Parent);
        Assert.False(fifth.loose);
    }

    [Fact]
    public void Space_counts_against_capacity_while_the_cells_take_what_fits()
    {
        // Layers of 4 cells grow to 3 for a capacity of 10, which makes 12 cells. Ten items bring
        // the free space to 0, two more still find a cell, and the thirteenth is refused.
        var stack = _world.Stack("Shelf", new Int3(2, 1, 2), 10);
        _world.Step();
        _world.Fill(stack, StackWorld.Many(_world.Black, 10));

        Assert.Equal(0, stack.AvailableSpace);
        Assert.True(stack.AddToInventory(_world.Item(_world.Black), immediate: true));
        Assert.True(stack.AddToInventory(_world.Item(_world.Black), immediate: true));

        var refused = _world.Item(_world.White, new Vector3(7, 0, 7));
        Assert.False(stack.AddToInventory(refused, immediate: false));
        // A refused item must be left untouched: no parent, the same position and still loose.
        Assert.Null(refused.Transform.Parent);
        Assert.Equal(new Vector3(7, 0, 7), refused.Transform.Position);
        Assert.True(refused.loose);
        // Twelve items against a capacity of 10 give -2; the value is not clamped at zero, so
        // callers can meet a negative one.
        Assert.Equal(-2, stack.AvailableSpace);
    }

    /// <summary>
    /// In a 2 x 2 x 2 grid the index is y * 4 + x * 2 + z, so z runs fastest and y slowest. Index 6
    /// is 4 + 2 + 0, which is cell (1, 1, 0).
    /// </summary>
    public static TheoryData<int, Int3> FillOrder => new()
    {
        { 0, new Int3(0, 0, 0) }, { 1, new Int3(0, 0, 1) }, { 2, new Int3(1, 0, 0) }, { 3, new Int3(1, 0, 1) },
        { 4, new Int3(0, 1, 0) }, { 5, new Int3(0, 1, 1) }, { 6, new Int3(1, 1, 0) }, { 7, new Int3(1, 1, 1) },
    };

    [Theory, MemberData(nameof(FillOrder))]
    public void Items_fill_layers_then_rows_then_cells(int index, Int3 cell)
    {
        var stack = _world.Stack("Cube", new Int3(2, 2, 2), 8);
        _world.Step();
        var items = _world.Fill(stack, StackWorld.Many(_world.Black, 8));

        Assert.Same(items[index], stack.ItemAt(cell));
        Assert.Equal(stack.CellPosition(cell), items[index].Transform.LocalPosition);
        // GetAll returns the items in fill order, which here is also the order they were added in.
        Assert.Equal(items, stack.GetAll());
    }

    [Fact]
    public void Before_its_first_setup_a_stack_has_no_space_and_takes_nothing()
    {
        // No step follows, so setup has not run: the free space is 0 despite the capacity of 4,
        // and an add returns false rather than throwing.
        var stack = _world.Stack("Fresh", new Int3(1, 1, 1), 4);

        Assert.False(stack.initialized);
        Assert.Equal(0, stack.AvailableSpace);
        Assert.False(stack.AddToInventory(_world.Item(_world.Black), immediate: true));
        Assert.Empty(stack.GetAll());
    }

    [Fact]
    public void Lowering_capacity_keeps_the_grid_and_every_item()
    {
        var stack = _world.Stack("Shrinking", new Int3(1, 1, 1), 6);
        _world.Step();
        var items = _world.Fill(stack, StackWorld.Many(_world.White, 6));

        // The column already has 6 cells and setup doesn't shrink it. No item is dropped, and the
        // free space becomes 2 - 6 = -4.
        stack.Capacity = 2;
        stack.SetupInventory();

        Assert.Equal(new Int3(1, 6, 1), stack.inventorySize);
        Assert.Equal(items, stack.GetAll());
        Assert.Equal(-4, stack.AvailableSpace);
    }

    [Fact]
    public void Raising_capacity_rebuilds_the_grid_and_the_items_fly_into_it_in_order()
    {
        var stack = _world.Stack("Growing", new Int3(2, 1, 1), 2, GrowTypes.GrowTowardsZ, spacing: Vector3.One);
        _world.Step();
        var items = _world.Fill(stack, _world.Black, _world.White);   // (0,0,0) and (1,0,0)

        // Setting the capacity is followed by SetupInventory, which does the rebuild. The grid
        // goes from (2, 1, 1) to (2, 1, 2), and since z fills before x, the second item moves from
        // cell (1, 0, 0) to (0, 0, 1) while the order of the items stays the same.
        stack.Capacity = 4;
        stack.SetupInventory();
        _world.Land();

        Assert.Equal(new Int3(2, 1, 2), stack.inventorySize);
        Assert.Equal(items, stack.GetAll());
        Assert.Same(items[1], stack.ItemAt(new Int3(0, 0, 1)));
        Assert.Equal(new Vector3(0, 0, 1), items[1].Transform.LocalPosition);
        Assert.Equal(2, stack.AvailableSpace);
    }

    [Fact]
    public void Hidden_stack_hides_an_item_at_once_or_when_its_flight_lands()
    {
        var stack = _world.Stack("Vault", new Int3(1, 1, 1), 4);
        // Set before the first step, so the stack is already hidden when it sets itself up.
        stack.hideInventory = true;
        _world.Step();
        var placed = _world.Item(_world.Diamond);
        var flying = _world.Item(_world.Diamond);

        stack.AddToInventory(placed, immediate: true);
        stack.AddToInventory(flying, immediate: false);

        Assert.False(placed.SceneObject.ActiveSelf);
        // An item in flight stays visible until it arrives; hiding it is part of the flight's
        // completion.
        Assert.True(flying.SceneObject.ActiveSelf);
        _world.Land();
        Assert.False(flying.SceneObject.ActiveSelf);
        Assert.Equal(2, stack.GetAmount(_world.Diamond));
    }

    [Fact]
    public void A_new_flight_replaces_the_old_one_without_its_completion()
    {
        // The vault hides items when they land, which makes a leftover completion visible: if the
        // first flight still finished, the item would end up inactive inside the open stack.
        var vault = _world.Stack("Vault", new Int3(1, 1, 1), 2);
        vault.hideInventory = true;
        var open = _world.Stack("Open", new Int3(1, 1, 1), 2, position: new Vector3(3, 0, 0));
        _world.Step();
        var item = _world.Item(_world.Black);

        vault.AddToInventory(item, immediate: false);
        // Only a few steps, so the first flight is still under way when the item changes stacks.
        _world.Step(5);
        vault.ResetInventory();
        open.AddToInventory(item, immediate: false);
        _world.Land();

        Assert.True(item.SceneObject.ActiveSelf);
        Assert.Same(open.resourceContainer, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
    }

    [Fact]
    public void Placing_at_once_ends_a_flight_that_is_still_under_way()
    {
        // The black item takes the bottom cell, so the white one is sent to height 1. If that
        // flight outlived the immediate placement, Land would carry the item away from the zero
        // position checked at the end.
        var first = _world.Stack("First", new Int3(1, 1, 1), 2, spacing: Vector3.One);
        var second = _world.Stack("Second", new Int3(1, 1, 1), 2, position: new Vector3(4, 0, 0));
        _world.Step();
        _world.Fill(first, _world.Black);
        var item = _world.Item(_world.White);

        first.AddToInventory(item, immediate: false);   // flying to height 1
        _world.Step(3);
        first.ResetInventory();
        second.AddToInventory(item, immediate: true);
        _world.Land();

        Assert.Same(second.resourceContainer, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
    }

    [Fact]
    public void A_stack_without_a_container_holds_its_items_itself_and_says_so()
    {
        var stack = _world.Stack("Bare", new Int3(1, 1, 1), 2);
        // Cleared before the first step. Without a container the stack parents items to its own
        // transform and logs a warning, so a forgotten reference shows up in the log while the
        // stack keeps working.
        stack.resourceContainer = null;
        _world.Step();

        var item = _world.Fill(stack, _world.Black)[0];

        Assert.Same(stack.Transform, item.Transform.Parent);
        Assert.True(_world.Host.Logs.Contains("has no resource container", Stackyard.Engine.Core.LogLevel.Warning));
    }

    [Fact]
    public void The_same_item_is_never_held_in_two_cells()
    {
        var stack = _world.Stack("Stack", new Int3(1, 1, 1), 3);
        _world.Step();
        var item = _world.Fill(stack, _world.Black)[0];

        // Adding an item the stack already holds returns false and takes no second cell, so the
        // free space stays at 3 - 1 = 2.
        Assert.False(stack.AddToInventory(item, immediate: false));
        Assert.Single(stack.GetAll());
        Assert.Equal(2, stack.AvailableSpace);
    }

    [Fact]
    public void Kinds_match_by_name_and_a_destroyed_item_frees_its_cell()
    {
        var stack = _world.Stack("Stack", new Int3(1, 1, 1), 3);
        _world.Step();
        // Mixes the kind looked up by name with the world's own black kind; both must count as the
        // same. An unknown kind and null both give an amount of 0.
        var items = _world.Fill(stack, StackWorld.Kind("Black"), _world.Black, _world.White);

        Assert.Equal(2, stack.GetAmount(StackWorld.Kind("Black")));
        Assert.Equal(0, stack.GetAmount(StackWorld.Kind("Gold")));
        Assert.Equal(0, stack.GetAmount(null));

        // DestroyImmediate takes effect without a step, so the counts are read straight away: one
        // black item is left, and with the white one 3 - 2 = 1 cell is free.
        Stackyard.Engine.Core.SceneObject.DestroyImmediate(items[0].SceneObject);
        Assert.Equal(1, stack.GetAmount(_world.Black));
        Assert.Equal(1, stack.AvailableSpace);
    }

    [Fact]
    public void Purge_destroys_every_held_item_mid_flight_and_empties_the_grid()
    {
        var stack = _world.Stack("Site", new Int3(1, 1, 1), 3);
        _world.Step();
        var items = new[] { _world.Item(_world.Black), _world.Item(_world.White) };
        foreach (var item in items) stack.AddToInventory(item, immediate: false);
        // Stops the flights part way, so the purge has to deal with items that have not reached
        // their cells.
        _world.Step(3);

        stack.PurgeInventory();
        // The destroyed state is checked after a step, not directly after the purge.
        _world.Step();

        Assert.All(items, i => Assert.True(i.SceneObject.IsDestroyed));
        Assert.Empty(stack.GetAll());
        Assert.Equal(3, stack.AvailableSpace);
    }
}
