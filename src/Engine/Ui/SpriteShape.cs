namespace Stackyard.Engine.Ui;

/// <summary>The shapes a <see cref="SpriteRecipe"/> paints with.</summary>
public enum SpriteShape
{
    /// <summary>A box of half extents <c>size</c>, corners rounded by <c>corner</c>.</summary>
    Box,
    /// <summary>A disc of radius <c>size.x</c>.</summary>
    Circle,
    /// <summary>An ellipse of radii <c>size</c>.</summary>
    Ellipse,
    /// <summary>A ring of radius <c>size.x</c>, <c>corner</c> thick.</summary>
    Ring,
    /// <summary>A convex polygon through <c>points</c>.</summary>
    Polygon,
}
