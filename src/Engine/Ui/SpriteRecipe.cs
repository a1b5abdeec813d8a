using Stackyard.Engine.Data;

namespace Stackyard.Engine.Ui;

/// <summary>
/// A sprite authored in content: layers of shapes painted into one 128 x 128 cell of the interface atlas. The
/// file's name is the sprite's name (<c>Sprites/gear</c> is drawn by <see cref="Image.sprite"/> "gear"), so a
/// new sprite is a new file; the backend paints every recipe it finds under <see cref="Folder"/>.
/// </summary>
public sealed class SpriteRecipe : Asset
{
    public const string Folder = "Sprites";
    public const int CellSize = 128;

    public List<SpriteLayer> layers = new();
    /// <summary>Pixels at each edge kept unstretched when the sprite is drawn larger (nine-patch); 0 stretches all.</summary>
    public int border;
}
