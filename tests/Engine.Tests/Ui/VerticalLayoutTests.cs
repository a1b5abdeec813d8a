/*
 * Checks how VerticalLayout places a column's children on the 1000 x 500 screen canvas of a
 * UiFixture, by running one frame and reading the resulting screen rectangles.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Ui;

public class VerticalLayoutTests
{
    [Fact]
    public void ActiveChildrenStackFromTheTopSpacingApartAndCentred()
    {
        using var f = new UiFixture();
        var column = f.Element("Column", Vector2.Zero, new Vector2(500, 250), new Vector2(300, 400));
        var layout = column.SceneObject.AddComponent<VerticalLayout>();
        layout.spacing = 10;
        layout.paddingTop = 20;
        var a = f.Element("A", Vector2.Zero, Vector2.Zero, new Vector2(200, 50), column.SceneObject);
        var hidden = f.Element("Hidden", Vector2.Zero, Vector2.Zero, new Vector2(200, 50), column.SceneObject);
        var b = f.Element("B", Vector2.Zero, Vector2.Zero, new Vector2(100, 80), column.SceneObject);
        hidden.SceneObject.SetActive(false);

        f.Host.Step();

        // The column spans y 50..450 on the 1000 x 500 canvas.
        var ra = a.GetScreenRect();
        var rb = b.GetScreenRect();
        Assert.Equal(450 - 20, ra.YMax, 2);
        // The hidden child takes neither height nor spacing. A spans y 380..430, so B's top is
        // 370; counting the hidden child would put it at 310.
        Assert.Equal(ra.Y - 10, rb.YMax, 2);
        Assert.Equal(500, ra.Center.X, 2);
        Assert.Equal(500, rb.Center.X, 2);
    }
}
