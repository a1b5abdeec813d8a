using System.Numerics;
using Raylib_cs;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using RL = Raylib_cs.Raylib;
using UiImage = Stackyard.Engine.Ui.Image;
using UiText = Stackyard.Engine.Ui.Text;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Draws the canvases of a runtime: world canvases as panels in the 3D view (price tags, bars, labels; they
/// face the camera when the canvas asks), screen canvases on top at window resolution. Buttons tint their
/// target graphic by their state; joysticks without images of their own get a default stick while in use.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    readonly UiPainter _painter;
    readonly List<Canvas> _canvases = new();
    readonly List<Graphic> _graphics = new();

    public UiRenderer(IReadOnlyList<SpriteRecipe>? recipes = null) { _painter = new UiPainter(recipes); }

    public string FontName => _painter.FontName;
    internal UiPainter Painter => _painter;

    /// <summary>World canvases; call inside the 3D mode. Returns the elements drawn.</summary>
    public int DrawWorld(Runtime runtime)
    {
        var ui = runtime.Ui;
        ui.GetCanvases(_canvases, screen: false);
        int drawn = 0;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int c = 0; c < _canvases.Count; c++)
        {
            var canvas = _canvases[c];
            float alpha = canvas.Alpha;
            if (alpha <= 0f) continue;
            ui.GetGraphics(canvas, _graphics);
            for (int i = 0; i < _graphics.Count; i++)
                if (DrawWorldGraphic(_graphics[i], alpha)) drawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _graphics.Clear();
        return drawn;
    }

    /// <summary>Screen canvases at window resolution. Returns the elements drawn.</summary>
    public int DrawScreen(Runtime runtime)
    {
        var ui = runtime.Ui;
        ui.UpdateLayout();
        ui.GetCanvases(_canvases, screen: true);
        int drawn = 0;
        float height = runtime.Screen.Height;
        for (int c = 0; c < _canvases.Count; c++)
        {
            var canvas = _canvases[c];
            float alpha = canvas.Alpha;
            if (alpha <= 0f) continue;
            ui.GetGraphics(canvas, _graphics);
            for (int i = 0; i < _graphics.Count; i++)
                if (DrawScreenGraphic(_graphics[i], height, alpha)) drawn++;
        }
        drawn += DrawDefaultJoysticks(ui, height);
        drawn += DrawFocus(ui, height);
        _graphics.Clear();
        return drawn;
    }

    /// <summary>A bright frame round the button that Enter or the gamepad would press.</summary>
    static int DrawFocus(UiSystem ui, float screenHeight)
    {
        var b = ui.FocusedButton;
        var rt = b?.GetComponent<RectTransform>();
        if (b == null || rt == null || !b.IsActiveAndEnabled) return 0;
        var r = rt.GetScreenRect();
        float pad = MathF.Max(3f, r.Height * 0.08f);
        var rect = new Rectangle(r.X - pad, screenHeight - r.Y - r.Height - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        RL.DrawRectangleLinesEx(rect, MathF.Max(2f, pad * 0.8f), new Raylib_cs.Color(255, 214, 64, 255));
        return 1;
    }

    // ------------------------------------------------------------- screen

    bool DrawScreenGraphic(Graphic g, float screenHeight, float alpha)
    {
        var rt = g.RectTransform;
        var r = rt.GetScreenRect();
        if (r.Width <= 0.5f || r.Height <= 0.5f) return false;
        var color = ColorConvert.ToRaylib(TintOf(g, alpha));
        if (color.A == 0) return false;
        // Screen rectangles count y up from the bottom; raylib counts down from the top.
        var dest = new Rectangle(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);
        float turn = rt.ScreenRotation;
        switch (g)
        {
            case UiImage image:
                DrawScreenImage(image, rt, dest, turn, color, screenHeight);
                return true;
            case UiText text:
                DrawTextIn(text.Shown, dest, text.GetScreenFontSize(), text.alignment, color);
                return true;
            default:
                return false;
        }
    }

    void DrawScreenImage(UiImage image, RectTransform rt, Rectangle dest, float turn, Raylib_cs.Color color, float screenHeight)
    {
        float fill = image.FillAmount;
        if (MathF.Abs(turn) > 0.01f)
        {
            // Turned elements (arrows) turn around their pivot; raylib turns clockwise with y down.
            var pivot = rt.ScreenPivot;
            var p = new Vector2(pivot.X, screenHeight - pivot.Y);
            var at = new Rectangle(p.X, p.Y, dest.Width, dest.Height);
            _painter.Sprite(image.sprite, at, color, -turn, new Vector2(p.X - dest.X, p.Y - dest.Y));
            return;
        }
        if (fill >= 0.999f)
        {
            _painter.Sprite(image.sprite, dest, color);
            return;
        }
        if (image.fillMethod == FillMethod.Radial360)
        {
            _painter.SpritePie(image.sprite, dest, fill, color);
            return;
        }
        var f = image.GetFilledScreenRect();
        var part = new Rectangle(0, 0, 1, 1);
        var filled = new Rectangle(f.X, screenHeight - f.Y - f.Height, f.Width, f.Height);
        if (image.fillMethod == FillMethod.Horizontal)
            part = image.fillOrigin == 1 ? new Rectangle(1 - fill, 0, fill, 1) : new Rectangle(0, 0, fill, 1);
        else
            part = image.fillOrigin == 1 ? new Rectangle(0, 0, 1, fill) : new Rectangle(0, 1 - fill, 1, fill);
        if (filled.Width > 0.5f && filled.Height > 0.5f) _painter.SpritePart(image.sprite, filled, part, color);
    }

    /// <summary>Text aligned in its rectangle, shrunk to fit its width and height so nothing is clipped.</summary>
    void DrawTextIn(string s, Rectangle dest, float size, TextAlignment align, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(s) || size < 1f) return;
        var extent = _painter.Measure(s, size);
        float fit = 1f;
        if (extent.X > dest.Width && extent.X > 0) fit = dest.Width / extent.X;
        // Lines that would run past the rectangle's height are shrunk as well: a text is never cut.
        if (extent.Y > dest.Height && extent.Y > 0) fit = MathF.Min(fit, dest.Height / extent.Y);
        if (fit < 1f)
        {
            size *= fit;
            extent = _painter.Measure(s, size);
        }
        int col = (int)align % 3, row = (int)align / 3;
        float x = col == 0 ? dest.X : col == 1 ? dest.X + (dest.Width - extent.X) / 2f : dest.X + dest.Width - extent.X;
        float y = row == 0 ? dest.Y : row == 1 ? dest.Y + (dest.Height - extent.Y) / 2f : dest.Y + dest.Height - extent.Y;
        _painter.Text(s, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
    }

    /// <summary>Joysticks that bring no images get the atlas stick while they are held (or always, when not hidden idle).</summary>
    int DrawDefaultJoysticks(UiSystem ui, float screenHeight)
    {
        int drawn = 0;
        var sticks = ui.Joysticks;
        for (int i = 0; i < sticks.Count; i++)
        {
            var j = sticks[i];
            if (j.baseImage != null || j.knobImage != null) continue;
            if (j.hideWhenIdle && !j.IsDragging) continue;
            float r = j.RadiusPixels;
            var b = j.BaseScreenPosition;
            var k = j.KnobScreenPosition;
            _painter.Sprite("joystick_base", new Rectangle(b.X - r, screenHeight - b.Y - r, 2 * r, 2 * r), new Raylib_cs.Color(255, 255, 255, 200));
            float kr = r * 0.45f;
            _painter.Sprite("joystick_knob", new Rectangle(k.X - kr, screenHeight - k.Y - kr, 2 * kr, 2 * kr), Raylib_cs.Color.White);
            drawn += 2;
        }
        return drawn;
    }

    // -------------------------------------------------------------- world

    bool DrawWorldGraphic(Graphic g, float alpha)
    {
        var color = ColorConvert.ToRaylib(TintOf(g, alpha));
        if (color.A == 0) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        g.RectTransform.GetWorldCorners(corners);
        // Corners: bottom-left, top-left, top-right, bottom-right; in raylib space from here on.
        var bl = Handedness.ToRaylib(corners[0]);
        var tl = Handedness.ToRaylib(corners[1]);
        var tr = Handedness.ToRaylib(corners[2]);
        var local = g.RectTransform.LocalRect;
        if (local.Width <= 0 || local.Height <= 0) return false;
        // A 2D frame on the panel: x along its top edge, y down its side, one unit per canvas unit.
        var xAxis = (tr - tl) / local.Width;
        var yAxis = (bl - tl) / local.Height;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Frame(tl, xAxis, yAxis));
        var dest = new Rectangle(0, 0, local.Width, local.Height);
        switch (g)
        {
            case UiImage image:
                if (image.FillAmount >= 0.999f || image.fillMethod == FillMethod.Radial360)
                {
                    if (image.FillAmount >= 0.999f) _painter.Sprite(image.sprite, dest, color);
                    else _painter.SpritePie(image.sprite, dest, image.FillAmount, color);
                }
                else
                {
                    float f = image.FillAmount;
                    bool horizontal = image.fillMethod == FillMethod.Horizontal;
                    bool fromEnd = image.fillOrigin == 1;
                    var filled = horizontal
                        ? new Rectangle(fromEnd ? dest.Width * (1 - f) : 0, 0, dest.Width * f, dest.Height)
                        : new Rectangle(0, fromEnd ? 0 : dest.Height * (1 - f), dest.Width, dest.Height * f);
                    var part = horizontal
                        ? new Rectangle(fromEnd ? 1 - f : 0, 0, f, 1)
                        : new Rectangle(0, fromEnd ? 0 : 1 - f, 1, f);
                    _painter.SpritePart(image.sprite, filled, part, color);
                }
                break;
            case UiText text:
                DrawTextIn(text.Shown, dest, text.fontSize, text.alignment, color);
                break;
        }
        Rlgl.PopMatrix();
        return true;
    }

    /// <summary>A column-major raylib matrix taking 2D panel points (x right, y down) to 3D.</summary>
    static Matrix4x4 Frame(Vector3 origin, Vector3 x, Vector3 y)
    {
        var z = Vector3.Cross(x, y);
        return new Matrix4x4(
            x.X, y.X, z.X, origin.X,
            x.Y, y.Y, z.Y, origin.Y,
            x.Z, y.Z, z.Z, origin.Z,
            0, 0, 0, 1);
    }

    // ------------------------------------------------------------ helpers

    /// <summary>The graphic's colour, times its button's state tint when it shows a button.</summary>
    static Core.Color TintOf(Graphic g, float canvasAlpha)
    {
        var c = g.color;
        var button = g.SceneObject.GetComponentInParent<Button>();
        if (button != null && button.TargetGraphic == g) c *= button.CurrentTint;
        return canvasAlpha >= 1f ? c : new Core.Color(c.R, c.G, c.B, c.A * canvasAlpha);
    }

    public void Dispose() => _painter.Dispose();
}
