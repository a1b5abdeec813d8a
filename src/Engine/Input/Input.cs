using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Input;

/// <summary>Static view of the current runtime's input, for game code.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;

    /// <summary>Screen pixels, y up from the bottom-left corner.</summary>
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
}
