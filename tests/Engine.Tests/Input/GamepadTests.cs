/*
 * Feeds gamepad state into the input of a headless host and reads it back after a Step, as a game
 * would see it in that frame. One test follows the left stick into FloatingJoystick, the other a
 * button through press, hold and release.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Input;

public class GamepadTests
{
    /// <summary>
    /// The last case fits a dead zone of 0.2 with the rest stretched to the full range: (0.6 - 0.2)
    /// / (1 - 0.2) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]       // resting stick: inside the dead zone
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]     // rescaled past the dead zone
    public void TheLeftStickSteersTheJoystickLikeTheKeys(float x, float y, float ex, float ey)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject(host.Runtime, "Stick");
        var stick = o.AddComponent<FloatingJoystick>();

        host.Runtime.Input.FeedGamepadLeftStick(new Vector2(x, y));
        host.Step();

        Assert.Equal(ex, stick.Direction.X, 3);
        Assert.Equal(ey, stick.Direction.Y, 3);
    }

    [Fact]
    public void ButtonsAreHeldPressedAndReleasedAndLosingFocusLetsGo()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;

        input.FeedGamepadButton(GamepadButton.South, true);
        input.FeedGamepadLeftStick(Vector2.UnitY);
        host.Step();
        Assert.True(input.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(input.GetGamepadButton(GamepadButton.South));
        // Nothing new is fed, so the button is still held, but its press belongs to the frame
        // before.
        host.Step();
        Assert.False(input.GetGamepadButtonDown(GamepadButton.South));

        input.ReleaseAll();
        host.Step();
        Assert.True(input.GetGamepadButtonUp(GamepadButton.South));
        Assert.Equal(Vector2.Zero, input.GamepadLeftStick);
    }
}
