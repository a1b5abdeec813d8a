using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Ui;

/// <summary>
/// One shape of a sprite recipe, in the sprite's 128 x 128 cell (x right, y down, as in an image), painted
/// over the layers before it, or cut out of them.
/// </summary>
public sealed class SpriteLayer
{
    public SpriteShape shape = SpriteShape.Box;
    public Vector2 center = new(64, 64);
    public Vector2 size = new(32, 32);
    /// <summary>Corner radius of a box, thickness of a ring.</summary>
    public float corner;
    /// <summary>Corners of a polygon.</summary>
    public List<Vector2> points = new();
    public Color color = Color.White;
    /// <summary>Grows the shape by this many pixels (an outline when painted under the same shape).</summary>
    public float grow;
    /// <summary>Clears what the layers before painted instead of painting (holes).</summary>
    public bool cut;
}
