/*
 * Checks canvases that stand in the world: where their corners lie, how a screen press reaches
 * them through the camera, and how a billboard turns with the camera. Tests start from
 * PanelInFrontOfCamera, which adds a small world panel beside the fixture's own screen canvas, and
 * then move the panel, its parent or the camera. Geometry and hit tests are read straight after
 * the change, while billboard turning needs a host step before it shows. Each test disposes the
 * fixture it gets back.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Ui;

public class WorldCanvasTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The panel stands at the origin, 10
    /// units in front of the camera.
    /// </summary>
    static (UiFixture f, Canvas canvas) PanelInFrontOfCamera()
    {
        var f = new UiFixture(1000, 500);
        var cam = new SceneObject(f.Runtime, "Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var panel = new SceneObject(f.Runtime, "Panel");
        panel.Transform.Position = new Vector3(0, 0, 0);
        var rect = panel.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(200, 100);
        var canvas = panel.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.World;
        // At 0.01 units per pixel the 200 x 100 panel is 2 x 1 units in the world.
        canvas.worldScale = 0.01f;
        return (f, canvas);
    }

    [Fact]
    public void WorldCornersSpanThePanelAtItsWorldScale()
    {
        var (f, canvas) = PanelInFrontOfCamera();
        using var _ = f;
        // Anchors from zero to one with no size of its own stretch the bar over the whole panel,
        // so its corners must be the panel's.
        var bar = f.Element("Bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, canvas.SceneObject, anchorMax: Vector2.One);
        Span<Vector3> corners = stackalloc Vector3[4];

        bar.GetWorldCorners(corners);

        // Corner 0 is the lower left and corner 2 the upper right, each half of 2 x 1 away from
        // the panel's centre.
        Assert.Equal(new Vector3(-1, -0.5f, 0), corners[0]);
        Assert.Equal(new Vector3(1, 0.5f, 0), corners[2]);
    }

    [Fact]
    public void GraphicOnTheCanvasObjectCoversTheCanvas()
    {
        var (f, canvas) = PanelInFrontOfCamera();
        using var _ = f;
        canvas.Transform.Position = new Vector3(5, 2, 0);
        var background = canvas.SceneObject.AddComponent<Image>();
        var screenBackground = f.CanvasObject.AddComponent<Image>();
        Span<Vector3> corners = stackalloc Vector3[4];

        background.RectTransform.GetWorldCorners(corners);

        // The image gets no size here, so it must take the canvas's own: 2 x 1 units around (5, 2)
        // gives x 4..6 and y 1.5..2.5.
        Assert.Equal(new Vector3(4, 1.5f, 0), corners[0]);
        Assert.Equal(new Vector3(6, 2.5f, 0), corners[2]);
        Assert.Equal(new UiRect(0, 0, 1000, 500), screenBackground.RectTransform.GetScreenRect());
    }

    [Fact]
    public void PressOnAWorldButtonIsFoundThroughTheCamera()
    {
        var (f, canvas) = PanelInFrontOfCamera();
        using var _ = f;
        var button = f.ButtonAt("Detonate", new Vector2(50, 0), new Vector2(80, 80), canvas.SceneObject);
        var rect = button.GetComponent<RectTransform>()!;
        // Anchoring at the centre makes the position count from the middle of the panel, so the 80
        // wide button spans 10..90 pixels to its right.
        rect.SetAnchors(new Vector2(0.5f, 0.5f));
        int count = 0;
        button.onClick.AddListener(() => count++);

        Assert.True(f.Runtime.Ui.TryGetScreenPoint(rect, out var point));
        Assert.True(point.X > 500);
        Assert.Equal(250f, point.Y, 2);
        // The same distance to the left of the screen centre falls on the panel but outside the
        // button. This fails if the hit test ignores where the button lies.
        Assert.Null(f.Runtime.Ui.HitTest(new Vector2(500 - (point.X - 500), 250)));

        f.Tap(point);
        Assert.Equal(1, count);
    }

    [Fact]
    public void ScreenCanvasCoversAWorldCanvas()
    {
        var (f, canvas) = PanelInFrontOfCamera();
        using var _ = f;
        // Both the world button and the overlay cover the screen point (500, 250), so only the
        // order of the canvases decides the hit.
        f.ButtonAt("World", new Vector2(0, 0), new Vector2(200, 100), canvas.SceneObject).GetComponent<RectTransform>()!.SetAnchors(new Vector2(0.5f, 0.5f));
        var overlay = f.ImageAt("Overlay", new Vector2(500, 250), new Vector2(50, 50));

        Assert.Same(overlay, f.Runtime.Ui.HitTest(new Vector2(500, 250)));
    }

    [Fact]
    public void BillboardCanvasTurnsToReadFromTheCamera()
    {
        var (f, canvas) = PanelInFrontOfCamera();
        using var _ = f;
        canvas.faceCamera = true;
        var cam = Camera.MainOf(f.Runtime)!;
        cam.Transform.Position = new Vector3(10, 10, -10);
        // The panel is at the origin, so the negated position points the camera straight at it.
        cam.Transform.Forward = -cam.Transform.Position;

        f.Host.Step();

        // The panel must look the same way as the camera, not back at it, and share its right
        // side; otherwise its content would read mirrored.
        Assert.True(Vector3.Dot(canvas.Transform.Forward, cam.Transform.Forward) > 0.999f);
        Assert.True(Vector3.Dot(canvas.Transform.Right, cam.Transform.Right) > 0.999f);
    }

    [Fact]
    public void BillboardFollowsACameraThatTurnsAfterStandingAndAParentThatTurns()
    {
        var (f, canvas) = PanelInFrontOfCamera();
        using var _ = f;
        canvas.faceCamera = true;
        var holder = new SceneObject(f.Runtime, "Holder");
        canvas.Transform.SetParent(holder.Transform);
        var cam = Camera.MainOf(f.Runtime)!;
        void Faces(string when)
        {
            Assert.True(Vector3.Dot(canvas.Transform.Forward, cam.Transform.Forward) > 0.999f, when);
            Assert.True(Vector3.Dot(canvas.Transform.Up, cam.Transform.Up) > 0.999f, when);
        }

        // Several frames with nothing moving come first, so that a later turn must still be
        // noticed after a rest.
        f.Host.Step(3);
        Faces("a camera standing still");
        cam.Transform.Rotation = Rotations.Euler(new Vector3(30, 40, 0));
        f.Host.Step();
        Faces("after the camera turned");
        holder.Transform.Rotation = Rotations.Euler(new Vector3(0, 90, 10));
        f.Host.Step();
        Faces("after the parent turned");
        // Neither the camera nor the parent moves here, so a billboard that only reacted to those
        // two would stay turned away.
        canvas.Transform.LocalRotation = Quaternion.Identity;
        f.Host.Step();
        Faces("after something else turned the panel");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RootCornersAreTheCanvasRectanglesOwnCorners(bool screen)
    {
        var (f, canvas) = PanelInFrontOfCamera();
        using var _ = f;
        var target = screen ? f.CanvasObject.GetComponent<Canvas>()! : canvas;
        canvas.Transform.Position = new Vector3(3, 1, 2);
        canvas.Transform.Rotation = Rotations.Euler(new Vector3(20, 35, 5));
        canvas.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f);
        // An off-centre pivot together with the rotation and uneven scale above makes the corners
        // differ if any one of them is left out.
        canvas.OwnRect!.pivot = new Vector2(0.25f, 0f);
        Span<Vector3> expected = stackalloc Vector3[4];
        Span<Vector3> corners = stackalloc Vector3[4];

        (target.OwnRect ?? target.SceneObject.AddComponent<RectTransform>()).GetWorldCorners(expected);
        // The expected corners come from the canvas's own rectangle, which is added first if it
        // has none. The two paths must agree to four decimals.
        target.GetRootCorners(corners);

        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i].X, corners[i].X, 4);
            Assert.Equal(expected[i].Y, corners[i].Y, 4);
            Assert.Equal(expected[i].Z, corners[i].Z, 4);
        }
    }
}
