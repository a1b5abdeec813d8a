/*
 * Checks how RectTransform turns anchors, pivot, position, size, scale and rotation into screen
 * pixels, and back again when ScreenPosition is set. The canvas stays 1000 units wide, so pixels
 * per unit are the window width / 1000 and the canvas height follows from the window's
 * proportions. An element is placed in its parent's rectangle, and the parent's scale and turn
 * pass down to it. Screen y grows upwards from the bottom edge.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Ui;

public class RectTransformTests
{
    // Window 1280 x 720: the screen canvas is 1000 x 562.5 units, 1.28 pixels per unit.
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 100f, 50f, 576f, 328f, 128f, 64f)]        // centred
    [InlineData(0f, 0f, 50f, 25f, 100f, 50f, 0f, 0f, 128f, 64f)]              // bottom-left corner, pivot centre
    [InlineData(1f, 1f, -50f, -25f, 100f, 50f, 1152f, 656f, 128f, 64f)]       // top-right corner, inside
    [InlineData(0f, 1f, 50f, -50f, 0f, 0f, 64f, 656f, 0f, 0f)]                // top-left, 50 in and 50 down
    public void ScreenRectFollowsAnchorsOnTheReferenceWidth(float ax, float ay, float px, float py, float w, float h,
        float x, float y, float ew, float eh)
    {
        using var f = new UiFixture(1280, 720);
        var rt = f.Element("E", new Vector2(ax, ay), new Vector2(px, py), new Vector2(w, h));

        // In the first row the anchor is at 500, 281.25 units; half the size comes off for the
        // centre pivot, giving 450, 256.25, and times 1.28 that is 576, 328.
        var r = rt.GetScreenRect();

        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(ew, r.Width, 2);
        Assert.Equal(eh, r.Height, 2);
    }

    [Fact]
    public void StretchedElementKeepsItsMarginsWhenTheWindowChanges()
    {
        using var f = new UiFixture(1000, 500);
        var rt = f.Element("Panel", Vector2.Zero, Vector2.Zero, new Vector2(-40, -20), anchorMax: Vector2.One);

        // Size adds to the stretched span: 1000 - 40 = 960 and 500 - 20 = 480, centred to leave
        // margins of 20 and 10.
        Assert.Equal(new UiRect(20, 10, 960, 480), rt.GetScreenRect());

        // No step follows, so the next read must use the new window size and not a remembered
        // rectangle.
        f.Runtime.Screen.Width = 2000;
        f.Runtime.Screen.Height = 2000;
        // 1000 x 1000 units now, 2 pixels per unit.
        Assert.Equal(new UiRect(40, 20, 1920, 1960), rt.GetScreenRect());
    }

    [Fact]
    public void NestedElementIsPlacedInItsParentsRectangle()
    {
        using var f = new UiFixture();
        var parent = f.Element("Parent", Vector2.Zero, new Vector2(200, 100), new Vector2(200, 100));
        var child = f.Element("Child", Vector2.One, Vector2.Zero, new Vector2(20, 20), parent.SceneObject, pivot: Vector2.One);

        // Parent spans 100..300 x 50..150; the child hangs from its top-right corner.
        Assert.Equal(new UiRect(280, 130, 20, 20), child.GetScreenRect());
    }

    [Fact]
    public void ScaleShrinksAroundThePivot()
    {
        using var f = new UiFixture();
        var panel = f.Element("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var inner = f.Element("Inner", Vector2.Zero, Vector2.Zero, Vector2.Zero, panel.SceneObject, anchorMax: Vector2.One);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        Assert.Equal(new UiRect(400, 200, 200, 100), panel.GetScreenRect());
        // Inner has no scale of its own; it fills the panel and shrinks with it.
        Assert.Equal(new UiRect(400, 200, 200, 100), inner.GetScreenRect());
    }

    [Fact]
    public void ScreenPositionRoundTripsAcrossAnAnchorChange()
    {
        using var f = new UiFixture(1280, 720);
        var rt = f.Element("Task", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
        var remembered = rt.ScreenPosition;
        Assert.Equal(640f, remembered.X, 3);
        Assert.Equal(360f, remembered.Y, 3);

        rt.SetAnchors(new Vector2(0, 1));
        rt.pivot = new Vector2(0, 1);
        // ScreenPosition is the pivot's place, so it is set after the new anchors and pivot. The
        // point stays put but the rectangle now hangs from it: in units, its left edge moves from
        // 350 to 500.
        rt.ScreenPosition = remembered;

        Assert.Equal(remembered.X, rt.ScreenPosition.X, 3);
        Assert.Equal(remembered.Y, rt.ScreenPosition.Y, 3);
        // Top-left anchor: the same place is right and down of the corner, in canvas units.
        Assert.Equal(500f, rt.anchoredPosition.X, 3);
        Assert.Equal(-281.25f, rt.anchoredPosition.Y, 3);
    }

    [Fact]
    public void TurnedElementReportsItsTurnAndHitsWhereItIsDrawn()
    {
        using var f = new UiFixture();
        var arrow = f.ImageAt("Arrow", new Vector2(500, 250), new Vector2(200, 20));
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        Assert.Equal(90f, arrow.RectTransform.ScreenRotation, 3);
        // Turned upright, the 200 x 20 arrow covers x 490 to 510 and y 150 to 350, so 580, 250
        // misses although the unturned rectangle holds it.
        Assert.Same(arrow, f.Ui.HitTest(new Vector2(500, 330)));
        Assert.Null(f.Ui.HitTest(new Vector2(580, 250)));
    }

    [Fact]
    public void TextFontSizeScalesWithTheWindow()
    {
        using var f = new UiFixture(2000, 1000);
        var rt = f.Element("Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 50));
        var text = rt.SceneObject.AddComponent<Text>();
        text.fontSize = 30;

        // 2000 / 1000 gives 2 pixels per unit, so 30 becomes 60.
        Assert.Equal(60f, text.GetScreenFontSize(), 3);
    }

    [Fact]
    public void ChildOfATurnedParentTurnsAroundTheParentsPivot()
    {
        using var f = new UiFixture();
        var parent = f.Element("Dial", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var needle = f.Element("Needle", new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(40, 10), parent.SceneObject);

        // A turn of 90 is counter-clockwise, so 100 to the right of the dial becomes 100 above it:
        // 250 + 100 = 350.
        Assert.Equal(500f, needle.ScreenPosition.X, 3);
        Assert.Equal(350f, needle.ScreenPosition.Y, 3);
        Assert.Equal(90f, needle.ScreenRotation, 3);
        // The rectangle keeps its unturned size, 40 x 10 and not 10 x 40, so the turn has to be
        // read from ScreenRotation.
        Assert.Equal(new Vector2(40, 10), needle.GetScreenRect().Size);
    }
}
