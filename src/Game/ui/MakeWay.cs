using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Ui;

/// <summary>
/// Moves its element by <see cref="offset"/> while, at its authored place, it would overlap any of
/// <see cref="others"/>: on a narrow screen or at a large interface scale a row that no longer fits side by
/// side goes into a second row instead of drawing over its neighbour. Looked at once a frame, after the updates.
/// </summary>
public sealed class MakeWay : Component
{
    public List<RectTransform> others = new();
    public Vector2 offset = new(0f, 54f);

    RectTransform? _rect;
    Vector2 _authored;
    bool _moved;

    public bool Moved => _moved;

    protected override void OnEnable()
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect != null && !_moved) _authored = _rect.anchoredPosition;
    }

    protected override void LateUpdate()
    {
        if (_rect == null) return;
        _rect.anchoredPosition = _authored;
        bool overlaps = false;
        var mine = _rect.GetScreenRect();
        foreach (var other in others)
        {
            if (other == null || other.IsDestroyed || !other.IsActiveAndEnabled) continue;
            var r = other.GetScreenRect();
            if (mine.XMax > r.X && r.XMax > mine.X && mine.YMax > r.Y && r.YMax > mine.Y) { overlaps = true; break; }
        }
        _moved = overlaps;
        if (overlaps) _rect.anchoredPosition = _authored + offset;
    }
}
