/*
 * Clamps each channel, then adds 0.5 after scaling so the byte cast rounds: 0.5 becomes 128.
 */
namespace Stackyard.Engine.Raylib;

/// <summary>Engine colours (0..1 floats) to raylib's bytes.</summary>
internal static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(Core.Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Alpha is multiplied before clamping, so 0.5 times 0.5 gives 64.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(Core.Color c, float alpha) => ToRaylib(new Core.Color(c.R, c.G, c.B, c.A * alpha));
}
