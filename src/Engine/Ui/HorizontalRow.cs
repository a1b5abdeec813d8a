using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Ui;

/// <summary>
/// Lays out its active children left to right in sibling order, <see cref="spacing"/> apart, centred
/// vertically; each child keeps its own size. It takes over the children's anchors and anchored positions.
/// Layout runs before input is dispatched and again before drawing.
/// </summary>
public sealed class HorizontalRow : Component
{
    public float spacing = 10f;
    public float paddingLeft;
    public float paddingRight;
    public RowAlignment childAlignment = RowAlignment.Left;

    protected internal override void OnEnable() => SceneObject.Runtime.Ui.Register(this);
    protected internal override void OnDisable() => SceneObject.Runtime.Ui.Unregister(this);

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        var own = GetComponent<RectTransform>();
        if (own == null) return;
        var rowRect = own.LocalRect;
        var children = Transform.ChildList;

        float content = 0;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var rt = ChildRect(children[i]);
            if (rt == null) continue;
            // A stretched child is turned into a fixed-size one of the size it had.
            if (rt.anchorMin != rt.anchorMax) rt.sizeDelta = rt.Size;
            content += rt.sizeDelta.X;
            count++;
        }
        if (count == 0) return;
        content += spacing * (count - 1);

        float x = childAlignment switch
        {
            RowAlignment.Center => paddingLeft + (rowRect.Width - paddingLeft - paddingRight - content) * 0.5f,
            RowAlignment.Right => rowRect.Width - paddingRight - content,
            _ => paddingLeft,
        };
        for (int i = 0; i < children.Count; i++)
        {
            var rt = ChildRect(children[i]);
            if (rt == null) continue;
            var size = rt.sizeDelta;
            rt.anchorMin = new Vector2(0f, 0.5f);
            rt.anchorMax = new Vector2(0f, 0.5f);
            rt.anchoredPosition = new Vector2(x + rt.pivot.X * size.X, (rt.pivot.Y - 0.5f) * size.Y);
            x += size.X + spacing;
        }
    }

    static RectTransform? ChildRect(Transform child)
    {
        var so = child.SceneObject;
        if (!so.ActiveSelf || so.IsDestroyed) return null;
        return so.GetComponent<RectTransform>();
    }
}
