using Stackyard.Engine.Core;

namespace Stackyard.Engine.Ui;

/// <summary>
/// A pressable element. A click is a press and a release on the same button while it is
/// <see cref="interactable"/>; it calls <see cref="onClick"/>. The button catches presses through the
/// graphics of its object and its children. The backend tints the button's graphic by <see cref="CurrentTint"/>.
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public UiEvent onClick = new();
    /// <summary>The graphic that shows the button's state; the image on the same object when unset.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>Held down by the pointer that pressed it, and the pointer is still over it.</summary>
    public bool IsPressed { get; internal set; }

    public Color CurrentTint => !interactable ? disabledColor : IsPressed ? pressedColor : normalColor;

    public Graphic? TargetGraphic => targetGraphic != null && !targetGraphic.IsDestroyed ? targetGraphic : GetComponent<Graphic>();

    protected internal override void OnEnable() => SceneObject.Runtime.Ui.Register(this);

    protected internal override void OnDisable()
    {
        IsPressed = false;
        SceneObject.Runtime.Ui.Unregister(this);
    }

    internal void InvokeClick() => onClick.Invoke($"button '{Name}'");
}
