/*
 * Checks that HorizontalRow places children side by side in sibling order, by alignment, spacing
 * and each child's own width. The tests build the row first, run a layout pass through Host.Step
 * or directly through Ui.UpdateLayout, and then read the screen rectangles.
 */
using System.Numerics;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Ui;

public class HorizontalRowTests
{
    // Row 400 units wide from x 300 to 700; three children 100, 50 and 100 wide, 10 apart (270 in all).
    [Theory]
    [InlineData(RowAlignment.Left, 300f, 410f, 470f)]
    [InlineData(RowAlignment.Center, 365f, 475f, 535f)]
    [InlineData(RowAlignment.Right, 430f, 540f, 600f)]
    public void ChildrenLineUpLeftToRightInSiblingOrder(RowAlignment alignment, float x0, float x1, float x2)
    {
        using var f = new UiFixture();
        var row = f.Element("Row", Vector2.Zero, new Vector2(500, 250), new Vector2(400, 80));
        var layout = row.SceneObject.AddComponent<HorizontalRow>();
        layout.childAlignment = alignment;
        var a = f.Element("A", Vector2.Zero, Vector2.Zero, new Vector2(100, 40), row.SceneObject);
        var b = f.Element("B", Vector2.Zero, Vector2.Zero, new Vector2(50, 60), row.SceneObject, pivot: Vector2.Zero);
        var c = f.Element("C", Vector2.Zero, Vector2.Zero, new Vector2(100, 40), row.SceneObject);

        f.Host.Step();

        // Spacing is left at its default of 10. Centred, the free 400 - 270 = 130 splits into 65 a
        // side: 300 + 65 = 365, then 365 + 100 + 10 = 475 and 475 + 50 + 10 = 535.
        Assert.Equal(x0, a.GetScreenRect().X, 3);
        Assert.Equal(x1, b.GetScreenRect().X, 3);
        Assert.Equal(x2, c.GetScreenRect().X, 3);
        // Centred vertically whatever the pivot.
        Assert.Equal(250f, a.GetScreenRect().Center.Y, 3);
        Assert.Equal(250f, b.GetScreenRect().Center.Y, 3);
    }

    [Fact]
    public void HiddenChildLeavesNoGapAndAStretchedOneKeepsItsSize()
    {
        using var f = new UiFixture();
        var row = f.Element("Row", Vector2.Zero, new Vector2(500, 250), new Vector2(400, 80));
        row.SceneObject.AddComponent<HorizontalRow>().spacing = 0;
        var hidden = f.Element("Hidden", Vector2.Zero, Vector2.Zero, new Vector2(100, 40), row.SceneObject);
        // Stretched anchors make the size relative to the row: 400 - 300 = 100 wide and 80 + 0 =
        // 80 high.
        var stretched = f.Element("Stretched", Vector2.Zero, Vector2.Zero, new Vector2(-300, 0), row.SceneObject, anchorMax: Vector2.One);
        var last = f.Element("Last", Vector2.Zero, Vector2.Zero, new Vector2(100, 40), row.SceneObject);
        hidden.SceneObject.SetActive(false);

        f.Ui.UpdateLayout();

        // With no room kept for the hidden child, the stretched one starts at the row's left edge,
        // 300, and the last at 300 + 100 = 400.
        Assert.Equal(new UiRect(300, 210, 100, 80), stretched.GetScreenRect());
        Assert.Equal(400f, last.GetScreenRect().X, 3);
    }
}
