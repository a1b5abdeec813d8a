namespace Stackyard.Engine.Core;

/// <summary>Window size as the backend reports it, and the game's requested render resolution.</summary>
public sealed class ScreenState
{
    public int Width = 1280;
    public int Height = 720;
    /// <summary>Requested size of the off-screen game view; 0 means "the window's size".</summary>
    public int RenderWidth;
    public int RenderHeight;
    public bool FullScreen;
}
