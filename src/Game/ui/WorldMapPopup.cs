/*
 * Builds the world map popup by measuring the canvas, placing the picture and info panels, and
 * filling both with generated UI shapes and text. Layout is the entry point: it refreshes the
 * shared _places data first, then DrawPicture and DrawInfo both work from that one reading. Each
 * drawing method clears its panel before adding anything, so Layout can be repeated. DrawPicture
 * turns ground coordinates into picture coordinates with a single scale, while DrawInfo fills its
 * panel from the top down with a moving y.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Ui;

using Stackyard.Game.Language;

namespace Stackyard.Game.Ui;

/// <summary>
/// The map of the world: a top-down picture of the whole map drawn from its own data (<see cref="WorldMapPlaces"/>)
/// each time it opens, with the next step ringed and named with its price beside the picture (below it in a
/// tall window). Its <see cref="Popup"/> holds the game while it shows; Esc, M or its close button close it.
/// It lays itself out again when the window changes size while it is open.
/// </summary>
public sealed class WorldMapPopup : DrawnPopup
{
    public RectTransform? picture;
    public RectTransform? info;
    public Text? title;

    /// <summary>
    /// Colours are written as RRGGBBAA, so the last byte is opacity: SectionInk ends in C8, 200 /
    /// 255 or about 0.78. The legend in DrawInfo reuses these fields, which keeps its keys matching
    /// the picture.
    /// </summary>
    static readonly Color Ground = Hex(0x5E8C4AFF), SectionInk = Hex(0xFFFFFFC8),
        RidgeColor = Hex(0x8A857CFF), BuildingColor = Hex(0x4F7CACFF), SiteColor = Hex(0xF2A33DFF),
        BarrierColor = Hex(0xE85D4AFF), CampColor = Hex(0xB03A2EFF), RailColor = Hex(0x2B2B2BFF), MineColor = Hex(0x8D6E63FF),
        ResearchColor = Hex(0x9C6ADEFF), PlayerColor = Hex(0xFFD640FF), Ink = Hex(0xFFFFFFFF), Dim = Hex(0xC9D1E0FF),
        NextRing = Hex(0xFFD640B0);

    /// <summary>
    /// One reader is kept for the popup's lifetime and refreshed by Layout; both drawing methods
    /// depend on that refresh having run.
    /// </summary>
    readonly WorldMapPlaces _places = new();
    public WorldMapPlaces Places => _places;

    protected override string OpenedLine() => $"[UI] Map of the world opened at step {_places.Step}.";

    protected override string ClosedLine => "[UI] Map of the world closed.";

    /// <summary>Reads the map and draws it for the window as it is now.</summary>
    protected override void Layout()
    {
        var runtime = SceneObject.Runtime;
        // Both panels are required, while the title is optional and checked separately below.
        if (picture == null || info == null) return;
        _places.Read(runtime);
        float width = 1000f - 40f, height = UiBuild.CanvasHeight(runtime.Screen) - 40f;
        // Width is fixed at 960, so the side-by-side layout applies while height is under 768; at
        // exactly 768 the panels stack.
        bool wide = width > height * 1.25f;
        // The picture is square. Side by side, a height of 520 gives a side of 390; stacked, the
        // side also leaves 330 units of height for the margins and the info panel.
        float side = wide ? height - 130f : MathF.Min(width - 60f, height - 330f);
        side = MathF.Max(side, 120f);
        if (title != null) title.RectTransform.anchoredPosition = new Vector2(0, -40);
        if (wide)
        {
            picture.anchoredPosition = new Vector2(-width / 2 + 30 + side / 2, -25);
            // The 90 covers three gaps of 30: left of the picture, between the panels, and right
            // of the info. With a side of 390 the text gets 480.
            float infoWidth = width - side - 90;
            info.anchoredPosition = new Vector2(width / 2 - 30 - infoWidth / 2, -25);
            info.sizeDelta = new Vector2(infoWidth, side);
        }
        else
        {
            picture.anchoredPosition = new Vector2(0, height / 2 - 90 - side / 2);
            // What remains under the picture after 90 above it and a gap of 30. The info panel is
            // 20 shorter than this and ends 20 above the bottom edge.
            float below = height - 120 - side;
            info.anchoredPosition = new Vector2(0, -height / 2 + below / 2 + 10);
            info.sizeDelta = new Vector2(width - 60, below - 20);
        }
        picture.sizeDelta = new Vector2(side, side);
        DrawPicture(picture.Transform, side);
        DrawInfo(info.Transform, info.sizeDelta, wide);
    }

    void DrawPicture(Transform at, float side)
    {
        UiBuild.Clear(at);
        UiBuild.Box(at, "Ground", Vector2.Zero, new Vector2(side, side), Ground, "rounded");
        var span = _places.Max - _places.Min;
        // The longer axis sets the scale for both, so shapes keep their proportions. The extra 10
        // leaves 5 ground units at each end of that axis and keeps the divisor above zero when all
        // places share one point.
        float world = MathF.Max(span.X, span.Y) + 10f;
        float scale = side / world;
        var middle = (_places.Min + _places.Max) * 0.5f;
        Vector2 P(Vector2 ground) => (ground - middle) * scale;
        // The minimum applies to each axis separately, so a long thin ridge stays visible without
        // growing in length.
        Vector2 S(Vector2 size, float least) => Vector2.Max(size * scale, new Vector2(least));

        // Ridges and rails go in first, so the places added by the next loop lie over them.
        foreach (var p in _places.Places)
        {
            switch (p.Kind)
            {
                case WorldMapPlaces.Kind.Ridge:
                    UiBuild.Box(at, "Ridge", P(p.Center), S(p.Size, 4), RidgeColor);
                    break;
                case WorldMapPlaces.Kind.Rail:
                    // For a rail, Center and Size hold its two end points, not a middle and an
                    // extent. Equal ends would make a line without length and are skipped.
                    if (p.Center != p.Size) UiBuild.Line(at, "Rail", P(p.Center), P(p.Size), MathF.Max(4f, 1.6f * scale), RailColor);
                    break;
            }
        }
        foreach (var p in _places.Places)
        {
            var c = P(p.Center);
            // Added before the place's own shape, so the shape covers the middle and the rest
            // shows as a ring.
            if (p.IsNext) UiBuild.Dot(at, "NextRing", c, MathF.Max(46f, p.Size.X * scale * 2.2f), NextRing);
            switch (p.Kind)
            {
                case WorldMapPlaces.Kind.Building: UiBuild.Box(at, "Building", c, S(p.Size, 10), BuildingColor, "rounded"); break;
                case WorldMapPlaces.Kind.Site: UiBuild.Box(at, "Site", c, S(p.Size, 12), SiteColor, "rounded"); break;
                case WorldMapPlaces.Kind.Barrier: UiBuild.Box(at, "Barrier", c, S(p.Size, 10), BarrierColor); break;
                case WorldMapPlaces.Kind.Camp: UiBuild.Dot(at, "Camp", c, MathF.Max(16f, p.Size.X * scale), CampColor); break;
                case WorldMapPlaces.Kind.Mine: UiBuild.Box(at, "Mine", c, S(p.Size, 12), MineColor, "rounded"); break;
                case WorldMapPlaces.Kind.Research: UiBuild.Box(at, "Research", c, S(p.Size, 12), ResearchColor, "rounded"); break;
            }
        }
        // Text follows the picture's size within limits: a side of 390 gives 15, while 900 would
        // give 34.6 and is held at 30.
        float font = Math.Clamp(side / 26f, 14f, 30f);
        foreach (var p in _places.Places)
            if (p.Kind == WorldMapPlaces.Kind.Section)
                UiBuild.Label(at, "SectionName", p.Name.ToUpperInvariant(), P(p.Center), new Vector2(MathF.Max(260f, p.Size.X * scale), font * 1.4f), font, SectionInk);
        // The player comes last so that no shape or section name covers the marker; the larger
        // dark dot forms its rim.
        foreach (var p in _places.Places)
        {
            if (p.Kind != WorldMapPlaces.Kind.Player) continue;
            var c = P(p.Center);
            UiBuild.Dot(at, "PlayerEdge", c, 24f, RailColor);
            UiBuild.Dot(at, "Player", c, 18f, PlayerColor);
        }
    }

    void DrawInfo(Transform at, Vector2 size, bool wide)
    {
        UiBuild.Clear(at);
        float y = size.Y / 2 - 30;
        float lineFont = wide ? 26f : 30f;
        // Writes at the current y and then moves y down by 1.45 times the font size, so the order
        // of calls is the order on screen.
        Text Line(string text, float font, Color color, bool bold = true)
        {
            var t = UiBuild.Label(at, "Line", text, new Vector2(0, y), new Vector2(size.X, font * 1.3f), font, color, TextAlignment.MiddleLeft, bold);
            y -= font * 1.45f;
            return t;
        }
        Line(Texts.Format(TextKeys.MapStep, _places.Step), lineFont + 6, Ink);
        if (_places.Next is { } next)
        {
            Line(Texts.Format(TextKeys.MapNext, Texts.Shown(next.Name)), lineFont, PlayerColor);
            if (next.Price.Length > 0)
            {
                // One part of the price a line in a narrow column, so none has to shrink.
                if (wide)
                {
                    Line(Texts.Get(TextKeys.MapPrice), lineFont, Ink, bold: false);
                    // Relies on the parts of Price being joined by a comma and a space.
                    foreach (var part in next.Price.Split(", ")) Line("  " + part, lineFont, Ink, bold: false);
                }
                else Line(Texts.Get(TextKeys.MapPrice) + " " + next.Price, lineFont, Ink, bold: false);
            }
        }
        else Line(Texts.Get(TextKeys.MapNothingNext), lineFont, Dim, bold: false);
        y -= lineFont * 0.6f;
        // The legend: one row per kind the picture uses.
        (string name, Color color)[] legend =
        {
            ("You", PlayerColor), ("Building", BuildingColor), ("Site to build", SiteColor), ("Research lab", ResearchColor),
            ("Barrier", BarrierColor), ("Camp", CampColor), ("Mine", MineColor), ("Railway", RailColor),
        };
        float legendFont = wide ? 22f : 26f;
        float row = legendFont * 1.5f;
        // As many columns as it takes to fit the rows left under the next step.
        int fits = Math.Max(1, (int)((y + size.Y / 2) / row));
        // Rounds the division up, then limits it. With 8 entries and room for 4 rows, (8 + 3) / 4
        // gives 2 columns; with room for 1 row it gives 8, cut to 4. A tall window uses at least
        // 2.
        int columns = Math.Clamp((legend.Length + fits - 1) / fits, wide ? 1 : 2, 4);
        float columnWidth = size.X / columns;
        for (int i = 0; i < legend.Length; i++)
        {
            int col = i % columns;
            float x = -size.X / 2 + col * columnWidth;
            UiBuild.Box(at, "Key", new Vector2(x + 14, y), new Vector2(22, 22), legend[i].color, "rounded");
            // The label is placed by its centre, so half its width is added to put its left edge
            // at x + 36, clear of the key that ends at x + 25.
            UiBuild.Label(at, "KeyName", legend[i].name, new Vector2(x + 36 + (columnWidth - 40) / 2, y), new Vector2(columnWidth - 40, legendFont * 1.3f),
                legendFont, Dim, TextAlignment.MiddleLeft, bold: false);
            // Moves down only when a row is full or the entries run out; with 3 columns that is
            // after entries 3, 6 and 8.
            if (col == columns - 1 || i == legend.Length - 1) y -= row;
        }
    }

    static Color Hex(uint rgba) => new(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
}
