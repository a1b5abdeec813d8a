/*
 * Checks how raw pointer, key and touch feeds become the state that game code reads each frame.
 * The tests feed input between frames, call host.Step() to run a frame, and then read the state
 * for that frame. Pressed and released are edges that show for one frame, while held lasts until a
 * release is fed.
 */
using System.Numerics;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Input;

namespace Stackyard.Engine.Tests.Input;

public class InputStateTests
{
    // Feeds between frames, then the states seen in the frames that follow.
    [Theory]
    [InlineData("down", true, true, false)]
    [InlineData("down,up", false, true, true)]      // a quick tap between two frames is not lost
    [InlineData("down,up,down", true, true, true)]
    [InlineData("", false, false, false)]
    public void FeedBecomesThisFramesState(string feed, bool held, bool pressed, bool released)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        // Removing empty entries turns "" into no feed at all. Otherwise it would give one empty
        // step, which would be fed as a release.
        foreach (var step in feed.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            input.FeedPointer(new Vector2(10, 20), step == "down");
            input.FeedKey(Key.Space, step == "down");
        }

        host.Step();

        // Pointer and key must agree on all three flags. For "down,up" the frame ends with nothing
        // held but reports both a press and a release.
        Assert.Equal((held, pressed, released), (input.PointerHeld, input.PointerPressed, input.PointerReleased));
        Assert.Equal((held, pressed, released), (input.GetKey(Key.Space), input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space)));
    }

    [Fact]
    public void PressShowsForOneFrameAndHoldLasts()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.FeedKey(Key.W, true);

        host.Step();
        Assert.True(input.GetKeyDown(Key.W));
        host.Step();
        Assert.False(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W));

        input.FeedKey(Key.W, false);
        host.Step();
        Assert.True(input.GetKeyUp(Key.W));
        Assert.False(input.GetKey(Key.W));
    }

    [Fact]
    public void PointerPositionAndDeltaAreInScreenPixelsYUp()
    {
        using var host = new HeadlessHost(screenWidth: 800, screenHeight: 600);
        var input = host.Runtime.Input;
        // This first position is the base from which the next frame's delta is measured.
        input.FeedPointer(new Vector2(100, 100), false);
        host.Step();

        input.FeedPointerFromTopLeft(new Vector2(150, 100), true);
        host.Step();

        // The feed counts y from the top, so it is flipped by the screen height: 600 - 100 = 500.
        // The delta from (100, 100) is then (50, 400).
        Assert.Equal(new Vector2(150, 500), input.PointerPosition);
        Assert.Equal(new Vector2(50, 400), input.PointerDelta);
    }

    [Fact]
    public void TouchesGoThroughTheirPhasesAndEndedOnesAreDropped()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        var phases = new List<TouchPhase>();

        // The finger's id is 3, but GetTouch takes an index into the current touches, hence 0
        // below.
        input.FeedTouch(3, new Vector2(10, 10), true);
        host.Step(); phases.Add(input.GetTouch(0).Phase);
        // Nothing is fed before this frame, so the finger that is still down becomes Stationary.
        host.Step(); phases.Add(input.GetTouch(0).Phase);
        input.FeedTouch(3, new Vector2(30, 10), true);
        host.Step(); phases.Add(input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(20, 0), input.GetTouch(0).Delta);
        input.FeedTouch(3, new Vector2(30, 10), false);
        // An ended touch can still be read for this one frame, and the step after it removes the
        // touch.
        host.Step(); phases.Add(input.GetTouch(0).Phase);
        host.Step();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void ReleaseAllLetsGoOfEverythingHeld()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.FeedKey(Key.LeftShift, true);
        input.FeedPointer(Vector2.Zero, true);
        host.Step();

        // The release reaches readers as an ordinary key-up and pointer release in the next frame.
        input.ReleaseAll();
        host.Step();

        Assert.False(input.GetKey(Key.LeftShift));
        Assert.True(input.GetKeyUp(Key.LeftShift));
        Assert.True(input.PointerReleased);
    }

    [Fact]
    public void BadFeedIsLoggedAndIgnored()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.FeedPointer(new Vector2(5, 5), false);
        input.FeedKey((Key)9999, true);
        // The whole position is refused, not just the NaN part, so (5, 5) from the earlier feed
        // must remain.
        input.FeedPointerPosition(new Vector2(float.NaN, 1));
        host.Step();

        Assert.Equal(new Vector2(5, 5), input.PointerPosition);
        Assert.False(input.GetKey((Key)9999));
        Assert.True(host.Logs.Contains("unknown key"));
        Assert.True(host.Logs.Contains("not a number"));
    }
}
