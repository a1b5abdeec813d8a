/*
 * Measures the managed allocations of UI input frames on a headless canvas, first while a button
 * is held and then while a joystick is dragged, and requires zero for both.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Ui;

public class UiFrameCostTests
{
    [Fact]
    public void SteadyFramesWithADragAndAHeldButtonAllocateNothing()
    {
        using var f = new UiFixture();
        var row = f.Element("Row", Vector2.Zero, new Vector2(500, 450), new Vector2(600, 80));
        row.SceneObject.AddComponent<HorizontalRow>();
        for (int i = 0; i < 5; i++) f.Element("Cell" + i, Vector2.Zero, Vector2.Zero, new Vector2(50, 50), row.SceneObject).SceneObject.AddComponent<Image>();
        var button = f.ButtonAt("Hold", new Vector2(800, 100), new Vector2(100, 100));
        var stick = new SceneObject(f.Runtime, "Joystick").AddComponent<FloatingJoystick>();
        f.Pointer(new Vector2(800, 100), true);
        Assert.True(button.IsPressed);

        void Frames()
        {
            for (int i = 0; i < 50; i++)
            {
                f.Runtime.Input.BeginFrame();
                f.Ui.ProcessInput();
            }
        }

        // This first pass goes unmeasured, so one-time costs such as first-call setup stay out of
        // the count that follows.
        Frames();
        Assert.Equal(0, Allocations.Fewest(Frames));

        f.Pointer(new Vector2(800, 100), false);
        // The button has to be let go first. A second press report at x 250 then moves the held
        // pointer 50 pixels right, which the stick takes as a drag.
        f.Pointer(new Vector2(200, 200), true);
        f.Pointer(new Vector2(250, 200), true);
        Assert.True(stick.IsDragging);
        Frames();
        Assert.Equal(0, Allocations.Fewest(Frames));
    }
}
