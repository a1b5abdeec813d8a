using System.Numerics;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;
using Stackyard.Game.Rails;

namespace Stackyard.Game.Tests.Resources;

public sealed class RelocationOrderTests : IDisposable
{
    readonly StackWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_newest_item_leaves_first_walking_the_grid_backwards()
    {
        var cube = _world.Stack("Cube", new Int3(2, 2, 2), 8);
        var other = _world.Stack("Other", new Int3(1, 1, 1), 8);
        _world.Step();
        var items = _world.Fill(cube, StackWorld.Many(_world.Black, 8));

        Assert.Same(items[7], cube.RelocateResource(_world.Black, other, rearrange: false));
        Assert.Same(items[6], cube.RelocateResource(_world.Black, other, rearrange: false));
        Assert.Null(cube.ItemAt(new Int3(1, 1, 1)));
        Assert.Equal(new[] { items[7], items[6] }, other.GetAll());
    }

    [Fact]
    public void Taking_the_middle_kind_lets_the_last_item_fly_down_into_the_gap()
    {
        var stack = _world.Stack("Stack", new Int3(1, 1, 1), 3, spacing: Vector3.One);
        var other = _world.Stack("Other", new Int3(1, 1, 1), 3, position: new Vector3(5, 0, 0));
        _world.Step();
        var items = _world.Fill(stack, _world.Black, _world.White, _world.Black);

        var moved = stack.RelocateResource(_world.White, other, rearrange: true);
        _world.Land();

        Assert.Same(items[1], moved);
        Assert.Same(items[1], other.ItemAt(new Int3(0, 0, 0)));
        Assert.Equal(new[] { items[0], items[2] }, stack.GetAll());
        Assert.Same(items[2], stack.ItemAt(new Int3(0, 1, 0)));
        Assert.Equal(new Vector3(0, 1, 0), items[2].Transform.LocalPosition);
    }

    [Fact]
    public void A_full_receiver_refuses_every_match_and_the_source_is_unchanged()
    {
        var stack = _world.Stack("Stack", new Int3(1, 1, 1), 3);
        var player = _world.Player(capacity: 1);
        _world.Step();
        var items = _world.Fill(stack, _world.Black, _world.Black);
        _world.Fill(player, _world.White);

        Assert.Null(stack.RelocateResource(_world.Black, player, rearrange: false));
        Assert.Equal(items, stack.GetAll());
        Assert.All(items, i => Assert.Same(stack.resourceContainer, i.Transform.Parent));
        // The player is offered each black item in turn and hears each offer.
        Assert.Equal(2, _world.CountOneShots(SoundType.COLLECT));
    }

    [Fact]
    public void Without_a_receiver_the_item_is_taken_but_stays_where_it_is()
    {
        var stack = _world.Stack("Shop", new Int3(1, 1, 1), 3);
        _world.Step();
        var items = _world.Fill(stack, _world.Black, _world.White);

        var taken = stack.RelocateResource(_world.White, null, rearrange: true);

        Assert.Same(items[1], taken);
        Assert.Same(stack.resourceContainer, taken!.Transform.Parent);
        Assert.Equal(new[] { items[0] }, stack.GetAll());
    }

    [Fact]
    public void No_matching_kind_yields_none_yet_still_rearranges()
    {
        var stack = _world.Stack("Stack", new Int3(1, 1, 1), 3, spacing: Vector3.One);
        _world.Step();
        var items = _world.Fill(stack, _world.Black, _world.White, _world.Black);
        stack.RelocateResource(_world.White, null, rearrange: false);   // leaves a gap at height 1

        Assert.Null(stack.RelocateResource(_world.Diamond, null, rearrange: true));
        Assert.Null(stack.RelocateResource(null, null, rearrange: true));
        _world.Land();

        Assert.Same(items[2], stack.ItemAt(new Int3(0, 1, 0)));
        Assert.Equal(new Vector3(0, 1, 0), items[2].Transform.LocalPosition);
        Assert.Contains(_world.Host.Logs.Entries, e => e.Message.Contains("no kind"));
    }

    [Fact]
    public void Only_a_player_receiver_hears_the_collect_sound()
    {
        var stack = _world.Stack("Mine", new Int3(1, 1, 1), 4);
        var wagon = _world.Stack("Wagon", new Int3(1, 1, 1), 4);
        var player = _world.Player();
        _world.Step();
        _world.Fill(stack, _world.Black, _world.Black);

        stack.RelocateResource(_world.Black, wagon, rearrange: true);
        Assert.Equal(0, _world.CountOneShots(SoundType.COLLECT));
        stack.RelocateResource(_world.Black, player, rearrange: true);
        Assert.Equal(1, _world.CountOneShots(SoundType.COLLECT));
    }
}
