/*
 * Checks the two kinds of load text by changing a stack, stepping the host and reading the label.
 * The hand counter tests start a game and create the player before, after or while the counter is
 * hidden, since the counter has to find the player by itself. The stack label tests build a shelf,
 * its container and a displayer bound directly to the stack. The labels change only as frames run,
 * so each change is followed by at least one step before the text is read.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Hud;

/// <summary>The hand counter (the player's load against its capacity) and the fill labels of stacks.</summary>
public sealed class LoadDisplayTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    static Text Label(Runtime runtime, string name) => new SceneObject(runtime, name).AddComponent<Text>();

    [Fact]
    public void The_hand_counter_waits_for_the_player_then_reads_carried_against_capacity()
    {
        PlayerHandUI hand = null!;
        // The callback assigns the counter while the game is being started, so the variable is
        // usable only after StartGame returns.
        _game.StartGame(_ =>
        {
            hand = new SceneObject(_game.Runtime, "Hand").AddComponent<PlayerHandUI>();
            hand.amountText = Label(_game.Runtime, "Hand Amount");
        });
        _game.Host.Step(5);
        // Five steps without a player must leave the text empty, not "0/0".
        Assert.Equal("", hand.amountText!.text);

        var player = TestPlayer.Create(_game.Runtime, capacity: 20);
        _game.Host.Step();
        Assert.Equal("0/20", hand.amountText.text);

        // Four black and two white items: the hand shows the sum over the kinds, 6.
        TestPlayer.Carry(player.GetComponent<ResourceInventorySystem>()!,
            _game.Black, _game.Black, _game.White, _game.Black, _game.White, _game.Black);
        _game.Host.Step(3);

        Assert.Equal("6/20", hand.amountText.text);
    }

    [Fact]
    public void A_hand_counter_hidden_before_the_player_came_waits_for_it_again_once_shown()
    {
        PlayerHandUI hand = null!;
        _game.StartGame(_ =>
        {
            hand = new SceneObject(_game.Runtime, "Hand").AddComponent<PlayerHandUI>();
            hand.amountText = Label(_game.Runtime, "Hand Amount");
        });
        _game.Host.Step(2);
        // Hidden before any player exists, the counter must not fill its text when one appears,
        // and must take up the search again when shown.
        hand.SceneObject.SetActive(false);
        TestPlayer.Create(_game.Runtime, capacity: 20);
        _game.Host.Step(3);
        Assert.Equal("", hand.amountText!.text);

        hand.SceneObject.SetActive(true);
        _game.Host.Step();
        Assert.Equal("0/20", hand.amountText.text);
    }

    [Fact]
    public void The_hand_counter_follows_a_larger_stack()
    {
        PlayerHandUI hand = null!;
        ResourceInventorySystem stack = null!;
        _game.StartGame(_ =>
        {
            stack = TestPlayer.Create(_game.Runtime, capacity: 10).GetComponent<ResourceInventorySystem>()!;
            hand = new SceneObject(_game.Runtime, "Hand").AddComponent<PlayerHandUI>();
            hand.amountText = Label(_game.Runtime, "Hand Amount");
        });
        _game.Host.Step(3);
        TestPlayer.Carry(stack, _game.Diamond);
        _game.Host.Step(3);
        Assert.Equal("1/10", hand.amountText!.text);

        // The new capacity is followed by SetupInventory, and the diamond already carried must
        // survive it: "1/10" becomes "1/20", not "0/20".
        stack.Capacity = 20;
        stack.SetupInventory();
        _game.Host.Step(3);

        Assert.Equal("1/20", hand.amountText.text);
    }

    /// <summary>
    /// A full stack shows the word in place of the numbers, even at a capacity of one; an empty one
    /// still shows "0/10".
    /// </summary>
    [Theory]
    [InlineData(10, 10, "FULL")]
    [InlineData(10, 3, "3/10")]
    [InlineData(10, 0, "0/10")]
    [InlineData(1, 1, "FULL")]
    public void A_stack_label_shows_held_against_capacity_or_full(int capacity, int held, string shown)
    {
        var (stack, label) = StackWithLabel(capacity);
        _game.Host.Step();
        TestPlayer.Carry(stack, TestPlayer.Many(_game.White, held));
        _game.Host.Step();

        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void A_stack_label_follows_the_stack_and_reads_full_before_its_grid_exists()
    {
        var (stack, label) = StackWithLabel(4);
        // Disabling the stack before the first step keeps its set-up from running, the only state
        // here in which a label reads "FULL" with nothing held.
        stack.Enabled = false; // no grid yet
        _game.Host.Step();
        Assert.Equal("FULL", label.text);

        stack.Enabled = true;
        _game.Host.Step();
        Assert.Equal("0/4", label.text);
        TestPlayer.Carry(stack, _game.Black, _game.Black);
        _game.Host.Step();
        Assert.Equal("2/4", label.text);
        // With null as the target the item goes to no other stack; one black item leaves and the
        // count drops from 2 to 1.
        stack.RelocateResource(_game.Black, null, rearrange: true);
        _game.Host.Step();
        Assert.Equal("1/4", label.text);
    }

    [Fact]
    public void A_stack_label_without_its_stack_says_so_once()
    {
        var label = Label(_game.Runtime, "Amount");
        var displayer = new SceneObject(_game.Runtime, "Shelf Label").AddComponent<InventoryDisplayer>();
        displayer.amount = label;

        _game.Host.Step(3);

        Assert.Equal("", label.text);
        // Three steps pass without a stack, yet the warning may be logged once only, not once a
        // frame.
        Assert.Equal(1, _game.Logs.Count("no stack (inventory)", LogLevel.Warning));
    }

    (ResourceInventorySystem stack, Text label) StackWithLabel(int capacity)
    {
        var shelf = new SceneObject(_game.Runtime, "Shelf");
        var container = new SceneObject(_game.Runtime, "Shelf Container");
        container.Transform.SetParent(shelf.Transform, worldPositionStays: false);
        var stack = shelf.AddComponent<ResourceInventorySystem>();
        // The size stays 2 x 1 x 2 while the tests vary the capacity, so a label such as "3/10"
        // must take its second number from Capacity.
        stack.inventorySize = new Int3(2, 1, 2);
        stack.Capacity = capacity;
        stack.resourceContainer = container.Transform;
        var label = Label(_game.Runtime, "Shelf Amount");
        var displayer = new SceneObject(_game.Runtime, "Shelf Label").AddComponent<InventoryDisplayer>();
        displayer.inventory = stack;
        displayer.amount = label;
        return (stack, label);
    }
}
