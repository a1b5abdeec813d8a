using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;
using Stackyard.Game.Language;

namespace Stackyard.Game.Ui;

/// <summary>
/// One row of the settings' keys page: the action's name, the key it has and the gamepad button it has.
/// Pressing the key (or button) box makes the settings wait for the next key (or button) for this action.
/// </summary>
public sealed class KeyBindingRow : Component
{
    public InputAction action;
    public Text? label;
    public Button? keyButton;
    public Text? keyText;
    public Button? padButton;
    public Text? padText;

    SettingsPopup? _popup;

    protected override void OnCreate()
    {
        keyButton?.onClick.AddListener(() => Popup?.BeginCapture(this, pad: false));
        padButton?.onClick.AddListener(() => Popup?.BeginCapture(this, pad: true));
    }

    SettingsPopup? Popup => _popup ??= GetComponentInParent<SettingsPopup>();

    /// <summary>Shows what the action has now; <paramref name="waitingFor"/> tells which box waits for a press.</summary>
    public void Show(InputBindings bindings, bool? waitingFor = null)
    {
        if (label != null) label.Content = NameOf(action);
        if (keyText != null) keyText.Content = waitingFor == false ? TextKeys.PressKey : KeyName(bindings.KeyOf(action));
        if (padText != null) padText.Content = waitingFor == true ? TextKeys.PressButton : ButtonName(bindings.ButtonOf(action));
    }

    /// <summary>The text key of an action's name.</summary>
    public static string NameOf(InputAction action) => action switch
    {
        InputAction.MoveUp => TextKeys.ActionMoveUp,
        InputAction.MoveDown => TextKeys.ActionMoveDown,
        InputAction.MoveLeft => TextKeys.ActionMoveLeft,
        InputAction.MoveRight => TextKeys.ActionMoveRight,
        InputAction.Pause => TextKeys.ActionPause,
        InputAction.Map => TextKeys.ActionMap,
        InputAction.Fullscreen => TextKeys.ActionFullscreen,
        InputAction.Screenshot => TextKeys.ActionScreenshot,
        _ => TextKeys.ActionEnterExit,
    };

    public static string KeyName(Key key) => key switch
    {
        Key.None => TextKeys.Unbound,
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        _ => key.ToString(),
    };

    public static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.None => TextKeys.Unbound,
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.DpadUp => "D-Up",
        GamepadButton.DpadDown => "D-Down",
        GamepadButton.DpadLeft => "D-Left",
        GamepadButton.DpadRight => "D-Right",
        GamepadButton.Start => "Start",
        _ => "Select",
    };
}
