namespace Stackyard.Engine.Raylib;

/// <summary>One captured frame: RGBA bytes, top row first.</summary>
public sealed class FrameCapture
{
    public FrameCapture(int width, int height, byte[] rgba) { Width = width; Height = height; Rgba = rgba; }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The pixel at (x, y) from the top-left as 0xRRGGBB.</summary>
    public int RgbAt(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i] << 16) | (Rgba[i + 1] << 8) | Rgba[i + 2];
    }
}
