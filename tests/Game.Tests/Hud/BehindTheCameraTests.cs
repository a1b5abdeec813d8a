using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Hud;

/// <summary>
/// Things behind the camera are off screen on the side where they really are: the edge arrow points there and
/// a far-off renderer is switched off, where a mirrored projection would have put them in view.
/// </summary>
public sealed class BehindTheCameraTests : IDisposable
{
    readonly HeadlessHost _host = new(screenWidth: 1280, screenHeight: 720);

    public BehindTheCameraTests()
    {
        var camera = new SceneObject(_host.Runtime, "Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(-3f, 0f, 180f)]   // behind, to the left: the arrow sits on the left border
    [InlineData(3f, 0f, 0f)]      // behind, to the right: on the right border
    [InlineData(0f, 2f, 90f)]     // behind, above: at the top
    public void The_edge_arrow_points_to_the_side_a_target_behind_the_camera_lies_on(float x, float y, float angle)
    {
        var target = new SceneObject(_host.Runtime, "Target");
        target.Transform.Position = new Vector3(x, y, -5f);
        var canvas = new SceneObject(_host.Runtime, "Canvas");
        canvas.AddComponent<Stackyard.Engine.Ui.Canvas>();
        var arrowObject = new SceneObject(_host.Runtime, "Arrow");
        arrowObject.Transform.SetParent(canvas.Transform);
        arrowObject.AddComponent<Stackyard.Engine.Ui.RectTransform>();
        var arrow = arrowObject.AddComponent<ScreenDirectionUI>();
        arrow.target = target.Transform;

        arrow.Refresh();

        Assert.True(arrow.IsShown);
        Assert.Equal(angle, arrow.Angle, 1);
    }

    [Fact]
    public void A_renderer_behind_the_camera_is_switched_off()
    {
        var thing = new SceneObject(_host.Runtime, "Thing");
        thing.Transform.Position = new Vector3(0f, 0f, -40f);
        var renderer = thing.AddComponent<MeshRenderer>();
        var hide = thing.AddComponent<HideOffScreen>();
        _host.Step(2);

        hide.Check();

        Assert.False(renderer.Enabled);
    }
}
