namespace Stackyard.Engine.Core;

public sealed class AppState
{
    /// <summary>Frames per second the window caps to; -1 leaves it to vsync.</summary>
    public int TargetFrameRate = -1;
    public bool QuitRequested;
    public bool IsHeadless = true;
}
