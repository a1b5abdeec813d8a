/*
 * Checks the camera's mapping between world points and screen pixels, in both directions, and
 * which camera counts as the main one of a runtime. Each test builds its own HeadlessHost, whose
 * window size fixes the expected pixels, and gets its cameras from MakeCamera. The projection
 * tests compare results with values worked out from the field of view, or send a point out and
 * back and look for the same point. The main camera tests make, tag, disable and destroy cameras
 * and ask again after each change.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Rendering;

namespace Stackyard.Engine.Tests.Cameras;

public class CameraProjectionTests
{
    /// <summary>
    /// The camera carries no tag, so a test that needs a tagged main camera sets the tag itself.
    /// The Euler angles are in degrees: pitch, yaw, roll.
    /// </summary>
    static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var cam = new SceneObject(host.Runtime, "Main Camera").AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        return cam;
    }

    [Fact]
    public void ScreenSpaceIsPixelsWithYUpFromTheBottomLeft()
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var cam = MakeCamera(host, Vector3.Zero, Vector3.Zero);

        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var behind = cam.WorldToScreenPoint(new Vector3(0, 0, -5));

        // A point straight ahead lands in the middle of the 1280 by 720 window, and Z carries its
        // distance along the view axis, not a normalized depth.
        Assert.Equal(new Vector3(640, 360, 10), ahead);
        Assert.True(above.Y > 360);
        Assert.True(right.X > 640);
        // Depth keeps its sign, so callers can tell a point behind the camera by a negative Z.
        Assert.Equal(-5f, behind.Z, 4);
        // The top edge of the view at depth 10 lies tan(30°) × 10 up.
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 10));
        // The field of view is vertical: half of 60° is 30°, so at depth 10 the view reaches about
        // 5.77 up, which is pixel row 720.
        Assert.Equal(720f, top.Y, 2);
    }

    [Fact]
    public void ACameraMovedTurnedOrWidenedProjectsFromWhereItIsNow()
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var cam = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        var point = new Vector3(1, 2, 10);
        var before = cam.WorldToScreenPoint(point);

        cam.Transform.Position = new Vector3(1, 2, 0);
        // From (1, 2, 0) the point lies exactly 10 ahead, hence the centre. A matrix kept from the
        // first projection would still give the old pixel.
        Assert.Equal(new Vector3(640, 360, 10), cam.WorldToScreenPoint(point));
        // Moved through its parent: its own fields are untouched, its place in the world is not.
        var rig = new SceneObject(host.Runtime, "Rig");
        cam.Transform.SetParent(rig.Transform, worldPositionStays: true);
        rig.Transform.Position = new Vector3(-1, -2, 0);
        // Keeping the world position leaves the camera at (1, 2, 0) under the rig, so the rig's
        // move by (-1, -2, 0) brings it back to the origin and the first result must return,
        // within rounding.
        Assert.True(Vector3.Distance(before, cam.WorldToScreenPoint(point)) < 0.01f);
        rig.Transform.EulerAngles = new Vector3(0, 180, 0);
        // The half turn of the rig makes the camera look down negative Z, which puts the point
        // behind it.
        Assert.True(cam.WorldToScreenPoint(point).Z < 0);
        rig.Transform.EulerAngles = Vector3.Zero;
        cam.fieldOfView = 30f;
        var narrow = cam.WorldToScreenPoint(point);
        // Narrowing the view magnifies: the point sits 2 up at depth 10, about 125 pixels above
        // the centre at 60° and about 269 at 30°.
        Assert.True(narrow.Y > before.Y + 1f, $"{narrow} against {before}");
    }

    /// <summary>A point behind the camera is never on screen, and reads as off screen on its own side.</summary>
    [Theory]
    [InlineData(-3f, 0f, -5f)]   // behind and to the left: off the left edge, not mirrored to the right
    [InlineData(0f, 4f, -5f)]    // behind and above: off the top
    [InlineData(0f, 0f, -5f)]    // straight behind: off the bottom
    [InlineData(2f, -1f, 0f)]    // in the camera's own plane, to the right and a little down
    public void A_point_behind_the_camera_is_off_screen_on_its_own_side(float x, float y, float z)
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var cam = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        var world = new Vector3(x, y, z);

        // The call reports failure but still fills in a position, the same one WorldToScreenPoint
        // returns, so an edge marker can use it.
        Assert.False(cam.TryWorldToScreenPoint(world, out var screen));
        Assert.Equal(screen, cam.WorldToScreenPoint(world));
        Assert.True(screen.Z <= 0f);
        Assert.False(cam.IsOnScreen(world));
        // Dividing by the negative depth alone would mirror the point: (-3, 0, -5) would come out
        // near X 1014, inside the window and on the right.
        Assert.True(screen.X < 0 || screen.X > 1280 || screen.Y < 0 || screen.Y > 720, $"{world} shows at {screen}");
        var fromCentre = new Vector2(screen.X - 640, screen.Y - 360);
        // Straight behind has no side of its own, so down is the agreed direction; it also keeps
        // Normalize from dividing by zero.
        var side = y == 0 && x == 0 ? new Vector2(0, -1) : new Vector2(x, y);
        // A dot product above 0.5 allows up to 60° between the direction on screen and the true
        // side.
        Assert.True(Vector2.Dot(Vector2.Normalize(fromCentre), Vector2.Normalize(side)) > 0.5f, $"{world} is put on the wrong side, at {screen}");
        // The same X and Y in front of the camera succeed, so depth alone caused the failure
        // above.
        Assert.True(cam.TryWorldToScreenPoint(new Vector3(x, y, 10f), out _));
    }

    /// <summary>
    /// The rows vary window shape, tilt, turn and field of view together, up to a pitch of 89°,
    /// almost straight down.
    /// </summary>
    public static TheoryData<float, float, float, int, int, float, float, float> Cases => new()
    {
        // screen point (x, y, depth), window size, camera pitch, yaw, fov
        { 640f, 360f, 10f, 1280, 720, 0f, 0f, 60f },
        { 0f, 0f, 30f, 1280, 720, 50f, 0f, 50f },
        { 1102f, 630f, 30f, 1280, 720, 50f, 35f, 50f },   // the money counter corner
        { 13f, 999f, 0.5f, 600, 1000, -20f, 200f, 90f },
        { 500f, 250f, 300f, 1000, 500, 89f, 0f, 20f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ScreenPointRoundTripsThroughTheWorld(float x, float y, float depth, int w, int h, float pitch, float yaw, float fov)
    {
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var cam = MakeCamera(host, new Vector3(3, 20, -15), new Vector3(pitch, yaw, 0), fov);

        // The input's Z is a depth along the view axis, which is why it can be compared with
        // back.Z below.
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
    }

    [Fact]
    public void RayThroughAPixelPassesThroughItsWorldPoints()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, new Vector3(0, 20, -20), new Vector3(45, 10, 0));
        cam.Transform.LocalScale = new Vector3(3, 3, 3);   // scale plays no part in the view
        var pixel = new Vector2(200, 600);

        var ray = cam.ScreenPointToRay(pixel);
        var near = cam.ScreenToWorldPoint(new Vector3(pixel, 5));
        var far = cam.ScreenToWorldPoint(new Vector3(pixel, 50));

        Assert.True(Vector3.Distance(ray.Origin, cam.Transform.Position) < 1e-4f);
        // The cross product is near zero when both vectors lie along one line, so the near and the
        // far point must both sit on the ray's line.
        Assert.True(Vector3.Cross(near - ray.Origin, ray.Direction).Length() < 1e-3f);
        Assert.True(Vector3.Cross(far - ray.Origin, ray.Direction).Length() < 1e-3f);
        var screen = cam.WorldToScreenPoint(ray.GetPoint(12));
        Assert.Equal(pixel.X, screen.X, 2);
        Assert.Equal(pixel.Y, screen.Y, 2);
    }

    [Fact]
    public void EachRuntimeHasItsOwnMainCamera()
    {
        using var first = new HeadlessHost();
        var a = MakeCamera(first, Vector3.Zero, Vector3.Zero);
        using var second = new HeadlessHost();
        var b = MakeCamera(second, Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(second, Vector3.Zero, Vector3.Zero);
        tagged.SceneObject.Tag = "MainCamera";

        Assert.Same(a, Camera.MainOf(first.Runtime));
        // The tagged camera wins although b was made earlier and is enabled too.
        Assert.Same(tagged, Camera.MainOf(second.Runtime));
        second.Runtime.MakeCurrent();
        // Camera.Main answers for the current runtime, so the second one is made current before it
        // is read.
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        // A disabled camera no longer counts, tag or not, and the untagged one takes over.
        Assert.Same(b, Camera.Main);
        SceneObject.DestroyImmediate(b.SceneObject);
        // The tagged camera still exists but is disabled, so none is left here, while the first
        // runtime keeps its own.
        Assert.Null(Camera.Main);
        Assert.Same(a, Camera.MainOf(first.Runtime));
    }

    [Fact]
    public void ParallelRuntimesDoNotDisturbEachOthersCameras()
    {
        // Eight hosts make and destroy cameras at once; a main camera kept in state shared between
        // runtimes would show up as another thread's camera.
        Parallel.For(0, 8, i =>
        {
            using var host = new HeadlessHost();
            for (int n = 0; n < 200; n++)
            {
                var cam = MakeCamera(host, Vector3.Zero, Vector3.Zero);
                Assert.Same(cam, Camera.MainOf(host.Runtime));
                // Destroyed at once, not at a frame's end, since no frame is stepped here and the
                // next pass expects its new camera to be the main one.
                SceneObject.DestroyImmediate(cam.SceneObject);
            }
            Assert.Null(Camera.MainOf(host.Runtime));
        });
    }
}
