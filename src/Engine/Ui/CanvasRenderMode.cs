namespace Stackyard.Engine.Ui;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view, laid out on a reference width of 1000 units scaled to the window.</summary>
    Screen,
    /// <summary>A flat panel placed in the world by its transform (price tags, health bars, labels).</summary>
    World,
}
