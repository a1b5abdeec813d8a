/*
 * Checks two things that keep the view readable: PortraitViewFit widens the field of view for tall
 * windows, and WorldLabelFader fades world labels that would cover a HUD panel or the player. The
 * first is a plain calculation on the aspect ratio. The second needs a headless scene with a
 * camera, player, panel and sign, stepped until the sign's canvas has its final alpha.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Tests.Hud;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Indicators;

public class ViewAndLabelTests
{
    /// <summary>
    /// At 4:3 and 50° the half width is tan 25° * 4/3 = 0.622 per unit of depth. Keeping that at
    /// 600 x 900 needs 2 * atan(0.622 / 0.667) = 86°; at 300 x 1000 it would need about 128°, so
    /// the cap of 90° applies.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 50f)]
    [InlineData(1920, 1080, 50f)]
    [InlineData(800, 600, 50f)]      // 4:3 is the narrowest view kept as it is
    [InlineData(600, 900, 86f)]
    [InlineData(300, 1000, 90f)]     // capped
    public void ATallWindowOpensTheViewSoTheSidesStayOnScreen(int w, int h, float fov)
    {
        var fit = new PortraitViewFit();
        Assert.Equal(fov, fit.FieldOfViewFor((float)w / h), 1);
    }

    [Theory]
    [InlineData("clear", 0f, 6f, 1f)]
    [InlineData("over the player", 0f, 1f, 0.2f)]
    // Under a see-through panel a faint label would still show: it goes out.
    [InlineData("under a panel", 0f, 7.8f, 0f)]
    [InlineData("on the ground under the player", 0f, 0.05f, 1f)]
    public void ALabelFadesWhereItWouldHideAPanelOrThePlayer(string name, float x, float y, float alpha)
    {
        using var host = new HeadlessHost(screenWidth: 1000, screenHeight: 500) { FrameTime = 0.1f };
        host.Runtime.MakeCurrent();
        var cam = new SceneObject(host.Runtime, "Main Camera").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.Transform.Position = new Vector3(0, 3, -10);
        TestPlayer.Create(host.Runtime, position: Vector3.Zero);

        var hud = new SceneObject(host.Runtime, "HUD");
        hud.AddComponent<Canvas>();
        var panelObject = new SceneObject(host.Runtime, "Money");
        panelObject.Transform.SetParent(hud.Transform, false);
        var panel = panelObject.AddComponent<RectTransform>();
        // Anchored to the middle of the top edge, so the -40 below counts downwards from there. A
        // sign at y = 7.8 is 4.8 above the camera and projects to about pixel 458 of 500, under
        // this panel.
        panel.anchorMin = panel.anchorMax = new Vector2(0.5f, 1f);
        panel.anchoredPosition = new Vector2(0, -40);
        panel.sizeDelta = new Vector2(300, 60);
        panelObject.AddComponent<Image>();
        var fader = hud.AddComponent<WorldLabelFader>();
        fader.hudPanels.Add(panel);

        var sign = new SceneObject(host.Runtime, "Sign");
        sign.Transform.Position = new Vector3(x, y, 0);
        var canvas = sign.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.World;
        sign.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 40);

        // Ten frames are one second, which leaves time for a gradual fade to finish before alpha
        // is compared.
        host.Step(10);

        // The comparison < binds tighter than ==, so this reads (alpha < 1) == IsInTheWay.
        Assert.True(alpha < 1f == fader.IsInTheWay(canvas), name);
        Assert.Equal(alpha, canvas.Alpha, 2);
    }
}
