namespace Stackyard.Engine.Core;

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
