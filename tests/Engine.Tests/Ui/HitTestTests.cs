/*
 * Checks which graphic a screen point hits and in which order canvases and graphics are listed.
 * Tests place overlapping images through UiFixture, whose canvas maps one unit to one pixel on a
 * 1000 by 500 screen, and ask HitTest for the topmost one. Sibling order, nesting and canvas sort
 * order decide what is on top, while hidden, transparent or unfilled graphics let the point
 * through. The last tests read the same order through GetCanvases and GetGraphics, which fill
 * lists the caller supplies.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Ui;

public class HitTestTests
{
    /// <summary>
    /// The middle of the fixture's 1000 by 500 screen. ImageAt anchors at the lower-left corner and
    /// centres the pivot, so this position is also the image's centre on screen.
    /// </summary>
    static readonly Vector2 Center = new(500, 250);

    [Fact]
    public void LaterSiblingIsOnTopUntilMovedToTheFront()
    {
        using var f = new UiFixture();
        var back = f.ImageAt("Back", Center, new Vector2(200, 200));
        var front = f.ImageAt("Front", Center, new Vector2(100, 100));

        Assert.Same(front, f.Ui.HitTest(Center));
        // Front covers x 450 to 550 and Back 400 to 600, so x 580 lies on Back alone.
        Assert.Same(back, f.Ui.HitTest(Center + new Vector2(80, 0)));

        // The first sibling is drawn first, so the larger Back now covers Front completely.
        front.Transform.SetAsFirstSibling();
        Assert.Same(back, f.Ui.HitTest(Center));
    }

    [Fact]
    public void ChildDrawsAboveItsParent()
    {
        using var f = new UiFixture();
        var parent = f.ImageAt("Parent", Center, new Vector2(200, 200));
        // Anchored to the middle of the parent with no offset, so it shares the parent's centre
        // and both lie under the tested point.
        var child = f.Element("Child", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), parent.SceneObject).SceneObject.AddComponent<Image>();

        Assert.Same(child, f.Ui.HitTest(Center));
    }

    public static TheoryData<string> HiddenWays => new() { "inactive", "disabled", "transparent", "not a target", "parent hidden", "canvas hidden" };

    [Theory]
    [MemberData(nameof(HiddenWays))]
    public void HiddenOrPassThroughGraphicsLetThePressThrough(string how)
    {
        using var f = new UiFixture();
        var back = f.ImageAt("Back", Center, new Vector2(200, 200));
        // Anchors from 0 to 1 with no extra size stretch the holder over the whole canvas. Its
        // lower-left corner is then the screen's, and Front can still be placed by screen point.
        var holder = f.Element("Holder", Vector2.Zero, Vector2.Zero, Vector2.Zero, anchorMax: Vector2.One);
        var front = f.ImageAt("Front", Center, new Vector2(100, 100), holder.SceneObject);

        switch (how)
        {
            case "inactive": front.SceneObject.SetActive(false); break;
            case "disabled": front.Enabled = false; break;
            case "transparent": front.color = front.color.WithAlpha(0); break;
            case "not a target": front.raycastTarget = false; break;
            case "parent hidden": holder.SceneObject.SetActive(false); break;
            case "canvas hidden": f.CanvasObject.SetActive(false); break;
        }

        // Hiding the canvas takes Back away as well, since both images sit under it; in the other
        // cases the press falls through to Back.
        var expected = how == "canvas hidden" ? null : back;
        Assert.Same(expected, f.Ui.HitTest(Center));
    }

    [Fact]
    public void HigherSortOrderCanvasIsOnTop()
    {
        using var f = new UiFixture();
        var low = f.ImageAt("Low", Center, new Vector2(100, 100));
        var popupCanvasObject = new SceneObject(f.Runtime, "Popups");
        var popupCanvas = popupCanvasObject.AddComponent<Canvas>();
        popupCanvas.sortOrder = 5;
        var high = f.ImageAt("High", Center, new Vector2(100, 100), popupCanvasObject);
        // The popup canvas was created later but has order 5 against 10, so sort order outranks
        // creation order until it is raised to 20.
        f.Canvas.sortOrder = 10;

        Assert.Same(low, f.Ui.HitTest(Center));
        popupCanvas.sortOrder = 20;
        Assert.Same(high, f.Ui.HitTest(Center));
    }

    // Bar 200 units wide from x 400 to 600 at height 250.
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, 450f, 250f, true)]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, 550f, 250f, false)]
    [InlineData(FillMethod.Horizontal, 1, 0.5f, 550f, 250f, true)]
    [InlineData(FillMethod.Horizontal, 1, 0.5f, 450f, 250f, false)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 500f, 220f, true)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 500f, 240f, false)]
    [InlineData(FillMethod.Horizontal, 0, 0f, 401f, 250f, false)]
    [InlineData(FillMethod.Horizontal, 0, 1f, 599f, 250f, true)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 590f, 260f, true)]   // a quarter pie reaches three o'clock
    [InlineData(FillMethod.Radial360, 0, 0.25f, 410f, 260f, false)]
    public void OnlyTheFilledPartCatchesPresses(FillMethod method, int origin, float fill, float x, float y, bool hit)
    {
        using var f = new UiFixture();
        var bar = f.ImageAt("Bar", Center, new Vector2(200, 100));
        bar.fillMethod = method;
        bar.fillOrigin = origin;
        bar.fillAmount = fill;

        Assert.Equal(hit, f.Ui.HitTest(new Vector2(x, y)) == bar);
    }

    [Theory]
    [InlineData(0.5f, 0, 400f, 200f, 100f, 100f)]
    [InlineData(0.5f, 1, 500f, 200f, 100f, 100f)]
    [InlineData(1.5f, 0, 400f, 200f, 200f, 100f)]   // fill is held to 0..1
    [InlineData(-1f, 0, 400f, 200f, 0f, 100f)]
    public void FilledScreenRectIsTheVisiblePart(float fill, int origin, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var bar = f.ImageAt("Bar", Center, new Vector2(200, 100));
        bar.fillAmount = fill;
        bar.fillOrigin = origin;

        Assert.Equal(new UiRect(x, y, w, h), bar.GetFilledScreenRect());
    }

    [Fact]
    public void DrawListWalksVisibleGraphicsInOrderWithoutGarbage()
    {
        using var f = new UiFixture();
        var a = f.ImageAt("A", Center, new Vector2(10, 10));
        var hidden = f.ImageAt("Hidden", Center, new Vector2(10, 10));
        var b = f.ImageAt("B", Center, new Vector2(10, 10));
        // A child of B, so it has to be listed right after its parent.
        var label = f.Element("Label", Vector2.Zero, Center, new Vector2(10, 10), b.SceneObject).SceneObject.AddComponent<Text>();
        label.text = "7";
        hidden.SceneObject.SetActive(false);
        var canvases = new List<Canvas>();
        var graphics = new List<Graphic>();

        // This first pass also grows both lists to the size they need, so the measured passes
        // below can reuse their storage.
        f.Ui.GetCanvases(canvases);
        f.Ui.GetGraphics(canvases[0], graphics);
        Assert.Equal(new Graphic[] { a, b, label }, graphics);

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            // A hundred passes per round, each walking the list by index as a renderer would; even
            // one small allocation per pass would keep the result above zero.
            for (int i = 0; i < 100; i++)
            {
                f.Ui.GetCanvases(canvases);
                f.Ui.GetGraphics(canvases[0], graphics);
                for (int g = 0; g < graphics.Count; g++) _ = graphics[g].RectTransform.GetScreenRect();
            }
        }));
    }

    [Fact]
    public void Canvases_of_one_kind_come_in_the_order_they_have_among_all()
    {
        using var f = new UiFixture();
        Canvas Make(string name, CanvasRenderMode mode, int order, Transform? parent = null)
        {
            var obj = new SceneObject(f.Runtime, name);
            if (parent != null) obj.Transform.SetParent(parent);
            var c = obj.AddComponent<Canvas>();
            c.renderMode = mode;
            c.sortOrder = order;
            return c;
        }
        var late = Make("Late", CanvasRenderMode.Screen, 5);
        var bar = Make("Bar", CanvasRenderMode.World, 0);
        var tag = Make("Tag", CanvasRenderMode.World, -1);
        // With order -9 it would lead the expected lists if nested canvases were counted as roots.
        Make("Inner", CanvasRenderMode.World, -9, bar.Transform);   // a grouping inside another canvas, no root
        var all = new List<Canvas>();
        var one = new List<Canvas>();

        f.Ui.GetCanvases(all);
        // World canvases come first in this list, and within each kind the lower sort order does.
        Assert.Equal(new[] { tag, bar, f.Canvas, late }, all);
        f.Ui.GetCanvases(one, screen: false);
        Assert.Equal(new[] { tag, bar }, one);
        // The list still holds the world canvases from the call before, so the exact match also
        // shows that GetCanvases replaces the contents.
        f.Ui.GetCanvases(one, screen: true);
        Assert.Equal(new[] { f.Canvas, late }, one);
    }
}
