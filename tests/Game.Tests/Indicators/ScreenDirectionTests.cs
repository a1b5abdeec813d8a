/*
 * Checks where ScreenDirectionUI puts its arrow, which way it points and when it hides. ArrowWorld
 * builds the camera, the HUD canvas with the arrow on it, and an empty target. Aim moves the
 * target and steps one frame, after which the tests read IsShown, the image, Place and Angle. Each
 * test makes its own world and disposes it, which disposes the host.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Indicators;

/// <summary>The screen-edge arrow, with a camera at the origin looking along +z on a 1000 x 500 screen.</summary>
public class ScreenDirectionTests
{
    const int W = 1000, H = 500;

    sealed class ArrowWorld : IDisposable
    {
        public readonly HeadlessHost Host = new(screenWidth: W, screenHeight: H);
        public readonly ScreenDirectionUI Arrow;
        public readonly Image Image;
        public readonly SceneObject Target;

        public ArrowWorld(float offset)
        {
            Host.Runtime.MakeCurrent();
            var cam = new SceneObject(Host.Runtime, "Main Camera").AddComponent<Camera>();
            // With a vertical view of 60° the half height at depth 10 is 10 * tan 30° = 5.77
            // units, and on this 2:1 screen the half width is 11.55. The test targets are chosen
            // against these numbers.
            cam.fieldOfView = 60f;
            var canvas = new SceneObject(Host.Runtime, "HUD");
            canvas.AddComponent<Canvas>();
            var arrow = new SceneObject(Host.Runtime, "Arrow");
            arrow.Transform.SetParent(canvas.Transform, false);
            var rt = arrow.AddComponent<RectTransform>();
            // Anchored to the lower left corner, anchoredPosition counts from the screen's origin,
            // which Place relies on when it only scales to pixels.
            rt.SetAnchors(Vector2.Zero);
            Image = arrow.AddComponent<Image>();
            Arrow = arrow.AddComponent<ScreenDirectionUI>();
            Arrow.imagesToHide.Add(Image);
            Arrow.distanceOffset = offset;
            Target = new SceneObject(Host.Runtime, "Target");
            Arrow.target = Target.Transform;
        }

        public void Aim(Vector3 world)
        {
            Target.Transform.Position = world;
            Host.Step();
        }

        /// <summary>The arrow's place in screen pixels.</summary>
        public Vector2 Place => Arrow.GetComponent<RectTransform>()!.anchoredPosition * (W / Canvas.ReferenceWidth);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Angles are in degrees, 0 to the right and 90 up. A target at y = 30 and depth 10 lies above
    /// the 5.77 limit, so the arrow goes to the top middle, (500, 500). An offset of -40 draws the
    /// border in, so the arrow below stops at y = 40 and not 0. A target straight behind has no
    /// sideways direction and gets the bottom edge.
    /// </summary>
    [Theory]
    [InlineData("on screen", 0f, 0f, 10f, 0f, false, 0f, 0f, 0f)]
    [InlineData("above", 0f, 30f, 10f, 0f, true, 500f, 500f, 90f)]
    [InlineData("right", 40f, 0f, 10f, 0f, true, 1000f, 250f, 0f)]
    [InlineData("below, inside the edge", 0f, -30f, 10f, -40f, true, 500f, 40f, -90f)]
    [InlineData("behind, to the right", 5f, 0f, -10f, 0f, true, 1000f, 250f, 0f)]
    [InlineData("straight behind", 0f, 0f, -10f, 0f, true, 500f, 0f, -90f)]
    [InlineData("at the centre", 0f, 0f, 0.0001f, 0f, false, 0f, 0f, 0f)]
    public void TheArrowSitsOnTheBorderTowardsAnOffScreenTarget(string name, float x, float y, float z, float offset,
        bool shown, float px, float py, float angle)
    {
        using var w = new ArrowWorld(offset);
        w.Aim(new Vector3(x, y, z));

        Assert.True(shown == w.Arrow.IsShown, name);
        Assert.True(shown == w.Image.Enabled, name);
        // A hidden arrow has no meaningful place or angle; those rows carry zeros as fillers.
        if (!shown) return;
        Assert.True(Vector2.Distance(new Vector2(px, py), w.Place) < 1f, $"{name}: at {w.Place}");
        Assert.Equal(angle, w.Arrow.Angle, 1);
        Assert.True(float.IsFinite(w.Arrow.Angle), name);
    }

    [Fact]
    public void ATargetBetweenAnInsetLineAndTheEdgeCountsAsOffScreen()
    {
        using var w = new ArrowWorld(-40f);
        // Just inside the top edge: y pixel about 480 of 500.
        float top = MathF.Tan(MathF.PI / 6) * 10f;
        // The half height times 230/250 projects to 250 + 230 = 480. That is on screen but beyond
        // the inset line at 500 - 40 = 460, so the arrow shows and sits on that line.
        w.Aim(new Vector3(0, top * (230f / 250f), 10));

        Assert.True(w.Arrow.IsShown);
        Assert.Equal(460f, w.Place.Y, 0);
    }

    [Fact]
    public void NoTargetOrAHiddenOneHidesTheArrow()
    {
        using var w = new ArrowWorld(0f);
        w.Aim(new Vector3(0, 30, 10));
        Assert.True(w.Arrow.IsShown);

        w.Target.SetActive(false);
        w.Host.Step();
        Assert.False(w.Image.Enabled);

        // The target is made active again first, so that only the missing target can explain the
        // hidden arrow.
        w.Target.SetActive(true);
        w.Arrow.target = null;
        w.Host.Step();
        Assert.False(w.Image.Enabled);
    }
}
