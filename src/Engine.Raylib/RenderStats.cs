namespace Stackyard.Engine.Raylib;

/// <summary>What the last frame drew; tests and the bench read it.</summary>
public struct RenderStats
{
    public int Instances;
    public int DrawCalls;
    public int Triangles;
    public int Particles;
    /// <summary>Screen-canvas elements drawn (images, texts).</summary>
    public int ScreenUiElements;
    /// <summary>World-canvas elements drawn (price tags, bars, labels).</summary>
    public int WorldUiElements;
    public int RenderWidth;
    public int RenderHeight;
}
