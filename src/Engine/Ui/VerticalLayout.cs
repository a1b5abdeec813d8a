using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Ui;

/// <summary>
/// Lays out its active children top to bottom in sibling order, <see cref="spacing"/> apart, centred
/// horizontally; each child keeps its own size. It takes over the children's anchors and anchored positions.
/// Layout runs before input is dispatched and again before drawing.
/// </summary>
public sealed class VerticalLayout : Component
{
    public float spacing = 10f;
    public float paddingTop;

    protected internal override void OnEnable() => SceneObject.Runtime.Ui.Register(this);
    protected internal override void OnDisable() => SceneObject.Runtime.Ui.Unregister(this);

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        var own = GetComponent<RectTransform>();
        if (own == null) return;
        var children = Transform.ChildList;
        float y = -paddingTop;
        for (int i = 0; i < children.Count; i++)
        {
            var so = children[i].SceneObject;
            if (!so.ActiveSelf || so.IsDestroyed) continue;
            var rt = so.GetComponent<RectTransform>();
            if (rt == null) continue;
            // A stretched child is turned into a fixed-size one of the size it had.
            if (rt.anchorMin != rt.anchorMax) rt.sizeDelta = rt.Size;
            var size = rt.sizeDelta;
            rt.anchorMin = new Vector2(0.5f, 1f);
            rt.anchorMax = new Vector2(0.5f, 1f);
            rt.anchoredPosition = new Vector2((rt.pivot.X - 0.5f) * size.X, y - (1f - rt.pivot.Y) * size.Y);
            y -= size.Y + spacing;
        }
    }
}
