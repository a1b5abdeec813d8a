using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Draws interface pieces with the sprite atlas and the font: sprites (nine-patches stretch, others crop
/// when partly filled), pie fills and texts with a soft shadow. Rectangles are raylib pixels (y down); the
/// same calls draw world canvases when a 3D placement is pushed on the matrix stack.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    readonly Font _font;
    readonly bool _ownsFont;

    public UiPainter(IReadOnlyList<Stackyard.Engine.Ui.SpriteRecipe>? recipes = null)
    {
        _font = FontSource.Load(out var name);
        _ownsFont = name != "raylib default";
        FontName = name;
        Atlas = new SpriteAtlas(_font, recipes);
    }

    public string FontName { get; }
    public SpriteAtlas Atlas { get; }
    public Font Font => _font;

    public void Sprite(string name, Rectangle dest, Raylib_cs.Color tint, float rotationDeg = 0f, Vector2 origin = default)
    {
        var s = Atlas.Get(name);
        if (s.Border > 0)
        {
            int b = s.Border;
            float scale = MathF.Min(1f, MathF.Min(dest.Width, dest.Height) / (2f * b));
            var info = new NPatchInfo { Source = s.Source, Left = b, Top = b, Right = b, Bottom = b, Layout = NPatchLayout.NinePatch };
            if (scale < 1f)
            {
                // Nine-patch borders are in texture pixels: a rectangle smaller than two borders would make
                // its corners overlap, so it gets the whole sprite scaled instead.
                RL.DrawTexturePro(Atlas.Texture, s.Source, dest, origin, rotationDeg, tint);
                return;
            }
            RL.DrawTextureNPatch(Atlas.Texture, info, dest, origin, rotationDeg, tint);
            return;
        }
        RL.DrawTexturePro(Atlas.Texture, s.Source, dest, origin, rotationDeg, tint);
    }

    /// <summary>A sprite of which only part is shown: <paramref name="part"/> is the filled share of the source (0..1 each way).</summary>
    public void SpritePart(string name, Rectangle dest, Rectangle part, Raylib_cs.Color tint)
    {
        var s = Atlas.Get(name);
        if (s.Border > 0) { Sprite(name, dest, tint); return; }
        var src = new Rectangle(s.Source.X + part.X * s.Source.Width, s.Source.Y + part.Y * s.Source.Height,
            part.Width * s.Source.Width, part.Height * s.Source.Height);
        RL.DrawTexturePro(Atlas.Texture, src, dest, Vector2.Zero, 0, tint);
    }

    /// <summary>Clockwise pie from twelve o'clock covering <paramref name="fill"/> of the sprite.</summary>
    public void SpritePie(string name, Rectangle dest, float fill, Raylib_cs.Color tint)
    {
        var s = Atlas.Get(name);
        const int Segments = 48, Triangles = 4;
        int n = Math.Max(1, (int)MathF.Ceiling(Segments * fill));
        var c = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
        float tw = Atlas.Texture.Width, th = Atlas.Texture.Height;
        Rlgl.SetTexture(Atlas.Texture.Id);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < n; i++)
        {
            float a0 = fill * 2f * MathF.PI * i / n, a1 = fill * 2f * MathF.PI * (i + 1) / n;
            var p0 = PieEdge(a0); var p1 = PieEdge(a1);
            Vertex(new Vector2(0.5f, 0.5f));
            Vertex(p1);
            Vertex(p0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 uv)
        {
            Rlgl.TexCoord2f((s.Source.X + uv.X * s.Source.Width) / tw, (s.Source.Y + uv.Y * s.Source.Height) / th);
            Rlgl.Vertex2f(dest.X + uv.X * dest.Width, dest.Y + uv.Y * dest.Height);
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (clockwise from up) leaves the unit square, in 0..1 coordinates.</summary>
    static Vector2 PieEdge(float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * t;
    }

    public Vector2 Measure(string text, float size) => RL.MeasureTextEx(_font, text, size, Spacing(size));

    /// <summary>Text with its top-left at <paramref name="pos"/>; a soft drop shadow keeps it legible on any ground.</summary>
    public void Text(string text, Vector2 pos, float size, Raylib_cs.Color color, bool shadow = true)
    {
        float spacing = Spacing(size);
        if (shadow && color.A > 40)
        {
            float off = MathF.Max(1f, size * 0.06f);
            var sc = new Raylib_cs.Color((byte)10, (byte)14, (byte)30, (byte)(color.A * 0.55f));
            RL.DrawTextEx(_font, text, pos + new Vector2(off * 0.5f, off), size, spacing, sc);
        }
        RL.DrawTextEx(_font, text, pos, size, spacing, color);
    }

    static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        Atlas.Dispose();
        if (_ownsFont) RL.UnloadFont(_font);
    }
}
