/*
 * Drives a FloatingJoystick with pointer and key input through a UiFixture and checks its
 * direction and its base and knob positions. A press places the base, later moves set the
 * direction as the offset from the base divided by the radius, held to length 1, and a release
 * sets it back to zero. Keys, an override and interface elements under the pointer compete with
 * the drag, and the tests fix which of them wins. Stick() builds the fixture and the stick
 * together, and each test disposes the fixture.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Tests.Ui;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Input;

public class JoystickTests
{
    // Window 1000 x 500: one pixel per canvas unit, so the radius of 100 is 100 pixels.
    static (UiFixture f, FloatingJoystick stick) Stick()
    {
        var f = new UiFixture(1000, 500);
        var stick = new SceneObject(f.Runtime, "Joystick").AddComponent<FloatingJoystick>();
        stick.radius = 100;
        return (f, stick);
    }

    static readonly Vector2 Start = new(300, 200);

    /// <summary>
    /// For (300, 400) the offset over the radius is (3, 4) with length 5, which is cut to (0.6,
    /// 0.8). An offset of 50 gives exactly 0.5, so the dead zone zeroes small offsets without
    /// rescaling larger ones.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, 100f, 0f, 1f)]
    [InlineData(0f, -300f, 0f, -1f)]          // held to length 1
    [InlineData(60f, 80f, 0.6f, 0.8f)]
    [InlineData(300f, 400f, 0.6f, 0.8f)]
    [InlineData(1f, 0f, 0f, 0f)]              // inside the dead zone
    public void DragFromWhereThePointerWentDown(float dx, float dy, float x, float y)
    {
        var (f, stick) = Stick();
        // A deconstructed variable cannot be declared with using, so this second name makes sure
        // the fixture is disposed.
        using var _ = f;

        f.Pointer(Start, true);
        Assert.True(stick.IsDragging);
        Assert.Equal(Start, stick.BaseScreenPosition);
        f.Pointer(Start + new Vector2(dx, dy), true);

        Assert.Equal(x, stick.Direction.X, 4);
        Assert.Equal(y, stick.Direction.Y, 4);
        // The knob follows the limited direction and not the pointer, so it stays within 100
        // pixels of the base even when the pointer is 500 away.
        Assert.Equal(stick.BaseScreenPosition + stick.Direction * 100, stick.KnobScreenPosition);

        f.Pointer(Start + new Vector2(dx, dy), false);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsDragging);
    }

    /// <summary>
    /// The base keeps one radius of 100 from each edge: x = 995 becomes 1000 - 100 = 900, and y =
    /// 499 becomes 500 - 100 = 400.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 100f, 100f)]        // bottom-left corner
    [InlineData(995f, 250f, 900f, 250f)]      // right edge
    [InlineData(500f, 499f, 500f, 400f)]      // top edge
    [InlineData(300f, 200f, 300f, 200f)]      // room enough: the base is where the press is
    public void APressNearAnEdgeKeepsTheWholeStickOnScreen(float px, float py, float bx, float by)
    {
        var (f, stick) = Stick();
        using var _ = f;

        f.Pointer(new Vector2(px, py), true);

        Assert.Equal(new Vector2(bx, by), stick.BaseScreenPosition);
        f.Pointer(new Vector2(px, py), true);
        // Since the base moved away from the press, the stick leans at once. A press at (10, 10)
        // with the base at (100, 100) gives (-0.9, -0.9), longer than 1, so about (-0.707, -0.707)
        // is expected.
        var lean = new Vector2(px - bx, py - by) / 100f;
        if (lean.Length() > 1f) lean = Vector2.Normalize(lean);
        Assert.Equal(lean.X, stick.Direction.X, 4);
        Assert.Equal(lean.Y, stick.Direction.Y, 4);
    }

    [Fact]
    public void BaseFollowsAPointerThatRunsPastTheReach()
    {
        var (f, stick) = Stick();
        using var _ = f;
        stick.baseFollowsPointer = true;

        f.Pointer(Start, true);
        f.Pointer(Start + new Vector2(300, 0), true);
        // The pointer is 300 away and the reach is 100, so the base is pulled along by the
        // remaining 200.
        Assert.Equal(Start + new Vector2(200, 0), stick.BaseScreenPosition);

        // This point is where the base now stands, so the direction is zero although the pointer
        // is 200 from the first press.
        f.Pointer(Start + new Vector2(200, 0), true);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// Diagonals are scaled to length 1, which gives 0.70711 on each axis. Opposite keys cancel,
    /// and two keys for the same direction count once.
    /// </summary>
    public static TheoryData<Key[], float, float> KeyCases => new()
    {
        { new[] { Key.W }, 0f, 1f },
        { new[] { Key.Up }, 0f, 1f },
        { new[] { Key.S }, 0f, -1f },
        { new[] { Key.A }, -1f, 0f },
        { new[] { Key.Right }, 1f, 0f },
        { new[] { Key.W, Key.D }, 0.70711f, 0.70711f },
        { new[] { Key.Down, Key.Left }, -0.70711f, -0.70711f },
        { new[] { Key.W, Key.S }, 0f, 0f },
        { new[] { Key.W, Key.Up }, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void ArrowKeysAndWasdPushTheStick(Key[] keys, float x, float y)
    {
        var (f, stick) = Stick();
        using var _ = f;
        foreach (var k in keys) f.Runtime.Input.FeedKey(k, true);

        f.Host.Step();

        Assert.Equal(x, stick.Direction.X, 4);
        Assert.Equal(y, stick.Direction.Y, 4);
        // W and S together are held but cancel out, and the keyboard then counts as inactive.
        Assert.Equal(x != 0 || y != 0, stick.IsKeyboardActive);
    }

    [Fact]
    public void PointerDragWinsOverKeys()
    {
        var (f, stick) = Stick();
        using var _ = f;
        f.Runtime.Input.FeedKey(Key.W, true);
        f.Pointer(Start, true);
        f.Pointer(Start + new Vector2(100, 0), true);

        Assert.Equal(new Vector2(1, 0), stick.Direction);

        // W is still down, so the keys take over in the same frame in which the drag ends.
        f.Pointer(Start, false);
        Assert.Equal(new Vector2(0, 1), stick.Direction);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("panel")]
    public void PressOnTheInterfaceDoesNotStartTheStick(string what)
    {
        var (f, stick) = Stick();
        using var _ = f;
        if (what == "button") f.ButtonAt("Gear", Start, new Vector2(80, 80));
        else f.ImageAt("Popup", Start, new Vector2(400, 300));

        f.Pointer(Start, true);
        // The move is longer than the button is wide. A press that began on the interface must not
        // become a drag once the pointer has left it.
        f.Pointer(Start + new Vector2(100, 0), true);

        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void StickOnACanvasStartsOnlyInsideItsArea()
    {
        var (f, stick) = Stick();
        using var _ = f;
        stick.Transform.SetParent(f.CanvasObject.Transform, false);
        var area = stick.SceneObject.AddComponent<RectTransform>();
        // These anchors with a zero sizeDelta cover the left half of the canvas, x from 0 to 500,
        // so 800 is outside and 200 inside.
        area.anchorMin = Vector2.Zero;
        area.anchorMax = new Vector2(0.5f, 1f);
        area.sizeDelta = Vector2.Zero;

        f.Pointer(new Vector2(800, 200), true);
        Assert.False(stick.IsDragging);
        f.Pointer(new Vector2(800, 200), false);

        f.Pointer(new Vector2(200, 200), true);
        Assert.True(stick.IsDragging);
    }

    [Fact]
    public void OverrideHoldsTheDeflectionUntilCleared()
    {
        var (f, stick) = Stick();
        using var _ = f;

        // The override is held to length 1 as well, so (0, 3) becomes (0, 1), and the held A key
        // has no effect until it is cleared.
        stick.SetOverride(new Vector2(0, 3));
        f.Runtime.Input.FeedKey(Key.A, true);
        f.Host.Step(3);
        Assert.Equal(new Vector2(0, 1), stick.Direction);

        stick.ClearOverride();
        f.Host.Step();
        Assert.Equal(new Vector2(-1, 0), stick.Direction);
    }

    [Fact]
    public void WorksWhilePausedAndStopsWhenHidden()
    {
        var (f, stick) = Stick();
        using var _ = f;
        f.Runtime.Time.TimeScale = 0;

        f.Pointer(Start, true);
        f.Pointer(Start + new Vector2(0, 50), true);
        Assert.Equal(0.5f, stick.Direction.Y, 4);

        stick.SceneObject.SetActive(false);
        // No frame runs after hiding, so SetActive itself must reset the direction and let go of
        // the drag in the interface.
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Null(f.Ui.DraggedJoystick);

        // Shown again while the finger is still down: it waits for a new press.
        stick.SceneObject.SetActive(true);
        f.Pointer(Start + new Vector2(0, 90), true);
        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void BaseAndKnobImagesAreShownAndPlacedOnlyWhileDragging()
    {
        var (f, stick) = Stick();
        using var _ = f;
        var baseImage = f.ImageAt("Base", Vector2.Zero, new Vector2(200, 200));
        var knob = f.ImageAt("Knob", Vector2.Zero, new Vector2(80, 80));
        // An image that takes raycasts would catch the press, as the panel does in the test above,
        // and the stick would not start.
        baseImage.raycastTarget = false;
        knob.raycastTarget = false;
        stick.baseImage = baseImage;
        stick.knobImage = knob;
        f.Host.Step();
        Assert.False(baseImage.SceneObject.ActiveSelf);

        f.Pointer(Start, true);
        f.Pointer(Start + new Vector2(0, 50), true);

        Assert.True(baseImage.SceneObject.ActiveSelf);
        Assert.Equal(Start, baseImage.RectTransform.GetScreenRect().Center);
        Assert.Equal(Start + new Vector2(0, 50), knob.RectTransform.GetScreenRect().Center);

        f.Pointer(Start, false);
        Assert.False(knob.SceneObject.ActiveSelf);
    }
}
