/*
 * Checks that a toggle follows its button's clicks and keeps the image's sprite in step with its
 * state, from the moment it is added.
 */
using System.Numerics;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Ui;

public class ToggleTests
{
    [Fact]
    public void AToggleFlipsOnClickAndShowsTheSpriteOfItsState()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("Box", new Vector2(300, 300), new Vector2(60, 60));
        var toggle = button.SceneObject.AddComponent<Toggle>();
        int changes = 0;
        toggle.onValueChanged.AddListener(() => changes++);
        var image = button.GetComponent<Image>()!;
        Assert.Equal("check_off", image.sprite);

        Assert.True(f.Ui.Click(button));
        Assert.True(toggle.IsOn);
        Assert.Equal("check_on", image.sprite);
        // Setting the state from code swaps the sprite but raises no event, so the count stays at
        // the one click.
        toggle.IsOn = false;
        Assert.Equal("check_off", image.sprite);
        Assert.Equal(1, changes);
    }
}
