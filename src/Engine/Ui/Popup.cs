using Stackyard.Engine.Core;

namespace Stackyard.Engine.Ui;

/// <summary>
/// Marks the root of a popup. While one is shown the UI system shows the <see cref="ModalBackdrop"/>s, moves
/// keyboard and gamepad focus into the popup, and a back action (Esc, the gamepad's east button) presses its
/// <see cref="closeButton"/>. With <see cref="pauseGame"/> the game's time scale is 0 while it is shown and
/// comes back when it is hidden or destroyed in any way (closed, scene change).
/// </summary>
public sealed class Popup : Component
{
    public bool pauseGame;
    /// <summary>The button that closes the popup; pressed by the back action.</summary>
    public Button? closeButton;

    float _timeScaleBefore = 1f;
    bool _pausing;

    /// <summary>Shown in the hierarchy: the one popup a player is looking at.</summary>
    public bool IsOpen => IsActiveAndEnabled;

    protected internal override void OnEnable()
    {
        SceneObject.Runtime.Ui.Register(this);
        if (!pauseGame) return;
        var time = SceneObject.Runtime.Time;
        _timeScaleBefore = time.TimeScale;
        _pausing = true;
        time.TimeScale = 0f;
    }

    protected internal override void OnDisable()
    {
        SceneObject.Runtime.Ui.Unregister(this);
        if (!_pausing) return;
        _pausing = false;
        SceneObject.Runtime.Time.TimeScale = _timeScaleBefore;
    }
}
