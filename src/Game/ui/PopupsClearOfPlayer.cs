using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Ui;

/// <summary>
/// Keeps every open popup's panel off the player: while a popup is open, a panel that lies over the player's
/// screen box is moved to the side of the box (above, below, right or left) where it can stay largest, and
/// made smaller only when it fits whole on no side; it gets its place and size back when the popup closes.
/// Full-screen advertisements are left as they are.
/// </summary>
public sealed class PopupsClearOfPlayer : Component
{
    /// <summary>Pixels (at 720 high) kept between a panel and the player.</summary>
    public float margin = 12f;
    /// <summary>Pixels (at 720 high) kept between a moved panel and the window's edges, room for a close button on its corner.</summary>
    public float edgeMargin = 40f;

    readonly Dictionary<RectTransform, (Vector2 at, Vector3 scale)> _placed = new();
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
            if (!panel.IsDestroyed)
            {
                panel.anchoredPosition = _placed[panel].at;
                panel.Transform.LocalScale = _placed[panel].scale;
            }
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
        if (!Overlap(r, box) || r.Width <= 0f || r.Height <= 0f) return;
        // The window less its edges, in which the panel is placed.
        float e = edgeMargin * screen.Height / 720f;
        float x0 = e, y0 = e, x1 = screen.Width - e, y1 = screen.Height - e;
        // How large the panel may stay on each side of the player's box.
        float above = Fit(x1 - x0, y1 - box.YMax, r), below = Fit(x1 - x0, box.Y - y0, r);
        float right = Fit(x1 - box.XMax, y1 - y0, r), left = Fit(box.X - x0, y1 - y0, r);
        float k = MathF.Max(MathF.Max(above, below), MathF.Max(right, left));
        if (k <= 0.05f) return;   // no room anywhere: the panel stays where it was made
        if (!_placed.ContainsKey(panel)) _placed[panel] = (panel.anchoredPosition, panel.Transform.LocalScale);
        // Scaled about its middle, then moved to that side, inside the window's edges.
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float hw = r.Width * k * 0.5f, hh = r.Height * k * 0.5f;
        Vector2 to;
        if (k == above) to = new Vector2(Math.Clamp(centre.X, x0 + hw, x1 - hw), box.YMax + hh);
        else if (k == below) to = new Vector2(Math.Clamp(centre.X, x0 + hw, x1 - hw), box.Y - hh);
        else if (k == right) to = new Vector2(box.XMax + hw, Math.Clamp(centre.Y, y0 + hh, y1 - hh));
        else to = new Vector2(box.X - hw, Math.Clamp(centre.Y, y0 + hh, y1 - hh));
        if (k < 1f) panel.Transform.LocalScale *= k;
        panel.anchoredPosition += (to - centre) / Canvas.ScreenScale(runtime);
    }

    // The scale (at most 1) at which the panel fits a space of that size.
    static float Fit(float spaceWidth, float spaceHeight, UiRect r) =>
        spaceWidth <= 0f || spaceHeight <= 0f ? 0f : MathF.Min(1f, MathF.Min(spaceWidth / r.Width, spaceHeight / r.Height));

    static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
