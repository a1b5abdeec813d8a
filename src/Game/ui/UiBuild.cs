using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Ui;

/// <summary>
/// Small pieces of interface made by code for pictures drawn from data (the map of the world, the end of the
/// map's chart): boxes, dots, lines and labels placed from their parent's centre, in canvas units.
/// </summary>
public static class UiBuild
{
    public static RectTransform Element(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(parent.SceneObject.Runtime, name);
        o.Transform.SetParent(parent, false);
        var r = o.AddComponent<RectTransform>();
        r.SetAnchors(new Vector2(0.5f, 0.5f));
        r.pivot = new Vector2(0.5f, 0.5f);
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return r;
    }

    public static Image Box(Transform parent, string name, Vector2 center, Vector2 size, Color color, string sprite = "white")
    {
        var image = Element(parent, name, center, size).SceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    public static Image Dot(Transform parent, string name, Vector2 center, float diameter, Color color) =>
        Box(parent, name, center, new Vector2(diameter, diameter), color, "circle");

    /// <summary>A straight line from <paramref name="from"/> to <paramref name="to"/>, <paramref name="width"/> thick.</summary>
    public static Image Line(Transform parent, string name, Vector2 from, Vector2 to, float width, Color color)
    {
        var d = to - from;
        var image = Box(parent, name, (from + to) * 0.5f, new Vector2(d.Length() + width * 0.5f, width), color);
        image.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        return image;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 center, Vector2 size, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = true)
    {
        var t = Element(parent, name, center, size).SceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.bold = bold;
        return t;
    }

    /// <summary>The screen canvas's height in canvas units (its width is always 1000).</summary>
    public static float CanvasHeight(ScreenState screen) => screen.Width <= 0 ? 562.5f : 1000f * screen.Height / screen.Width;

    /// <summary>Removes everything drawn under <paramref name="parent"/> at once, before it is drawn again.</summary>
    public static void Clear(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(parent.GetChild(i).SceneObject);
    }
}
