/*
 * Paints the sprite atlas in memory and judges it by its alpha channel alone. Silhouette cuts one
 * cell out as a mask of opaque pixels; the tests count those pixels, compare two masks through
 * Overlap, or look at a single pixel. Built-in sprites are found by their place in
 * SpriteAtlas.Names, those from content by their place in the name list that Paint hands back.
 */
using Stackyard.Engine.Raylib;

namespace Stackyard.Render.Tests;

/// <summary>The procedural sprites, painted without a window.</summary>
public sealed class SpriteAtlasTests
{
    static readonly string[] Icons = { "icon_black", "icon_white", "icon_diamond", "icon_money" };

    [Fact]
    public void ResourceAndMoneyIconsDifferInOutlineNotOnlyColour()
    {
        var painter = SpriteAtlas.Paint();
        var rgba = painter.ToRgba();
        var masks = Icons.Select(name => Silhouette(rgba, painter.Width, name)).ToArray();
        for (int i = 0; i < masks.Length; i++)
        {
            // Needed besides the overlap check: an empty mask against a painted one overlaps by 0
            // and would pass as a different outline.
            Assert.True(masks[i].Count(b => b) > 2000, $"{Icons[i]} is nearly empty");
            // Starting at i + 1 compares each pair once and no icon with itself, 6 pairs for the 4
            // icons.
            for (int j = i + 1; j < masks.Length; j++)
            {
                double overlap = Overlap(masks[i], masks[j]);
                Assert.True(overlap < 0.8, $"{Icons[i]} and {Icons[j]} share {overlap:P0} of their outline");
            }
        }
    }

    [Fact]
    public void EverySpriteCellHasPaint()
    {
        var painter = SpriteAtlas.Paint();
        var rgba = painter.ToRgba();
        foreach (var name in SpriteAtlas.Names)
            Assert.True(Silhouette(rgba, painter.Width, name).Count(b => b) > 500, $"sprite '{name}' is empty");
    }

    [Fact]
    public void EverySpriteInContentGetsACellOfItsOwnWithPaintAndHolesCut()
    {
        var recipes = new Stackyard.Engine.Data.AssetStore(null).LoadAll<Stackyard.Engine.Ui.SpriteRecipe>(Stackyard.Engine.Ui.SpriteRecipe.Folder);
        Assert.Contains(recipes, r => r.Name == "gear");
        Assert.Contains(recipes, r => r.Name == "check_on");

        var painter = SpriteAtlas.Paint(recipes, out var names);
        var rgba = painter.ToRgba();

        // Built-in and content sprites share one name list, so a recipe left without an entry
        // shows up in the count.
        Assert.Equal(SpriteAtlas.Names.Length + recipes.Count, names.Count);
        foreach (var r in recipes)
            Assert.True(Silhouette(rgba, painter.Width, names.IndexOf(r.Name)).Count(b => b) > 500, $"sprite '{r.Name}' is empty");
        // The gear's hole is cut out: its centre is clear.
        var gear = Silhouette(rgba, painter.Width, names.IndexOf("gear"));
        // The mask is stored row by row, so this is row 64, column 64 of the cell.
        Assert.False(gear[64 * SpriteAtlas.Cell + 64]);
    }

    /// <summary>Which pixels of the sprite's cell are mostly opaque.</summary>
    static bool[] Silhouette(byte[] rgba, int width, string name) => Silhouette(rgba, width, Array.IndexOf(SpriteAtlas.Names, name));

    static bool[] Silhouette(byte[] rgba, int width, int index)
    {
        int cell = SpriteAtlas.Cell, cols = width / cell;
        // Cells run left to right, then down: with 4 columns, index 5 is column 1 of row 1.
        int ox = (index % cols) * cell, oy = (index / cols) * cell;
        var mask = new bool[cell * cell];
        // A pixel takes four bytes with alpha last, hence the + 3; an alpha of 128 still counts as
        // clear.
        for (int y = 0; y < cell; y++)
            for (int x = 0; x < cell; x++)
                mask[y * cell + x] = rgba[((oy + y) * width + ox + x) * 4 + 3] > 128;
        return mask;
    }

    /// <summary>Intersection over union of two silhouettes.</summary>
    static double Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        // Two empty masks count as identical, which also avoids 0 / 0. The cast comes before the
        // division, so 30 shared of 50 gives 0.6 and not 0.
        return either == 0 ? 1 : (double)both / either;
    }
}
