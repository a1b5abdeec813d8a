using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Ui;

/// <summary>
/// Lets a key or gamepad button (the player's binding of <see cref="action"/>) press the screen button on
/// this object, through the same click a tap makes, while the button is on screen and nothing covers it.
/// </summary>
public sealed class ActionButton : Component
{
    public InputAction action = InputAction.EnterExit;

    Button? _button;

    protected override void OnEnable() => _button ??= GetComponent<Button>();

    protected override void Update()
    {
        var runtime = SceneObject.Runtime;
        if (_button == null || !_button.IsActiveAndEnabled || !_button.interactable) return;
        if (runtime.Ui.CapturingKeys || runtime.Ui.OpenPopup != null) return;
        if (runtime.Input.GetActionDown(action)) runtime.Ui.Click(_button);
    }
}
