namespace Stackyard.Engine.Core;

public sealed class AppState
{
    /// <summary>Frames per second the window caps to; -1 leaves it to vsync.</summary>
    public int TargetFrameRate = -1;
    public bool QuitRequested;
    public bool IsHeadless = true;
}

public static class Application
{
    public static int TargetFrameRate
    {
        get => Runtime.Current.App.TargetFrameRate;
        set => Runtime.Current.App.TargetFrameRate = value;
    }

    public static bool IsHeadless => Runtime.Current.App.IsHeadless;

    /// <summary>Asks the host to end the app after this frame.</summary>
    public static void Quit() => Runtime.Current.App.QuitRequested = true;

    public static string? DataDirectory => Runtime.Current.Options.DataDirectory;
}
