/*
 * Checks the table that ties each action to a key and a gamepad button: binding with a swap, the
 * text form and its errors, and the effect on steering. The first three tests use InputBindings
 * alone. The last one changes the bindings of a running host, feeds keys and steps before it reads
 * the direction.
 */
using System.Numerics;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Input;

namespace Stackyard.Engine.Tests.Input;

public sealed class InputBindingsTests
{
    [Fact]
    public void A_key_another_action_has_is_swapped_not_lost()
    {
        var b = new InputBindings();
        // Map starts on M and EnterExit on E. Map takes E, so EnterExit gets M in exchange and no
        // action is left without a key.
        b.Bind(InputAction.Map, Key.E);
        Assert.Equal(Key.E, b.KeyOf(InputAction.Map));
        Assert.Equal(Key.M, b.KeyOf(InputAction.EnterExit));
        b.Bind(InputAction.Pause, GamepadButton.North);
        Assert.Equal(GamepadButton.North, b.ButtonOf(InputAction.Pause));
        Assert.Equal(GamepadButton.Start, b.ButtonOf(InputAction.EnterExit));
        // Every key is still somewhere: nine actions, nine different keys.
        Assert.Equal(InputBindings.ActionCount, Enum.GetValues<InputAction>().Select(b.KeyOf).Distinct().Count());
    }

    [Fact]
    public void The_text_form_reads_back_and_the_defaults_come_back_with_one_call()
    {
        var b = new InputBindings();
        b.Bind(InputAction.MoveUp, Key.I);
        b.Bind(InputAction.Screenshot, GamepadButton.West);
        var copy = new InputBindings();
        var problems = new List<string>();
        copy.ReadKeys(b.KeysToText(), problems);
        copy.ReadButtons(b.ButtonsToText(), problems);
        Assert.Empty(problems);
        Assert.Equal(Key.I, copy.KeyOf(InputAction.MoveUp));
        Assert.Equal(GamepadButton.West, copy.ButtonOf(InputAction.Screenshot));

        copy.ResetToDefaults();
        Assert.True(copy.IsDefault);
        Assert.Equal(Key.W, copy.KeyOf(InputAction.MoveUp));
    }

    /// <summary>
    /// The four cases are an action that does not exist, a key that does not exist, an entry
    /// without an equals sign, and a bare number, which .NET's enum parsing would accept as a key
    /// if nothing stopped it.
    /// </summary>
    [Theory]
    [InlineData("Jump=K", "Jump=K")]
    [InlineData("Map=Keypad9", "Map=Keypad9")]
    [InlineData("Map", "Map")]
    [InlineData("Map=42", "Map=42")]
    public void Entries_that_do_not_read_are_named_and_leave_the_default(string text, string problem)
    {
        var b = new InputBindings();
        var problems = new List<string>();
        // A good entry follows the bad one to show that reading goes on after a problem.
        b.ReadKeys(text + ",Pause=P", problems);
        Assert.Equal(new[] { problem }, problems);
        Assert.Equal(Key.M, b.KeyOf(InputAction.Map));
        Assert.Equal(Key.P, b.KeyOf(InputAction.Pause));
    }

    [Fact]
    public void The_move_keys_steer_and_an_arrow_given_to_another_action_no_longer_does()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.Bindings.Bind(InputAction.MoveUp, Key.I);
        input.FeedKey(Key.I, true);
        host.Step();
        Assert.Equal(new Vector2(0, 1), FloatingJoystick.KeyboardDirection(input));
        input.FeedKey(Key.I, false);
        // The arrow was never bound here, yet it steers as well: arrows work beside the MoveUp key
        // as long as no action has claimed them.
        input.FeedKey(Key.Up, true);
        host.Step();
        Assert.Equal(new Vector2(0, 1), FloatingJoystick.KeyboardDirection(input));

        // The arrow is still held down. From the next step the same key press counts for Map and
        // no longer for moving.
        input.Bindings.Bind(InputAction.Map, Key.Up);
        host.Step();
        Assert.Equal(Vector2.Zero, FloatingJoystick.KeyboardDirection(input));
        Assert.True(input.GetAction(InputAction.Map));
        input.FeedKey(Key.W, true);
        host.Step();
        Assert.Equal(Vector2.Zero, FloatingJoystick.KeyboardDirection(input));   // W left MoveUp when I took it
    }
}
