namespace Stackyard.Engine.Ui;

public enum FillMethod
{
    /// <summary>Fills from the left (origin 0) or from the right (origin 1).</summary>
    Horizontal,
    /// <summary>Fills from the bottom (origin 0) or from the top (origin 1).</summary>
    Vertical,
    /// <summary>A pie growing clockwise from the top.</summary>
    Radial360,
}
