using Stackyard.Engine.Core;
using Stackyard.Engine.Input;

namespace Stackyard.Game.Settings;

/// <summary>
/// The player's own keys and gamepad buttons (<see cref="InputBindings"/>), kept in the preference store under
/// "keyBindings" and "padBindings" (text "MoveUp=W,MoveDown=S,..."), read once per runtime at start and written
/// at every change. A stored entry that does not read is left at its default with one warning.
/// </summary>
public static class Controls
{
    public const string KeysKey = "keyBindings";
    public const string ButtonsKey = "padBindings";

    public static void Load(Runtime runtime)
    {
        var bindings = runtime.Input.Bindings;
        bindings.ResetToDefaults();
        var problems = new List<string>();
        bindings.ReadKeys(runtime.Prefs.GetString(KeysKey, ""), problems);
        bindings.ReadButtons(runtime.Prefs.GetString(ButtonsKey, ""), problems);
        if (problems.Count > 0) Log.Warning($"[SETTINGS] Bindings that do not read were left at their defaults: {string.Join(", ", problems)}.");
    }

    public static void Bind(InputAction action, Key key)
    {
        var runtime = Runtime.Current;
        runtime.Input.Bindings.Bind(action, key);
        Save(runtime);
    }

    public static void Bind(InputAction action, GamepadButton button)
    {
        var runtime = Runtime.Current;
        runtime.Input.Bindings.Bind(action, button);
        Save(runtime);
    }

    public static void ResetToDefaults()
    {
        var runtime = Runtime.Current;
        runtime.Input.Bindings.ResetToDefaults();
        Save(runtime);
    }

    static void Save(Runtime runtime)
    {
        runtime.Prefs.SetString(KeysKey, runtime.Input.Bindings.KeysToText());
        runtime.Prefs.SetString(ButtonsKey, runtime.Input.Bindings.ButtonsToText());
    }
}
