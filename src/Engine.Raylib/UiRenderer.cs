using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;

namespace Stackyard.Engine.Raylib;

/// <summary>Draws the canvases of a runtime: world canvases inside the 3D view, screen canvases on top.</summary>
internal sealed class UiRenderer : IDisposable
{
    readonly UiPainter _painter = new();

    public string FontName => _painter.FontName;
    internal UiPainter Painter => _painter;

    /// <summary>World canvases; call inside the 3D mode. Returns the elements drawn.</summary>
    public int DrawWorld(Runtime runtime) => 0;

    /// <summary>Screen canvases at window resolution. Returns the elements drawn.</summary>
    public int DrawScreen(Runtime runtime, Camera? camera) => 0;

    public void Dispose() => _painter.Dispose();
}
