using Stackyard.Engine.Core;
using Stackyard.Engine.Tweens;

namespace Stackyard.Engine.Ui;

/// <summary>
/// Something a canvas draws on its element's rectangle. A graphic adds a <see cref="RectTransform"/> to its
/// object when it has none. With <see cref="raycastTarget"/> set it catches presses: a press on it does not
/// reach what lies below (other elements, the joystick).
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    RectTransform? _rect;

    public Color Color { get => color; set => color = value; }

    public RectTransform RectTransform
    {
        get
        {
            if (_rect != null && !_rect.IsDestroyed) return _rect;
            _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The colour to draw with: the graphic's colour, tinted by its button's state when it shows one.</summary>
    public Color DrawColor
    {
        get
        {
            var button = GetComponentInParent<Button>();
            return button != null && button.TargetGraphic == this ? color * button.CurrentTint : color;
        }
    }

    /// <summary>Shown: active, enabled and not fully transparent.</summary>
    public virtual bool IsVisible => IsActiveAndEnabled && color.A > 0f;

    protected internal override void OnCreate()
    {
        _ = RectTransform;
    }

    /// <summary>Whether a point in canvas units lands on the drawn part of this graphic.</summary>
    public virtual bool HitsCanvasPoint(System.Numerics.Vector2 canvasPoint) => RectTransform.ContainsCanvasPoint(canvasPoint);
}
