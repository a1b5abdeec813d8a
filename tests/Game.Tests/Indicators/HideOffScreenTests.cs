/*
 * Checks that HideOffScreen switches a MeshRenderer off once its object projects far outside the
 * screen, and on again when it comes near. World builds a headless scene with a camera and one
 * object; each test places that object through ScreenToWorldPoint, steps the host and reads
 * renderer.Enabled. The caller of World owns the host and disposes it.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Indicators;

public class HideOffScreenTests
{
    const int W = 1000, H = 500;

    /// <summary>A camera looking along +z; the object sits where a screen point at depth 10 lies.</summary>
    static (HeadlessHost, HideOffScreen, MeshRenderer, Camera) World()
    {
        var host = new HeadlessHost(screenWidth: W, screenHeight: H) { FrameTime = 0.1f };
        host.Runtime.MakeCurrent();
        var cam = new SceneObject(host.Runtime, "Main Camera").AddComponent<Camera>();
        var o = new SceneObject(host.Runtime, "Pickup");
        var renderer = o.AddComponent<MeshRenderer>();
        var hide = o.AddComponent<HideOffScreen>();
        return (host, hide, renderer, cam);
    }

    /// <summary>
    /// The margin differs by side: the switch lies between 1400 and 1600 pixels past the left edge,
    /// 400 and 600 above the top, and 2400 and 2600 below the bottom.
    /// </summary>
    [Theory]
    [InlineData(-1600f, 250f, false)]
    [InlineData(-1400f, 250f, true)]
    [InlineData(W + 1600f, 250f, false)]
    [InlineData(500f, H + 600f, false)]
    [InlineData(500f, H + 400f, true)]
    [InlineData(500f, -2400f, true)]
    [InlineData(500f, -2600f, false)]
    public void FarOutsideTheScreenTheRendererGoesOff(float px, float py, bool drawn)
    {
        var (host, hide, renderer, cam) = World();
        using var _ = host;
        hide.Transform.Position = cam.ScreenToWorldPoint(new Vector3(px, py, 10f));

        // 15 frames of 0.1 s make 1.5 s, so that one of the component's checks falls within the
        // run.
        host.Step(15);

        Assert.Equal(drawn, renderer.Enabled);
    }

    [Fact]
    public void ItComesBackAtItsNextCheckOnceNearAgain()
    {
        var (host, hide, renderer, cam) = World();
        using var _ = host;
        hide.Transform.Position = cam.ScreenToWorldPoint(new Vector3(-1600f, 250f, 10f));
        host.Step(15);
        Assert.False(renderer.Enabled);

        hide.Transform.Position = cam.ScreenToWorldPoint(new Vector3(-1400f, 250f, 10f));
        host.Step(15);
        Assert.True(renderer.Enabled);
    }
}
