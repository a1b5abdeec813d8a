using System.Numerics;
using Raylib_cs;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using RL = Raylib_cs.Raylib;
using GamepadButton = Stackyard.Engine.Input.GamepadButton;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Mouse and keys from raylib into the runtime's input, between frames. A finger on a touch screen reaches
/// the desktop as the mouse pointer (the window system does that), so the pointer carries both; raylib's own
/// copy of the mouse as touch 0 is not fed again. The first gamepad feeds its left stick (y flipped to up) and
/// buttons. Losing focus releases everything held; losing focus or minimizing pauses the app (the pause path
/// saves), getting it back resumes. A window that never had focus (a virtual display) never pauses for it.
/// </summary>
internal sealed class RaylibInput
{
    static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    {
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
    };
    bool _focused = true;
    bool _everFocused;
    bool _minimized;
    bool _paused;

    public void Feed(Runtime runtime)
    {
        var input = runtime.Input;
        bool focused = RL.IsWindowFocused();
        if (_focused && !focused) input.ReleaseAll();
        _focused = focused;
        _everFocused |= focused;
        _minimized = RL.IsWindowMinimized();
        bool paused = _minimized || (_everFocused && !focused);
        if (paused != _paused)
        {
            _paused = paused;
            runtime.Pause(paused);
        }
        if (!focused) return;

        input.FeedPointerFromTopLeft(RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left));
        for (int i = 0; i < Keys.Length; i++) input.FeedKey(Keys[i].Key, RL.IsKeyDown(Keys[i].Raylib));
        FeedGamepad(input);
    }

    /// <summary>
    /// The action's key or gamepad button went down since the last frame, asked of raylib directly: for what
    /// the window does itself (fullscreen, screenshots) before the frame's input is read.
    /// </summary>
    public bool ActionPressed(InputBindings bindings, InputAction action)
    {
        var key = bindings.KeyOf(action);
        for (int i = 0; i < Keys.Length; i++)
            if (Keys[i].Key == key && RL.IsKeyPressed(Keys[i].Raylib)) return true;
        var button = bindings.ButtonOf(action);
        if (button == GamepadButton.None || !RL.IsGamepadAvailable(0)) return false;
        for (int i = 0; i < PadButtons.Length; i++)
            if (PadButtons[i].Button == button && RL.IsGamepadButtonPressed(0, PadButtons[i].Raylib)) return true;
        return false;
    }

    static void FeedGamepad(InputState input)
    {
        const int pad = 0;
        if (!RL.IsGamepadAvailable(pad))
        {
            input.FeedGamepadLeftStick(Vector2.Zero);
            for (int i = 0; i < PadButtons.Length; i++) input.FeedGamepadButton(PadButtons[i].Button, false);
            return;
        }
        // raylib's stick counts y down; the engine's forward is up.
        input.FeedGamepadLeftStick(new Vector2(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        for (int i = 0; i < PadButtons.Length; i++) input.FeedGamepadButton(PadButtons[i].Button, RL.IsGamepadButtonDown(pad, PadButtons[i].Raylib));
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.Add((Key.Up, KeyboardKey.Up));
        map.Add((Key.Down, KeyboardKey.Down));
        map.Add((Key.Left, KeyboardKey.Left));
        map.Add((Key.Right, KeyboardKey.Right));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.RightControl, KeyboardKey.RightControl));
        map.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return map.ToArray();
    }
}
