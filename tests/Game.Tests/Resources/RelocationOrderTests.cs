/*
 * Pins down how RelocateResource on a stack picks an item, hands it to a receiver and closes the
 * gap it leaves. The search runs from the newest item to the oldest; the receiver may be another
 * stack, a player or null, and the rearrange flag decides whether the items above the freed cell
 * step down. Cell contents change at the call while the items' transforms are still flying, so
 * tests that compare positions call Land first. The last test drives the same transfers through a
 * ResourceRelocator and measures their allocations.
 */
using System.Numerics;
using Stackyard.Engine.Core;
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

        // With rearrange off nothing moves into a freed cell. Eight items fill the 2 by 2 by 2
        // grid, so items[7] sits in the last cell, (1, 1, 1), which must be empty afterwards.
        Assert.Same(items[7], cube.RelocateResource(_world.Black, other, rearrange: false));
        Assert.Same(items[6], cube.RelocateResource(_world.Black, other, rearrange: false));
        Assert.Null(cube.ItemAt(new Int3(1, 1, 1)));
        Assert.Equal(new[] { items[7], items[6] }, other.GetAll());
    }

    [Fact]
    public void Taking_the_middle_kind_lets_the_last_item_fly_down_into_the_gap()
    {
        // A spacing of one makes the local height equal the cell's y index, so cell (0, 1, 0) is
        // expected at (0, 1, 0).
        var stack = _world.Stack("Stack", new Int3(1, 1, 1), 3, spacing: Vector3.One);
        var other = _world.Stack("Other", new Int3(1, 1, 1), 3, position: new Vector3(5, 0, 0));
        _world.Step();
        var items = _world.Fill(stack, _world.Black, _world.White, _world.Black);

        // Bottom up the stack is black, white, black. Taking the white frees height 1, and the
        // black from height 2 comes down to it.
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
        // One white fills the player's single place, so both blacks are refused and the search
        // runs through to the end.
        _world.Fill(player, _world.White);

        Assert.Null(stack.RelocateResource(_world.Black, player, rearrange: false));
        Assert.Equal(items, stack.GetAll());
        // The parent is checked as well as the list: a refused offer must not leave an item
        // attached to the player.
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

        // A null receiver is allowed: the item drops out of the stack's list but keeps its parent
        // and is returned, so the caller must decide what becomes of it.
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

        // Neither call finds an item, so both return null, yet the gap at height 1 must be closed
        // by the time the flights land. Passing null as the kind is tolerated and logged instead
        // of throwing.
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

        // The wagon goes first so that a count of zero shows its transfer was silent; the player's
        // transfer then brings the count to one.
        stack.RelocateResource(_world.Black, wagon, rearrange: true);
        Assert.Equal(0, _world.CountOneShots(SoundType.COLLECT));
        stack.RelocateResource(_world.Black, player, rearrange: true);
        Assert.Equal(1, _world.CountOneShots(SoundType.COLLECT));
    }

    // The stack's kinds bottom up, the kind taken, the cell it frees, and what is left bottom up.
    [Theory]
    [InlineData("BBWBWW", "W", 5, "BBWBW")]   // the top item: nothing else moves
    [InlineData("BBWBWW", "B", 3, "BBWWW")]   // the two whites above it step down one cell each
    [InlineData("WBBDBB", "W", 0, "BBDBB")]   // the bottom item: everything above it steps down
    public void A_transfer_flies_only_the_items_above_the_cell_it_freed(string kinds, string taken, int freed, string left)
    {
        // One column with unit spacing makes an item's index its height. In "BBWBWW", taking B
        // finds the highest black at 3, so the whites at 4 and 5 drop to 3 and 4 and leave
        // "BBWWW".
        var stack = _world.Stack("Stack", new Int3(1, 1, 1), kinds.Length, spacing: Vector3.One);
        var other = _world.Stack("Other", new Int3(1, 1, 1), kinds.Length, position: new Vector3(5, 0, 0));
        _world.Step();
        var items = _world.Fill(stack, kinds.Select(KindOf).ToArray());

        var moved = stack.RelocateResource(KindOf(taken[0]), other, rearrange: true);

        Assert.Same(items[freed], moved);
        // This has to run before Land, while the flights are still on: items above the freed cell
        // must be tweening and items below it must not. The moved item is skipped, as its flight
        // belongs to the other stack.
        for (int i = 0; i < items.Count; i++)
            if (i != freed) Assert.Equal(i > freed, Stackyard.Engine.Tweens.Tween.IsTweening(items[i].Transform));
        _world.Land();
        var rest = stack.GetAll();
        // The first letters B, W and D tell the three kinds apart, so the remaining stack can be
        // compared as a string.
        Assert.Equal(left, string.Concat(rest.Select(r => r.KindName[0])));
        Assert.Equal(items.Where((_, i) => i != freed), rest);
        for (int i = 0; i < rest.Count; i++)
        {
            Assert.Same(rest[i], stack.ItemAt(new Int3(0, i, 0)));
            Assert.Equal(new Vector3(0, i, 0), rest[i].Transform.LocalPosition);
        }
        // Once the rest has stepped down, the cell just above the new top must be empty, or the
        // old top item would still be recorded there.
        Assert.Null(stack.ItemAt(new Int3(0, rest.Count, 0)));
    }

    [Fact]
    public void Transfers_between_stacks_allocate_nothing_once_running()
    {
        // The recording audio backend keeps every sound it is asked for; the silent one is the game's own.
        _world.Runtime.Audio.SetBackend(new Stackyard.Engine.Audio.SilentAudioBackend());
        // A long run's haptic record is full: it drops its oldest request for each new one.
        for (int i = 0; i < Stackyard.Engine.Platform.Haptics.MaxRecorded; i++) _world.Runtime.Haptics.Play(Stackyard.Engine.Platform.HapticPattern.Light);
        var zone = new SceneObject(_world.Runtime, "Zone").AddComponent<ResourceRelocator>();
        zone.Resource = _world.Black;
        var building = _world.Stack("Building", new Int3(2, 1, 2), 24);
        // Turned on so that the haptic request is part of the measured transfer too.
        building.vibrateOnChange = true;
        var player = _world.Player(capacity: 24);
        _world.Step();
        // Whites between the blacks: every transfer out of either stack leaves a gap to close.
        _world.Fill(building, Enumerable.Range(0, 24).Select(i => i % 3 == 2 ? _world.White : _world.Black).ToArray());

        // Sends sixteen blacks from the building to the player and back, and returns the bytes
        // allocated by those 32 calls. Of the 24 items, every third is white, which leaves exactly
        // sixteen blacks, so each call has one to move.
        long Round()
        {
            long bytes = 0;
            for (int i = 0; i < 16; i++)
            {
                // The counter is read right around the call, so what stepping and landing allocate
                // is not charged to the transfer.
                long before = GC.GetAllocatedBytesForCurrentThread();
                zone.RelocateResource(building, player);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                _world.Step(3);
            }
            _world.Land();
            for (int i = 0; i < 16; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                zone.RelocateResource(player, building);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                _world.Step(3);
            }
            _world.Land();
            return bytes;
        }

        Round();   // the first flights fill the tween pool and the sound's voices
        // All the blacks must be back, or the next round would start from a different state and
        // some of its calls would move nothing.
        Assert.Equal(16, building.GetAmount(_world.Black));
        // A transfer that allocates does so in every round; the runtime's own first-use work only once.
        long fewest = long.MaxValue;
        // Takes the lowest of up to three rounds and stops early at zero. Rounds of 640 and then 0
        // bytes pass, while a transfer that costs 24 bytes each time gives at least 768 in every
        // round and fails.
        for (int round = 0; round < 3 && fewest > 0; round++) fewest = Math.Min(fewest, Round());
        Assert.Equal(0, fewest);
        Assert.Equal(24, building.Count);
    }

    /// <summary>
    /// Every letter other than B and W becomes a diamond, so a mistyped letter in the test data
    /// would not be reported.
    /// </summary>
    ResourceConfig KindOf(char c) => c switch { 'B' => _world.Black, 'W' => _world.White, _ => _world.Diamond };
}
