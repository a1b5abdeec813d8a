/*
 * Checks how the interface scale changes the size and place of screen elements, world labels and
 * panels that must stay in the window. The constructor sets a 1280 by 720 screen, Element places a
 * rectangle under a parent, and the tests change InterfaceScale and measure again without stepping
 * a frame.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Ui;

public sealed class InterfaceScaleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a scale set by one case cannot reach the
    /// next.
    /// </summary>
    readonly HeadlessHost _host = new();

    public InterfaceScaleTests() { _host.Runtime.Screen.Width = 1280; _host.Runtime.Screen.Height = 720; }

    public void Dispose() => _host.Dispose();

    RectTransform Element(Transform parent, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var obj = new SceneObject(_host.Runtime, "Element");
        obj.Transform.SetParent(parent, false);
        var rt = obj.AddComponent<RectTransform>();
        // Both anchors meet at one point, so sizeDelta is the element's full size and the position
        // counts from that point.
        rt.SetAnchors(anchor);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    [Theory]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 2f)]
    [InlineData(float.NaN, 1f)]
    public void The_scale_is_kept_in_range_and_makes_every_screen_element_that_much_larger(float asked, float kept)
    {
        var canvas = new SceneObject(_host.Runtime, "Canvas").AddComponent<Canvas>();
        var button = Element(canvas.Transform, new Vector2(100, 50), new Vector2(1, 1), new Vector2(-60, -40));
        _host.Runtime.Ui.InterfaceScale = asked;
        Assert.Equal(kept, _host.Runtime.Ui.InterfaceScale);

        var r = button.GetScreenRect();
        // At scale 1 a unit is 1.28 pixels on this screen. Kept at 2 it is 2.56, so the button is
        // 256 wide and its centre lies at x 1126.4 and y 617.6.
        float px = 1.28f * kept;
        Assert.Equal(100 * px, r.Width, 2);
        // Anchored to the top-right corner, it stays there: 60 and 40 units in, at the new size of a unit.
        Assert.Equal(1280 - 60 * px, r.Center.X, 2);
        Assert.Equal(720 - 40 * px, r.Center.Y, 2);
    }

    [Fact]
    public void World_labels_grow_with_the_scale()
    {
        var label = new SceneObject(_host.Runtime, "Label");
        label.AddComponent<Canvas>().renderMode = CanvasRenderMode.World;
        label.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 100);
        var corners = new Vector3[4];
        label.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corners 1 and 2 are the ends of one horizontal edge. Comparing that width before and
        // after avoids relying on the world size of a unit.
        float width = Vector3.Distance(corners[1], corners[2]);
        _host.Runtime.Ui.InterfaceScale = 1.5f;
        label.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        Assert.Equal(width * 1.5f, Vector3.Distance(corners[1], corners[2]), 3);
    }

    [Theory]
    [InlineData(460, 420, 0f, 0f)]
    [InlineData(560, 60, 300f, 0f)]
    [InlineData(100, 50, -400f, 260f)]
    public void An_element_that_fits_in_its_parent_is_scaled_down_and_moved_inside_never_out(float w, float h, float x, float y)
    {
        var canvas = new SceneObject(_host.Runtime, "Canvas").AddComponent<Canvas>();
        var panel = Element(canvas.Transform, new Vector2(w, h), new Vector2(0.5f, 0.5f), new Vector2(x, y));
        panel.fitInParent = true;
        // Together with the interface scale of 2 a unit would take 3.84 pixels. Unfitted, the
        // first panel would be about 1613 high and the second about 2150 wide, too large for the
        // window. The third is 384 by 192 and would fit, but its centre would lie left of the
        // window, so it has to move.
        panel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        _host.Runtime.Ui.InterfaceScale = 2f;

        var r = panel.GetScreenRect();
        Assert.True(r.X >= -0.01f && r.Y >= -0.01f && r.XMax <= 1280.01f && r.YMax <= 720.01f, $"{r} leaves the window");
        Assert.Equal(w / h, r.Width / r.Height, 2);   // scaled as a whole, never squeezed
    }
}
