/*
 * Copies a raylib image's pixels into a managed FrameCapture through a temporary native colour
 * buffer, four bytes per pixel.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>Copies a raylib image into managed RGBA bytes.</summary>
internal static class ImageBytes
{
    public static unsafe FrameCapture ToCapture(Image image)
    {
        var colors = RL.LoadImageColors(image);
        try
        {
            int n = image.Width * image.Height;
            var bytes = new byte[n * 4];
            new ReadOnlySpan<byte>(colors, n * 4).CopyTo(bytes);
            return new FrameCapture(image.Width, image.Height, bytes);
        }
        finally
        {
            // Frees the colour buffer even if copying throws; the image stays the caller's to
            // unload.
            RL.UnloadImageColors(colors);
        }
    }
}
