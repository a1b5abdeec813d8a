/*
 * Checks how pointer gestures and clicks made by code turn into onClick calls. A test places
 * buttons in its own UiFixture, counts calls in a listener or a component, then drives input
 * through Pointer, Tap or Ui.Click. Pointer takes a position and whether the pointer is down, so a
 * gesture is a series of calls whose order matters. The fixture is disposed when the test ends,
 * and the shared points A and B are read-only.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Ui;

public class ButtonClickTests
{
    /// <summary>
    /// A 100 x 60 button centred here spans x 150 to 250 and one at B spans 750 to 850, so a
    /// pointer at one point is well clear of a button at the other.
    /// </summary>
    static readonly Vector2 A = new(200, 250);
    static readonly Vector2 B = new(800, 250);

    [Theory]
    [InlineData("press and release on it", 1)]
    [InlineData("release elsewhere", 0)]
    [InlineData("slide off and back", 1)]
    [InlineData("tap within one frame", 1)]
    public void ClickIsPressAndReleaseOnTheSameButton(string gesture, int clicks)
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("Ok", A, new Vector2(100, 60));
        int count = 0;
        button.onClick.AddListener(() => count++);

        // Each InlineData name needs a case here; without one no gesture runs and the count stays
        // 0.
        switch (gesture)
        {
            case "press and release on it":
                f.Pointer(A, true);
                Assert.True(button.IsPressed);
                f.Pointer(A, false);
                break;
            case "release elsewhere":
                f.Pointer(A, true);
                // The pointer is still down but has left the button, so the pressed state must
                // drop before any release.
                f.Pointer(B, true);
                Assert.False(button.IsPressed);
                f.Pointer(B, false);
                break;
            case "slide off and back":
                f.Pointer(A, true);
                f.Pointer(B, true);
                // Coming back while still held restores the press, so the release below makes one
                // click.
                f.Pointer(A, true);
                f.Pointer(A, false);
                break;
            case "tap within one frame":
                f.Tap(A);
                break;
        }

        Assert.Equal(clicks, count);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void PressOnOneButtonAndReleaseOnAnotherClicksNeither()
    {
        using var f = new UiFixture();
        var a = f.ButtonAt("A", A, new Vector2(100, 60));
        var b = f.ButtonAt("B", B, new Vector2(100, 60));
        int count = 0;
        a.onClick.AddListener(() => count++);
        b.onClick.AddListener(() => count++);

        f.Pointer(A, true);
        f.Pointer(B, true);
        // The release lands on B but the press began on A, so neither button has both halves of a
        // click.
        f.Pointer(B, false);

        Assert.Equal(0, count);
    }

    [Fact]
    public void NotInteractableButtonIgnoresClicksButStillBlocks()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("Buy", A, new Vector2(100, 60));
        button.interactable = false;
        int count = 0;
        button.onClick.AddListener(() => count++);

        f.Tap(A);

        Assert.Equal(0, count);
        // Click reports a refusal by returning false. The hit test still finds the button's image,
        // which is how a disabled button keeps presses from what lies beneath it.
        Assert.False(f.Ui.Click(button));
        Assert.Same(button.GetComponent<Image>(), f.Ui.HitTest(A));
        Assert.Contains(f.Host.Logs.Entries, e => e.Message.Contains("not interactable"));
    }

    [Fact]
    public void ClickByCodeGoesThroughTheHitTestLikeAPlayer()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("Open", A, new Vector2(100, 60));
        int count = 0;
        button.onClick.AddListener(() => count++);

        Assert.True(f.Ui.Click(button));
        Assert.Equal(1, count);

        // A popup panel above it takes the click, as it would take the player's finger.
        var popup = f.ImageAt("Popup", new Vector2(500, 250), new Vector2(1000, 500));
        Assert.False(f.Ui.Click(button));
        Assert.Equal(1, count);
        Assert.Contains(f.Host.Logs.Entries, e => e.Message.Contains("lands on 'Popup'"));

        popup.SceneObject.SetActive(false);
        button.SceneObject.SetActive(false);
        Assert.False(f.Ui.Click(button));
        Assert.Contains(f.Host.Logs.Entries, e => e.Message.Contains("hidden"));
    }

    [Fact]
    public void ClickReachesAButtonThroughItsChildLabel()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("Upgrade", A, new Vector2(100, 60));
        // Anchors from zero to one with zero size stretch the label over the whole button, and as
        // a child it is hit before the button's image. The click has to climb from the label to
        // its parent.
        var label = f.Element("Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, button.SceneObject, anchorMax: Vector2.One).SceneObject.AddComponent<Text>();
        label.text = "Upgrade";
        label.raycastTarget = true;
        int count = 0;
        button.onClick.AddListener(() => count++);

        f.Tap(A);

        Assert.Same(label, f.Ui.HitTest(A));
        Assert.Equal(1, count);
    }

    [Fact]
    public void ButtonsWorkWhileTheGameIsPaused()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("Close", A, new Vector2(100, 60));
        int count = 0;
        button.onClick.AddListener(() => count++);
        f.Runtime.Time.TimeScale = 0;

        f.Tap(A);
        Assert.True(f.Ui.Click(button));

        Assert.Equal(2, count);
    }

    [Fact]
    public void FailingHandlerIsLoggedAndTheOthersStillRun()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("Ok", A, new Vector2(100, 60));
        int count = 0;
        // The throwing listener is added first, so a count of 1 proves that the calls go on past
        // the exception.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => count++);

        f.Tap(A);

        Assert.Equal(1, count);
        Assert.Contains(f.Host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom") && e.Message.Contains("'Ok'"));
    }

    [Fact]
    public void SceneBindingCallsTheNamedMethodAndReportsAMissingOneOnce()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("Gear", A, new Vector2(100, 60));
        var target = button.SceneObject.AddComponent<ClickCounter>();
        button.onClick.bindings.Add(new UiEventBinding { target = target, method = "OnClicked" });
        button.onClick.bindings.Add(new UiEventBinding { target = target, method = "NoSuchMethod" });

        f.Tap(A);
        f.Tap(A);

        Assert.Equal(2, target.Count);
        // Both taps meet the missing method, but the message may appear just once.
        Assert.Single(f.Host.Logs.Entries, e => e.Message.Contains("'NoSuchMethod'"));
    }

    sealed class ClickCounter : Component
    {
        public int Count;
        /// <summary>
        /// Private and found through the string "OnClicked", so renaming it breaks the binding
        /// without a compile error.
        /// </summary>
        void OnClicked() => Count++;
    }
}
