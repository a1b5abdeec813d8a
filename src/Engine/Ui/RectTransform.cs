using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Ui;

/// <summary>
/// Placement of a UI element inside its parent's rectangle, in canvas units (x right, y up).
/// The anchors pick a point or an area of the parent (0..1 of its width and height); the element's size is
/// the anchored area plus <see cref="sizeDelta"/>; its <see cref="pivot"/> (0..1 of its own size) sits at
/// <see cref="anchoredPosition"/> from the anchors' reference point. The object's transform adds its local
/// scale (x, y) and its turn about z, both around the pivot. Elements under a plain object (one without a
/// rectangle) are placed in the nearest rectangle above it.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
    /// <summary>
    /// Never larger than the parent rectangle nor outside it: an element too big for it (a popup at a large
    /// interface scale) is scaled down around its pivot until it fits, then moved inside.
    /// </summary>
    public bool fitInParent;

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 anchor) { anchorMin = anchor; anchorMax = anchor; }

    /// <summary>Stretches over the whole parent rectangle with no margin.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The root canvas this element draws on, or null when it is on none.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>The element's size in canvas units (before its scale).</summary>
    public Vector2 Size
    {
        get
        {
            Layout(out _, out var rect);
            return rect.Size;
        }
    }

    /// <summary>Rectangle around the pivot in the element's own units.</summary>
    public UiRect LocalRect
    {
        get
        {
            Layout(out _, out var rect);
            return rect;
        }
    }

    /// <summary>Element space (origin at the pivot) to canvas space of its root canvas.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            Layout(out var m, out _);
            return m;
        }
    }

    /// <summary>
    /// Screen rectangle in pixels (x right, y up from the bottom-left), scale included. When the element or
    /// a parent is turned (<see cref="ScreenRotation"/> is not 0), only the size is meaningful: draw a
    /// rectangle of that size whose <see cref="pivot"/> point sits at <see cref="ScreenPosition"/>, turned
    /// by <see cref="ScreenRotation"/> around it. World-canvas elements use <see cref="GetWorldCorners"/>.
    /// </summary>
    public UiRect GetScreenRect()
    {
        Layout(out var m, out var rect, withRotation: false);
        return ToScreen(m, rect);
    }

    /// <summary>Counter-clockwise turn on screen, in degrees, summed over the element and its parents.</summary>
    public float ScreenRotation
    {
        get
        {
            float z = 0;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsRoot) break;
                // Plain objects between rectangles take no part in the layout, so neither does their turn.
                if (t.SceneObject.GetComponent<RectTransform>() != null) z += ZTurn(t);
            }
            return z;
        }
    }

    /// <summary>The pivot in screen pixels (y up). Setting it moves the element by its anchored position.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var canvasPoint = Vector2.Transform(Vector2.Zero, LocalToCanvas);
            var canvas = Canvas;
            return canvas == null || !canvas.IsScreen ? canvasPoint : canvas.CanvasToScreen(canvasPoint);
        }
        set
        {
            var canvas = Canvas;
            var canvasPoint = canvas == null || !canvas.IsScreen ? value : canvas.ScreenToCanvas(value);
            ParentLayout(out var parentToCanvas, out var parentRect);
            if (!Matrix3x2.Invert(parentToCanvas, out var canvasToParent)) return;
            var inParent = Vector2.Transform(canvasPoint, canvasToParent);
            anchoredPosition += inParent - Vector2.Transform(Vector2.Zero, LocalToParent(parentRect, out _));
        }
    }

    public Vector2 ScreenPivot => ScreenPosition;

    /// <summary>Four corners in world space for world-canvas elements (bottom-left, top-left, top-right, bottom-right).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) return;
        Layout(out var m, out var r);
        var canvas = Canvas;
        Span<Vector2> local = stackalloc Vector2[4];
        local[0] = new Vector2(r.X, r.Y);
        local[1] = new Vector2(r.X, r.YMax);
        local[2] = new Vector2(r.XMax, r.YMax);
        local[3] = new Vector2(r.XMax, r.Y);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(local[i], m);
            corners[i] = canvas == null ? new Vector3(p, 0) : canvas.IsScreen ? new Vector3(canvas.CanvasToScreen(p), 0) : canvas.CanvasToWorld(p);
        }
    }

    /// <summary>Whether a point in canvas units lies on this element's rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) => TryCanvasToLocal(canvasPoint, out var local) && LocalRect.Contains(local);

    /// <summary>A canvas point in element space (origin at the pivot).</summary>
    public bool TryCanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        Layout(out var m, out _);
        if (!Matrix3x2.Invert(m, out var inv)) { local = default; return false; }
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    // ------------------------------------------------------------- layout

    internal void Layout(out Matrix3x2 localToCanvas, out UiRect rect, bool withRotation = true)
    {
        // The canvas's own object spans the canvas: the screen, or the world panel it defines.
        var own = SceneObject.GetComponent<Canvas>();
        if (own != null && own.IsRoot)
        {
            localToCanvas = Matrix3x2.Identity;
            rect = own.RootRect;
            return;
        }
        ParentLayout(out var parentToCanvas, out var parentRect, withRotation);
        var toParent = LocalToParent(parentRect, out rect, withRotation);
        localToCanvas = toParent * parentToCanvas;
    }

    Matrix3x2 LocalToParent(UiRect parentRect, out UiRect rect, bool withRotation = true)
    {
        var aMin = parentRect.Min + anchorMin * parentRect.Size;
        var aMax = parentRect.Min + anchorMax * parentRect.Size;
        var size = aMax - aMin + sizeDelta;
        var pivotInParent = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var s = Transform.LocalScale;
        if (fitInParent) FitInto(parentRect, size, ref s, ref pivotInParent);
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (withRotation)
        {
            float z = ZTurn(Transform);
            if (z != 0) m *= Matrix3x2.CreateRotation(z * Rotations.Deg2Rad);
        }
        return m * Matrix3x2.CreateTranslation(pivotInParent);
    }

    void FitInto(UiRect parent, Vector2 size, ref Vector3 scale, ref Vector2 pivotInParent)
    {
        float w = MathF.Abs(size.X * scale.X), h = MathF.Abs(size.Y * scale.Y);
        if (w <= 0f || h <= 0f || parent.Width <= 0f || parent.Height <= 0f) return;
        float f = MathF.Min(1f, MathF.Min(parent.Width / w, parent.Height / h));
        scale = new Vector3(scale.X * f, scale.Y * f, scale.Z);
        w *= f;
        h *= f;
        float left = pivotInParent.X - pivot.X * w, bottom = pivotInParent.Y - pivot.Y * h;
        if (left < parent.X) pivotInParent.X += parent.X - left;
        else if (left + w > parent.XMax) pivotInParent.X -= left + w - parent.XMax;
        if (bottom < parent.Y) pivotInParent.Y += parent.Y - bottom;
        else if (bottom + h > parent.YMax) pivotInParent.Y -= bottom + h - parent.YMax;
    }

    /// <summary>The parent rectangle and its space: the nearest rectangle above, or the root canvas's area.</summary>
    void ParentLayout(out Matrix3x2 parentToCanvas, out UiRect parentRect, bool withRotation = true)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var so = t.SceneObject;
            var canvas = so.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRoot)
            {
                parentToCanvas = Matrix3x2.Identity;
                parentRect = canvas.RootRect;
                return;
            }
            var rt = so.GetComponent<RectTransform>();
            if (rt != null)
            {
                rt.Layout(out parentToCanvas, out parentRect, withRotation);
                return;
            }
        }
        // Not on a canvas: laid out as if on a screen canvas of this runtime's window.
        parentToCanvas = Matrix3x2.Identity;
        parentRect = Stackyard.Engine.Ui.Canvas.ScreenRect(SceneObject.Runtime);
    }

    UiRect ToScreen(Matrix3x2 m, UiRect rect)
    {
        var a = Vector2.Transform(rect.Min, m);
        var b = Vector2.Transform(rect.Max, m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var canvas = Canvas;
        if (canvas != null && !canvas.IsScreen) return UiRect.FromMinMax(min, max);
        float f = Stackyard.Engine.Ui.Canvas.ScreenScale(SceneObject.Runtime);
        return UiRect.FromMinMax(min * f, max * f);
    }

    /// <summary>The transform's own turn about z in degrees, in -180..180.</summary>
    static float ZTurn(Transform t)
    {
        var q = t.LocalRotation;
        if (q.X == 0 && q.Y == 0 && q.Z == 0) return 0;
        var right = Vector2.Normalize(new Vector2(1 - 2 * (q.Y * q.Y + q.Z * q.Z), 2 * (q.X * q.Y + q.W * q.Z)));
        return MathF.Atan2(right.Y, right.X) * Rotations.Rad2Deg;
    }
}
