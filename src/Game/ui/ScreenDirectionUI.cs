using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Tweens;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Ui;

/// <summary>
/// A screen arrow that points from the screen centre towards a target in the world and sits where that line
/// leaves the screen (<see cref="distanceOffset"/> pixels outside the edge, or inside when negative); hidden
/// while the target is on screen. <see cref="topInset"/> keeps it under the counters along the top, and on the
/// bottom edge it stays out of <see cref="bottomCornerWidth"/> at either corner, where the buttons sit (all in
/// canvas units). A target behind the camera is pointed at on the side it really lies,
/// never mirrored, and the arrow is pushed to the border.
/// </summary>
public sealed class ScreenDirectionUI : Component
{
    const float TurnSeconds = 0.5f;

    public Transform? target;
    public List<Image> imagesToHide = new();
    public float distanceOffset;
    /// <summary>Canvas units kept clear along the top edge (the counters).</summary>
    public float topInset;
    /// <summary>Canvas units kept clear at each end of the bottom edge (the buttons' corners).</summary>
    public float bottomCornerWidth;

    RectTransform? _rect;
    Tween _turn;
    float _turningTo = float.NaN;

    /// <summary>Whether the arrow showed in its last pass.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The angle the arrow turns to, degrees counter-clockwise from screen right.</summary>
    public float Angle { get; private set; }

    protected override void LateUpdate() => Refresh();

    /// <summary>Places and shows or hides the arrow for the current camera and target.</summary>
    public void Refresh()
    {
        var cam = Camera.MainOf(SceneObject.Runtime);
        if (target == null || target.SceneObject.IsDestroyed || !target.SceneObject.ActiveInHierarchy || cam == null)
        {
            Show(false);
            return;
        }
        var screen = SceneObject.Runtime.Screen;
        float w = screen.Width, h = screen.Height;
        var c = new Vector2(w * 0.5f, h * 0.5f);
        var p = ScreenPointOf(cam, target.Position);
        var d = p - c;
        if (d.LengthSquared() < 1e-6f)
        {
            // At the centre there is no direction to point in.
            Show(false);
            return;
        }
        Angle = MathF.Atan2(d.Y, d.X) * Rotations.Rad2Deg;
        TurnTo(Angle);

        float o = distanceOffset;
        float unit = w / Canvas.ReferenceWidth;
        // A window too short for the band keeps its middle line.
        float top = MathF.Min(topInset * unit, h * 0.5f);
        var bl = new Vector2(-o, -o);
        var br = new Vector2(w + o, -o);
        var tl = new Vector2(-o, h - top + o);
        var tr = new Vector2(w + o, h - top + o);
        if (LineUtil.IntersectLineSegments2D(c, p, tl, tr, out var at)
            || LineUtil.IntersectLineSegments2D(c, p, bl, br, out at) && KeepOffBottomCorners(ref at, w, unit)
            || LineUtil.IntersectLineSegments2D(c, p, bl, tl, out at)
            || LineUtil.IntersectLineSegments2D(c, p, br, tr, out at))
        {
            var rect = Rect;
            if (rect != null && w > 0) rect.anchoredPosition = at / Canvas.ScreenScale(SceneObject.Runtime);
            Show(true);
            return;
        }
        Show(false);
    }

    /// <summary>On the bottom edge the arrow slides in from the corners (it still turns towards the target).</summary>
    bool KeepOffBottomCorners(ref Vector2 at, float w, float unit)
    {
        float corner = bottomCornerWidth * unit;
        if (corner > 0 && 2 * corner < w) at.X = Math.Clamp(at.X, corner, w - corner);
        return true;
    }

    /// <summary>The target on the screen in pixels; behind the camera it lies far beyond the border on its own side.</summary>
    static Vector2 ScreenPointOf(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    void TurnTo(float angle)
    {
        if (_turningTo == angle && _turn.IsActive) return;
        _turningTo = angle;
        _turn.Kill();
        // A quaternion tween takes the short way round.
        _turn = Transform.TweenLocalRotate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Rotations.Deg2Rad), TurnSeconds).SetUpdate(true);
    }

    void Show(bool show)
    {
        IsShown = show;
        for (int i = 0; i < imagesToHide.Count; i++)
        {
            var img = imagesToHide[i];
            if (img != null && !img.IsDestroyed && img.Enabled != show) img.Enabled = show;
        }
    }

    RectTransform? Rect => _rect != null && !_rect.IsDestroyed ? _rect : _rect = GetComponent<RectTransform>();
}
