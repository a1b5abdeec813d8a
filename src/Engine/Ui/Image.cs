using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Tweens;

namespace Stackyard.Engine.Ui;

/// <summary>
/// A coloured rectangle, optionally showing a named sprite tinted by <see cref="Graphic.color"/>, of which
/// only <see cref="FillAmount"/> (0..1) is drawn along <see cref="fillMethod"/>.
/// </summary>
public sealed class Image : Graphic, IFillTarget
{
    /// <summary>Name of the sprite to draw; empty draws a plain rectangle of the colour.</summary>
    public string sprite = "";
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0: fill from the left or bottom; 1: from the right or top.</summary>
    public int fillOrigin;
    /// <summary>Keep the sprite's aspect (backend hint).</summary>
    public bool preserveAspect;

    public string Sprite { get => sprite; set => sprite = value ?? ""; }

    public float FillAmount
    {
        get => float.IsFinite(fillAmount) ? Math.Clamp(fillAmount, 0f, 1f) : 0f;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public override bool IsVisible => base.IsVisible && FillAmount > 0f;

    /// <summary>
    /// The filled part of the element's rectangle in its own units (origin at the pivot). A radial fill
    /// reports the whole rectangle; the backend cuts the pie.
    /// </summary>
    public UiRect FilledLocalRect
    {
        get
        {
            var r = RectTransform.LocalRect;
            float f = FillAmount;
            switch (fillMethod)
            {
                case FillMethod.Horizontal:
                    return fillOrigin == 1
                        ? new UiRect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height)
                        : new UiRect(r.X, r.Y, r.Width * f, r.Height);
                case FillMethod.Vertical:
                    return fillOrigin == 1
                        ? new UiRect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f)
                        : new UiRect(r.X, r.Y, r.Width, r.Height * f);
                default:
                    return r;
            }
        }
    }

    /// <summary>The filled part in screen pixels (y up), for drawing on a screen canvas.</summary>
    public UiRect GetFilledScreenRect()
    {
        var full = RectTransform.GetScreenRect();
        var local = RectTransform.LocalRect;
        var filled = FilledLocalRect;
        if (local.Width <= 0 || local.Height <= 0) return new UiRect(full.X, full.Y, 0, 0);
        float sx = full.Width / local.Width, sy = full.Height / local.Height;
        return new UiRect(full.X + (filled.X - local.X) * sx, full.Y + (filled.Y - local.Y) * sy, filled.Width * sx, filled.Height * sy);
    }

    public override bool HitsCanvasPoint(Vector2 canvasPoint)
    {
        if (!RectTransform.TryCanvasToLocal(canvasPoint, out var local)) return false;
        if (fillMethod == FillMethod.Radial360) return RectTransform.LocalRect.Contains(local) && InPie(local);
        return FilledLocalRect.Contains(local);
    }

    bool InPie(Vector2 local)
    {
        float f = FillAmount;
        if (f >= 1f) return true;
        var c = RectTransform.LocalRect.Center;
        var d = local - c;
        if (d == Vector2.Zero) return true;
        // Clockwise from the top: 0 at twelve o'clock, growing towards three o'clock.
        float angle = MathF.Atan2(d.X, d.Y);
        if (angle < 0) angle += 2 * MathF.PI;
        return angle <= f * 2 * MathF.PI;
    }
}
