using Stackyard.Engine.Core;

namespace Stackyard.Engine.Ui;

/// <summary>
/// A line (or lines, split at '\n') of text drawn inside the element's rectangle. <see cref="fontSize"/> is
/// in canvas units, so text scales with the window like everything else. What it shows goes through the
/// runtime's language table (<see cref="Shown"/>): authored content is the key. Text does not catch presses unless
/// <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 36f;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool bold;

    public Text() { raycastTarget = false; }

    public string Content { get => text; set => text = value ?? ""; }

    /// <summary>What the text shows: its content, or the language table's text when the content is one of its keys.</summary>
    public string Shown
    {
        get
        {
            var table = SceneObject?.Runtime.Ui.Texts;
            return table != null && text.Length > 0 && table.TryGet(text, out var shown) ? shown : text;
        }
    }

    public override bool IsVisible => base.IsVisible && !string.IsNullOrEmpty(text);

    /// <summary>Font size in screen pixels on a screen canvas: canvas units times the window scale and the element's scale.</summary>
    public float GetScreenFontSize()
    {
        var rt = RectTransform;
        var local = rt.LocalRect;
        var screen = rt.GetScreenRect();
        float scale = local.Height > 0 ? screen.Height / local.Height : Canvas.ScreenScale(SceneObject.Runtime);
        return fontSize * scale;
    }
}
