using Stackyard.Engine.Core;

namespace Stackyard.Engine.Ui;

/// <summary>
/// Marks the root of a popup. While one is shown the UI system shows the <see cref="ModalBackdrop"/>s, moves
/// keyboard and gamepad focus into the popup, and a back action (Esc, the gamepad's east button) presses its
/// <see cref="closeButton"/> (a popup without one ignores the back action). With <see cref="pauseGame"/> it
/// holds the game (<see cref="GamePause"/>) while it is shown and lets go when it is hidden or destroyed in
/// any way (closed, scene change).
/// </summary>
public sealed class Popup : Component
{
    public bool pauseGame;
    /// <summary>The button that closes the popup; pressed by the back action.</summary>
    public Button? closeButton;

    /// <summary>Shown in the hierarchy: the one popup a player is looking at.</summary>
    public bool IsOpen => IsActiveAndEnabled;

    protected internal override void OnEnable()
    {
        SceneObject.Runtime.Ui.Register(this);
        if (pauseGame) SceneObject.Runtime.Time.Pause.Hold(this);
    }

    protected internal override void OnDisable()
    {
        SceneObject.Runtime.Ui.Unregister(this);
        SceneObject.Runtime.Time.Pause.Release(this);
    }
}
