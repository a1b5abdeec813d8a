/*
 * Runs fade and fill tweens on images and checks that what can be pressed follows what is drawn
 * once the tween has finished.
 */
using System.Numerics;
using Stackyard.Engine.Tweens;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Ui;

public class GraphicTweenTests
{
    [Fact]
    public void FadedOutImageIsNeitherDrawnNorPressed()
    {
        using var f = new UiFixture();
        var arrow = f.ImageAt("TutorialArrow", new Vector2(500, 250), new Vector2(100, 100));

        arrow.TweenFade(0f, 0f);
        f.Host.Step();

        Assert.Equal(0f, arrow.color.A);
        Assert.False(arrow.IsVisible);
        Assert.Null(f.Ui.HitTest(new Vector2(500, 250)));
    }

    [Fact]
    public void FillTweenShrinksTheBarAndItsPressableArea()
    {
        using var f = new UiFixture();
        var bar = f.ImageAt("HealthBar", new Vector2(500, 250), new Vector2(200, 20));

        bar.TweenFill(0.25f, 0.1f);
        f.Host.StepSeconds(0.2f);

        Assert.Equal(0.25f, bar.FillAmount, 4);
        Assert.Equal(50f, bar.GetFilledScreenRect().Width, 3);
        // The bar spans x 400 to 600, so a quarter fill leaves 400 to 450: 420 hits, while 480
        // misses although it lies in the full rectangle.
        Assert.Same(bar, f.Ui.HitTest(new Vector2(420, 250)));
        Assert.Null(f.Ui.HitTest(new Vector2(480, 250)));
    }
}
