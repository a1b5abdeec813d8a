using System.Numerics;
using Raylib_cs;
using SpriteRecipe = Stackyard.Engine.Ui.SpriteRecipe;
using SpriteLayer = Stackyard.Engine.Ui.SpriteLayer;
using SpriteShape = Stackyard.Engine.Ui.SpriteShape;
using RL = Raylib_cs.Raylib;
using static Stackyard.Engine.Raylib.SpritePainter;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The interface's sprites, painted at start into one texture and looked up by name: "white", "circle",
/// "rounded", "panel", "arrow" (pointing right), "joystick_base", "joystick_knob", "shadow" and the icons
/// "icon_black" (a cube), "icon_white" (a tall white drum), "icon_diamond" (a cut gem) and "icon_money" (a
/// bank note). The icons differ in outline as well as colour. "rounded" and "panel" stretch as nine-patches.
/// Every other sprite comes from content: each <see cref="SpriteRecipe"/> under "Sprites" is painted into a
/// cell of its own after these, under its file's name, so adding a sprite needs no change here.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int Cell = 128;
    const int Columns = 4;
    const int Inset = 3;

    public readonly record struct Sprite(Rectangle Source, int Border);

    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    Texture2D _texture;

    public Texture2D Texture => _texture;

    /// <summary>Names in cell order.</summary>
    public static readonly string[] Names =
    {
        "white", "circle", "rounded", "panel",
        "arrow", "joystick_base", "joystick_knob", "shadow",
        "icon_black", "icon_white", "icon_diamond", "icon_money",
    };

    public unsafe SpriteAtlas(Font font, IReadOnlyList<SpriteRecipe>? recipes = null)
    {
        var painter = Paint(recipes, out var names);
        var bytes = painter.ToRgba();
        Raylib_cs.Image image;
        fixed (byte* data = bytes)
        {
            var borrowed = new Raylib_cs.Image { Data = data, Width = painter.Width, Height = painter.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            image = RL.ImageCopy(borrowed);
        }
        LetterNote(ref image, font);
        _texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
        for (int i = 0; i < names.Count; i++)
        {
            int border = names[i] is "rounded" or "panel" ? 40 : i >= Names.Length ? Math.Clamp(recipes![i - Names.Length].border, 0, Cell / 2) : 0;
            // Sample a little inside the cell so filtering never pulls in the neighbour's edge.
            _sprites[names[i]] = new Sprite(new Rectangle((i % Columns) * Cell + Inset, (i / Columns) * Cell + Inset, Cell - 2 * Inset, Cell - 2 * Inset), border);
        }
    }

    public bool Has(string name) => _sprites.ContainsKey(name);

    /// <summary>The sprite of that name; an unknown name is logged once and drawn as a plain rectangle.</summary>
    public Sprite Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return _sprites["white"];
        if (_sprites.TryGetValue(name, out var s)) return s;
        if (_reportedMissing.Add(name)) Core.Log.Warning($"UI: sprite '{name}' is not in the atlas; drawn as a plain rectangle.");
        return _sprites["white"];
    }

    /// <summary>Paints the built-in sprites into one RGBA image, one 128-pixel cell each.</summary>
    internal static SpritePainter Paint() => Paint(null, out _);

    /// <summary>The built-in sprites, then one cell per recipe, in order; <paramref name="names"/> gives each cell's name.</summary>
    internal static SpritePainter Paint(IReadOnlyList<SpriteRecipe>? recipes, out List<string> names)
    {
        names = new List<string>(Names);
        if (recipes != null)
            foreach (var r in recipes)
            {
                if (r == null) continue;
                if (names.Contains(r.Name)) Core.Log.Warning($"UI: sprite recipe '{r.AssetPath}' has the name of another sprite; the first one is kept.");
                else names.Add(r.Name);
            }
        int rows = (names.Count + Columns - 1) / Columns;
        var p = new SpritePainter(Columns * Cell, rows * Cell);
        for (int i = 0; i < names.Count; i++)
        {
            var o = new Vector2((i % Columns) * Cell, (i / Columns) * Cell);
            if (i < Names.Length) PaintCell(p, names[i], o, (int)o.X, (int)o.Y);
            else PaintRecipe(p, FindRecipe(recipes!, names[i]), o);
        }
        return p;
    }

    static SpriteRecipe FindRecipe(IReadOnlyList<SpriteRecipe> recipes, string name)
    {
        foreach (var r in recipes) if (r != null && r.Name == name) return r;
        throw new InvalidOperationException($"no recipe '{name}'");
    }

    /// <summary>A content sprite: its layers in order, in cell pixels (y down), painted or cut.</summary>
    static void PaintRecipe(SpritePainter p, SpriteRecipe recipe, Vector2 o)
    {
        int x0 = (int)o.X, y0 = (int)o.Y;
        foreach (var layer in recipe.layers)
        {
            if (layer == null) continue;
            var sdf = LayerShape(layer, o);
            if (sdf == null)
            {
                Core.Log.Warning($"UI: sprite '{recipe.Name}': a {layer.shape} layer has too few points; skipped.");
                continue;
            }
            var c = layer.color;
            if (layer.cut) p.Cut(x0, y0, x0 + Cell, y0 + Cell, sdf, layer.grow);
            else p.Fill(x0, y0, x0 + Cell, y0 + Cell, sdf, new Vector4(c.R, c.G, c.B, c.A), layer.grow);
        }
    }

    static Distance? LayerShape(SpriteLayer l, Vector2 o)
    {
        var c = o + l.center;
        switch (l.shape)
        {
            case SpriteShape.Circle: return Circle(c, l.size.X);
            case SpriteShape.Ellipse: return Ellipse(c, Vector2.Max(l.size, new Vector2(0.5f)));
            case SpriteShape.Ring: return Ring(c, l.size.X, Math.Max(0.5f, l.corner));
            case SpriteShape.Polygon:
                if (l.points == null || l.points.Count < 3) return null;
                var pts = new Vector2[l.points.Count];
                for (int i = 0; i < pts.Length; i++) pts[i] = o + l.points[i];
                return Convex(pts);
            default: return RoundedBox(c, l.size, Math.Clamp(l.corner, 0f, Math.Min(l.size.X, l.size.Y)));
        }
    }

    static void PaintCell(SpritePainter p, string name, Vector2 o, int x0, int y0)
    {
        int x1 = x0 + Cell, y1 = y0 + Cell;
        var c = o + new Vector2(Cell / 2f);
        var white = new Vector4(1, 1, 1, 1);
        var outline = new Vector4(0.08f, 0.09f, 0.14f, 0.9f);
        switch (name)
        {
            case "white":
                p.Fill(x0, y0, x1, y1, _ => -1f, white);
                break;
            case "circle":
                p.Fill(x0, y0, x1, y1, Circle(c, 62f), white);
                break;
            case "rounded":
                p.Fill(x0, y0, x1, y1, RoundedBox(c, new Vector2(62f), 36f), white);
                break;
            case "panel":
                // A soft bevel: brighter top rim, darker bottom lip, still tintable.
                p.Fill(x0, y0, x1, y1, RoundedBox(c, new Vector2(62f), 32f), new Vector4(0.78f, 0.78f, 0.8f, 1f));
                p.Fill(x0, y0, x1, y1, RoundedBox(c - new Vector2(0, 4), new Vector2(58f, 56f), 28f), white);
                break;
            case "arrow":
                {
                    var shaft = RoundedBox(c + new Vector2(-20, 0), new Vector2(30, 14), 5);
                    var head = Convex(o + new Vector2(58, 26), o + new Vector2(116, 64), o + new Vector2(58, 102));
                    var arrow = Union(shaft, head);
                    p.Fill(x0, y0, x1, y1, arrow, outline, 6f);
                    p.Fill(x0, y0, x1, y1, arrow, white);
                    break;
                }
            case "joystick_base":
                p.Fill(x0, y0, x1, y1, Circle(c, 60f), new Vector4(1, 1, 1, 0.22f));
                p.Fill(x0, y0, x1, y1, Ring(c, 56f, 7f), new Vector4(1, 1, 1, 0.9f));
                break;
            case "joystick_knob":
                p.Fill(x0, y0, x1, y1, Circle(c, 60f), outline with { W = 0.35f });
                p.FillShaded(x0, y0, x1, y1, Circle(c, 54f), q => new Vector4(new Vector3(1f - 0.18f * Math.Clamp((q.Y - c.Y + 54f) / 108f, 0f, 1f)), 1f));
                break;
            case "shadow":
                p.FillShaded(x0, y0, x1, y1, Circle(c, 63f), q =>
                {
                    float d = Vector2.Distance(q, c) / 63f;
                    return new Vector4(0, 0, 0, Math.Clamp(1f - d, 0f, 1f) * 0.8f);
                });
                break;
            case "icon_black":
                PaintCube(p, o, x0, y0, x1, y1, outline);
                break;
            case "icon_white":
                PaintCoins(p, o, x0, y0, x1, y1);
                break;
            case "icon_diamond":
                PaintGem(p, o, x0, y0, x1, y1);
                break;
            case "icon_money":
                PaintNote(p, o, x0, y0, x1, y1);
                break;
        }
    }

    /// <summary>Black resource: a cube seen from above a corner, three shaded faces in a light rim.</summary>
    static void PaintCube(SpritePainter p, Vector2 o, int x0, int y0, int x1, int y1, Vector4 outline)
    {
        Vector2 P(float x, float y) => o + new Vector2(x, y);
        var top = P(64, 12); var ur = P(110, 38); var lr = P(110, 90); var bottom = P(64, 116); var ll = P(18, 90); var ul = P(18, 38); var mid = P(64, 64);
        var hex = Convex(top, ur, lr, bottom, ll, ul);
        p.Fill(x0, y0, x1, y1, hex, new Vector4(0.93f, 0.93f, 0.96f, 1f), 5f);
        p.Fill(x0, y0, x1, y1, Convex(top, ur, mid, ul), new Vector4(0.42f, 0.43f, 0.48f, 1f));
        p.Fill(x0, y0, x1, y1, Convex(ul, mid, bottom, ll), new Vector4(0.22f, 0.23f, 0.27f, 1f));
        p.Fill(x0, y0, x1, y1, Convex(mid, ur, lr, bottom), new Vector4(0.12f, 0.12f, 0.15f, 1f));
    }

    /// <summary>
    /// White resource: one tall drum seen from above its rim, with a blue band, so it reads as a white good
    /// and not as a stack of coins next to the money.
    /// </summary>
    static void PaintCoins(SpritePainter p, Vector2 o, int x0, int y0, int x1, int y1)
    {
        var rim = new Vector4(0.2f, 0.24f, 0.32f, 1f);
        var side = new Vector4(0.9f, 0.91f, 0.94f, 1f);
        var face = new Vector4(1f, 1f, 1f, 1f);
        var band = new Vector4(0.35f, 0.62f, 0.95f, 1f);
        var top = o + new Vector2(64, 30);
        var bottom = o + new Vector2(64, 100);
        var r = new Vector2(34, 13);
        var body = Union(Ellipse(bottom, r), Union(RoundedBox((top + bottom) * 0.5f, new Vector2(34, 35), 0), Ellipse(top, r)));
        p.Fill(x0, y0, x1, y1, body, rim, 5f);
        p.Fill(x0, y0, x1, y1, body, side);
        p.Fill(x0, y0, x1, y1, Union(Ellipse(o + new Vector2(64, 72), r), RoundedBox(o + new Vector2(64, 66), new Vector2(34, 6), 0)), band);
        p.Fill(x0, y0, x1, y1, Ellipse(top, r), face);
        p.Fill(x0, y0, x1, y1, Ellipse(top, r * 0.6f), new Vector4(0.86f, 0.88f, 0.93f, 1f));
    }

    /// <summary>Diamond resource: a cut gem, flat crown over a pointed base.</summary>
    static void PaintGem(SpritePainter p, Vector2 o, int x0, int y0, int x1, int y1)
    {
        Vector2 P(float x, float y) => o + new Vector2(x, y);
        var crown = Convex(P(38, 22), P(90, 22), P(116, 50), P(12, 50));
        var pavilion = Convex(P(12, 50), P(116, 50), P(64, 118));
        var gem = Union(crown, pavilion);
        p.Fill(x0, y0, x1, y1, gem, new Vector4(0.06f, 0.2f, 0.35f, 1f), 5f);
        p.Fill(x0, y0, x1, y1, crown, new Vector4(0.62f, 0.93f, 1f, 1f));
        p.Fill(x0, y0, x1, y1, Convex(P(52, 22), P(76, 22), P(84, 50), P(44, 50)), new Vector4(0.85f, 0.98f, 1f, 1f));
        p.Fill(x0, y0, x1, y1, pavilion, new Vector4(0.25f, 0.7f, 0.95f, 1f));
        p.Fill(x0, y0, x1, y1, Convex(P(44, 50), P(84, 50), P(64, 118)), new Vector4(0.42f, 0.82f, 1f, 1f));
    }

    /// <summary>Money: a wide bank note with a round seal; the currency sign is lettered on by the font.</summary>
    static void PaintNote(SpritePainter p, Vector2 o, int x0, int y0, int x1, int y1)
    {
        var c = o + new Vector2(64, 64);
        var note = RoundedBox(c, new Vector2(58, 34), 7);
        p.Fill(x0, y0, x1, y1, note, new Vector4(0.1f, 0.3f, 0.12f, 1f), 4f);
        p.Fill(x0, y0, x1, y1, note, new Vector4(0.36f, 0.72f, 0.36f, 1f));
        p.Fill(x0, y0, x1, y1, RoundedBox(c, new Vector2(48, 25), 4), new Vector4(0.56f, 0.86f, 0.52f, 1f));
        p.Fill(x0, y0, x1, y1, Circle(c, 21), new Vector4(0.2f, 0.5f, 0.22f, 1f));
        p.Fill(x0, y0, x1, y1, Circle(c + new Vector2(-38, 0), 6), new Vector4(0.3f, 0.62f, 0.3f, 1f));
        p.Fill(x0, y0, x1, y1, Circle(c + new Vector2(38, 0), 6), new Vector4(0.3f, 0.62f, 0.3f, 1f));
    }

    /// <summary>The currency sign on the bank note's seal, in the interface font.</summary>
    static void LetterNote(ref Raylib_cs.Image image, Font font)
    {
        int i = Array.IndexOf(Names, "icon_money");
        var centre = new Vector2((i % Columns) * Cell + Cell / 2f, (i / Columns) * Cell + Cell / 2f);
        const float size = 36f;
        var extent = RL.MeasureTextEx(font, "$", size, 0);
        RL.ImageDrawTextEx(ref image, font, "$", centre - extent / 2f, (int)size, 0, new Raylib_cs.Color(240, 255, 235, 255));
    }

    public void Dispose() => RL.UnloadTexture(_texture);
}
