/*
 * Loads a small interface from scene JSON and checks that its button and joystick respond to
 * input. The text is written to a temporary folder that becomes the asset root, then registered as
 * a ContentScene and loaded. The components are looked up in the loaded scene and driven through
 * the fixture's pointer.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Input;
using Stackyard.Engine.Tests.Data;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Ui;

public sealed class GearButtonHandler : Component
{
    public int clicks;
    /// <summary>
    /// Private and called by the name given in the scene data below, so the two must change
    /// together.
    /// </summary>
    void OnGearClicked() => clicks++;
}

public class UiContentTests
{
    /// <summary>
    /// The type, field and method strings must match the C# names, and a ref is an object path from
    /// the root. The button refers to a handler listed after it, so refs must resolve whatever the
    /// order.
    /// </summary>
    const string Scene = """
    {
      "objects": [
        {
          "name": "MainCanvas",
          "components": [ { "type": "Canvas", "fields": { "sortOrder": 2 } } ],
          "children": [
            {
              "name": "Gear",
              "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-20, -20], "sizeDelta": [80, 80] } },
                { "type": "Image", "fields": { "sprite": "gear", "color": "#FFFFFFCC" } },
                { "type": "Button", "fields": { "onClick": { "bindings": [ { "target": { "ref": "MainCanvas/Gear", "component": "GearButtonHandler" }, "method": "OnGearClicked" } ] } } },
                { "type": "GearButtonHandler" }
              ]
            },
            {
              "name": "Joystick",
              "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                { "type": "FloatingJoystick", "fields": { "radius": 100, "knobImage": { "ref": "MainCanvas/Joystick/Knob", "component": "Image" } } }
              ],
              "children": [
                { "name": "Knob", "components": [ { "type": "Image", "fields": { "sprite": "circle", "raycastTarget": false } } ] }
              ]
            }
          ]
        }
      ]
    }
    """;

    [Fact]
    public void InterfaceAuthoredAsDataClicksAndSteersLikeOneBuiltInCode()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("Scenes"));
        File.WriteAllText(folder.File("Scenes/Hud.json"), Scene);
        // Declared after the folder and so disposed before it, while the scene file still exists.
        using var f = new UiFixture(1000, 500);
        f.Runtime.Assets.Root = folder.Path;
        f.Runtime.Scenes.Register(0, "Hud", new ContentScene("Scenes/Hud"));
        f.Host.LoadScene("Hud");

        var gear = f.Runtime.FindByName("Gear")!;
        var stick = f.Runtime.FindObjectOfType<FloatingJoystick>()!;
        Assert.Equal(new UiRect(900, 400, 80, 80), gear.GetComponent<RectTransform>()!.GetScreenRect());

        f.Tap(new Vector2(940, 440));
        Assert.True(f.Ui.Click(gear.GetComponent<Button>()));
        Assert.Equal(2, gear.GetComponent<GearButtonHandler>()!.clicks);
        // The joystick's rectangle covers the whole canvas, the gear included, yet a tap on the
        // button must not leave a drag running.
        Assert.False(stick.IsDragging);

        f.Pointer(new Vector2(300, 200), true);
        f.Pointer(new Vector2(300, 250), true);
        // The press sets the stick's centre, so 50 up out of a radius of 100 gives 0.5, and the
        // knob sits under the pointer.
        Assert.Equal(new Vector2(0, 0.5f), stick.Direction);
        Assert.Equal(new Vector2(300, 250), stick.knobImage!.RectTransform.GetScreenRect().Center);
    }
}
