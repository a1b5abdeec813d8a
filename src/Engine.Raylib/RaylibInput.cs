using System.Numerics;
using Raylib_cs;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Mouse and keys from raylib into the runtime's input, between frames. A finger on a touch screen reaches
/// the desktop as the mouse pointer (the window system does that), so the pointer carries both; raylib's own
/// copy of the mouse as touch 0 is not fed again. Losing focus releases everything held; minimizing pauses.
/// </summary>
internal sealed class RaylibInput
{
    static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    bool _focused = true;
    bool _minimized;

    public void Feed(Runtime runtime)
    {
        var input = runtime.Input;
        bool focused = RL.IsWindowFocused();
        if (_focused && !focused) input.ReleaseAll();
        _focused = focused;
        bool minimized = RL.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            runtime.Pause(minimized);
        }
        if (!focused) return;

        input.FeedPointerFromTopLeft(RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left));
        for (int i = 0; i < Keys.Length; i++) input.FeedKey(Keys[i].Key, RL.IsKeyDown(Keys[i].Raylib));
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
