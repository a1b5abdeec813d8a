using System.Text;

namespace Stackyard.Engine.Input;

/// <summary>
/// Which key and which gamepad button does each <see cref="InputAction"/>. Binding a key (or button) that
/// another action has swaps the two, so no action is ever left without what it had unless it had nothing.
/// The arrow keys always steer as well, unless one of them is bound to an action other than a move.
/// Written as text "Action=Key,Action=Key" (one line for keys, one for buttons) for the preference store.
/// </summary>
public sealed class InputBindings
{
    public static readonly int ActionCount = Enum.GetValues<InputAction>().Length;

    static readonly Key[] DefaultKeys =
    {
        Key.W, Key.S, Key.A, Key.D, Key.Escape, Key.M, Key.F11, Key.F12, Key.E,
    };

    static readonly GamepadButton[] DefaultButtons =
    {
        GamepadButton.None, GamepadButton.None, GamepadButton.None, GamepadButton.None,
        GamepadButton.Start, GamepadButton.Select, GamepadButton.None, GamepadButton.None, GamepadButton.North,
    };

    readonly Key[] _keys = (Key[])DefaultKeys.Clone();
    readonly GamepadButton[] _buttons = (GamepadButton[])DefaultButtons.Clone();

    public static Key DefaultKey(InputAction action) => DefaultKeys[(int)action];
    public static GamepadButton DefaultButton(InputAction action) => DefaultButtons[(int)action];

    public Key KeyOf(InputAction action) => Valid(action) ? _keys[(int)action] : Key.None;
    public GamepadButton ButtonOf(InputAction action) => Valid(action) ? _buttons[(int)action] : GamepadButton.None;

    /// <summary>The action <paramref name="key"/> is bound to, if any.</summary>
    public bool TryGetAction(Key key, out InputAction action)
    {
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i] == key && key != Key.None) { action = (InputAction)i; return true; }
        action = default;
        return false;
    }

    /// <summary>Gives <paramref name="key"/> to <paramref name="action"/>; an action that had it gets this action's old key.</summary>
    public void Bind(InputAction action, Key key)
    {
        if (!Valid(action)) return;
        int i = (int)action;
        if (key != Key.None)
            for (int j = 0; j < _keys.Length; j++)
                if (j != i && _keys[j] == key) _keys[j] = _keys[i];
        _keys[i] = key;
    }

    /// <summary>Gives <paramref name="button"/> to <paramref name="action"/>, swapping like <see cref="Bind(InputAction, Key)"/>.</summary>
    public void Bind(InputAction action, GamepadButton button)
    {
        if (!Valid(action)) return;
        int i = (int)action;
        if (button != GamepadButton.None)
            for (int j = 0; j < _buttons.Length; j++)
                if (j != i && _buttons[j] == button) _buttons[j] = _buttons[i];
        _buttons[i] = button;
    }

    public void ResetToDefaults()
    {
        DefaultKeys.CopyTo(_keys, 0);
        DefaultButtons.CopyTo(_buttons, 0);
    }

    public bool IsDefault
    {
        get
        {
            for (int i = 0; i < ActionCount; i++)
                if (_keys[i] != DefaultKeys[i] || _buttons[i] != DefaultButtons[i]) return false;
            return true;
        }
    }

    /// <summary>Whether an arrow key still steers: it does unless an action other than a move has it.</summary>
    public bool ArrowSteers(Key arrow) => !TryGetAction(arrow, out var action) || IsMove(action);

    public static bool IsMove(InputAction action) => action is InputAction.MoveUp or InputAction.MoveDown or InputAction.MoveLeft or InputAction.MoveRight;

    public string KeysToText() => Write(i => _keys[i].ToString());
    public string ButtonsToText() => Write(i => _buttons[i].ToString());

    /// <summary>
    /// Reads a line written by <see cref="KeysToText"/> over the current keys. Unknown actions or keys are
    /// skipped and named in <paramref name="problems"/>; a key read twice goes to the later action by the swap rule.
    /// </summary>
    public void ReadKeys(string? text, List<string> problems) =>
        Read(text, problems, (action, value) =>
        {
            if (!IsName(value) || !Enum.TryParse<Key>(value, out var key) || !Enum.IsDefined(key)) return false;
            Bind(action, key);
            return true;
        });

    public void ReadButtons(string? text, List<string> problems) =>
        Read(text, problems, (action, value) =>
        {
            if (!IsName(value) || !Enum.TryParse<GamepadButton>(value, out var button) || !Enum.IsDefined(button)) return false;
            Bind(action, button);
            return true;
        });

    static string Write(Func<int, string> value)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < ActionCount; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append((InputAction)i).Append('=').Append(value(i));
        }
        return sb.ToString();
    }

    static void Read(string? text, List<string> problems, Func<InputAction, string, bool> bind)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0 || !IsName(part[..eq]) || !Enum.TryParse<InputAction>(part[..eq], out var action) || !Enum.IsDefined(action)
                || !bind(action, part[(eq + 1)..].Trim()))
                problems.Add(part);
        }
    }

    // Stored bindings are names; a number would read as whatever key has that place in the list today.
    static bool IsName(string value) => value.Length > 0 && char.IsLetter(value[0]);

    static bool Valid(InputAction action) => (uint)action < (uint)ActionCount;
}
