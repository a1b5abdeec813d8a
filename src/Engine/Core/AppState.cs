namespace Stackyard.Engine.Core;

public sealed class AppState
{
    /// <summary>Frames per second the window caps to; -1 leaves it to vsync.</summary>
    public int TargetFrameRate = -1;
    // Also set from a signal handler's thread; the frame loop reads it each frame.
    public volatile bool QuitRequested;
    public bool IsHeadless = true;
}
