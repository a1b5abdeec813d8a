using Stackyard.Engine.Core;

namespace Stackyard.Engine.Ui;

/// <summary>
/// A full-screen image that dims the game and catches every press while any <see cref="Popup"/> is open, so
/// nothing behind a popup (buttons, the joystick) can be reached. Drawn where it stands among its siblings:
/// place it below the popups. The UI system shows and hides it before input and before drawing.
/// </summary>
public sealed class ModalBackdrop : Component
{
    public Image? image;

    protected internal override void OnEnable() => SceneObject.Runtime.Ui.Register(this);
    protected internal override void OnDisable() => SceneObject.Runtime.Ui.Unregister(this);

    internal void Refresh(bool anyOpen)
    {
        var img = image != null && !image.IsDestroyed ? image : GetComponent<Image>();
        if (img == null) return;
        if (img.Enabled != anyOpen) img.Enabled = anyOpen;
    }
}
