namespace Stackyard.Engine.Core;

public static class Screen
{
    static ScreenState S => Runtime.Current.Screen;

    public static int Width => S.Width;
    public static int Height => S.Height;
    public static int RenderWidth => S.RenderWidth > 0 ? S.RenderWidth : S.Width;
    public static int RenderHeight => S.RenderHeight > 0 ? S.RenderHeight : S.Height;

    /// <summary>
    /// On the desktop this sets the render resolution of the game view, which the backend scales to the
    /// window; the display mode is left alone.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        S.RenderWidth = Math.Max(1, width);
        S.RenderHeight = Math.Max(1, height);
        S.FullScreen = fullScreen;
    }
}
