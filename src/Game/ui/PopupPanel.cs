using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Ui;

/// <summary>
/// What of a popup a player sees as its panel: its largest visible image that does not fill the screen (a
/// backdrop does). A popup without a close button is a full-screen advertisement, which covers everything
/// on purpose.
/// </summary>
public static class PopupPanel
{
    /// <summary>The popup's panel now; false when it shows none. <paramref name="images"/> is a list the caller keeps.</summary>
    public static bool TryFind(Popup popup, List<Image> images, out RectTransform panel)
    {
        panel = null!;
        var screen = popup.SceneObject.Runtime.Screen;
        float screenArea = (float)screen.Width * screen.Height;
        float best = 0f;
        popup.SceneObject.GetComponentsInChildren(images);
        foreach (var image in images)
        {
            if (!image.IsVisible) continue;
            var r = image.RectTransform.GetScreenRect();
            float area = r.Width * r.Height;
            if (area >= 0.9f * screenArea || area <= best) continue;
            best = area;
            panel = image.RectTransform;
        }
        images.Clear();
        return best > 0f;
    }

    /// <summary>A full-screen advertisement: a popup the player cannot close before it has run.</summary>
    public static bool IsAdvertisement(Popup popup) => popup.closeButton == null;
}
