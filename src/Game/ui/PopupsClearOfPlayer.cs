using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Ui;

/// <summary>
/// Keeps every open popup's panel off the player: while a popup is open, a panel that lies over the player's
/// screen box is moved above it, else below it, else beside it, as far as the screen allows, and put back
/// where it was made to sit when the popup closes. Full-screen advertisements are left as they are.
/// </summary>
public sealed class PopupsClearOfPlayer : Component
{
    /// <summary>Pixels (at 720 high) kept between a panel and the player.</summary>
    public float margin = 12f;

    readonly Dictionary<RectTransform, Vector2> _placed = new();
    readonly List<RectTransform> _gone = new();
    readonly HashSet<RectTransform> _open = new();
    readonly List<Image> _images = new();

    protected override void LateUpdate() => PlaceOpenPopups();

    /// <summary>Moves the open popups' panels off the player now (the cover check asks before it looks).</summary>
    public void PlaceOpenPopups()
    {
        var runtime = SceneObject.Runtime;
        _open.Clear();
        bool hasPlayer = PlayerCoverCheck.TryPlayerBox(runtime, out var player);
        foreach (var popup in Registry<Popup>.Of(runtime))
        {
            if (!popup.IsOpen || PopupPanel.IsAdvertisement(popup) || !PopupPanel.TryFind(popup, _images, out var panel)) continue;
            _open.Add(panel);
            if (hasPlayer) Place(runtime, panel, player);
        }
        foreach (var (panel, _) in _placed)
            if (panel.IsDestroyed || !_open.Contains(panel)) _gone.Add(panel);
        foreach (var panel in _gone)
        {
            if (!panel.IsDestroyed) panel.anchoredPosition = _placed[panel];
            _placed.Remove(panel);
        }
        _gone.Clear();
    }

    void Place(Runtime runtime, RectTransform panel, UiRect player)
    {
        var screen = runtime.Screen;
        float m = margin * screen.Height / 720f;
        var box = new UiRect(player.X - m, player.Y - m, player.Width + 2 * m, player.Height + 2 * m);
        runtime.Ui.UpdateLayout();
        var r = panel.GetScreenRect();
        if (!Overlap(r, box)) return;
        float w = screen.Width, h = screen.Height;
        Vector2 shift;
        if (box.YMax + r.Height <= h) shift = new Vector2(0f, box.YMax - r.Y);
        else if (box.Y - r.Height >= 0f) shift = new Vector2(0f, box.Y - r.YMax);
        else if (box.XMax + r.Width <= w) shift = new Vector2(box.XMax - r.X, 0f);
        else if (box.X - r.Width >= 0f) shift = new Vector2(box.X - r.XMax, 0f);
        else return;   // no room anywhere: the panel stays where it was made
        if (!_placed.ContainsKey(panel)) _placed[panel] = panel.anchoredPosition;
        float perUnit = Canvas.ScreenScale(runtime);
        panel.anchoredPosition += shift / perUnit;
    }

    static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
