/*
 * Builds the demo's interface out of a few small helpers, with fixed sample values for its texts
 * and bars. BuildScreen fills one HUD canvas, and BuildWorld places separate canvases in the scene
 * for the price tag, the shop name and the health bar. Nearly everything passes through Element,
 * which creates a child object with its anchor, pivot, offset and size; Panel, Icon, Label,
 * Counter and Button add images and text on top. Nothing here updates the values later. The
 * joystick created on the HUD is the one DemoWalker searches for to steer the player.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;

namespace Stackyard.App;

/// <summary>
/// The demo's interface: money and resource counters, the load counter, a task line with its arrow, a
/// button and a locked one, the floating joystick; in the world a price tag with its fill, a label and a
/// health bar, all facing the camera.
/// </summary>
public static class DemoUi
{
    static readonly Color PanelColor = new(0.12f, 0.16f, 0.26f, 0.78f);
    static readonly Color Ink = new(1f, 1f, 1f, 1f);
    static readonly Color Gold = new(1f, 0.83f, 0.3f, 1f);

    public static void BuildScreen(Runtime rt)
    {
        var hud = new SceneObject(rt, "HUD");
        hud.AddComponent<Canvas>();

        // Money, top left.
        var money = Panel(hud, "Money", new Vector2(0, 1), new Vector2(0, 1), new Vector2(18, -16), new Vector2(190, 54));
        Icon(money, "icon_money", new Vector2(34, 0), 46);
        // Icon offsets count from the left edge but label offsets from the centre. In this 190
        // wide panel the icon covers 11 to 57 and the text box 65 to 185, so they don't touch.
        Label(money, "MoneyText", "1250", new Vector2(30, 0), new Vector2(120, 44), 34, TextAlignment.MiddleLeft, Gold);

        // One counter per resource kind, in a row under the money.
        var row = Element(hud, "Resources", new Vector2(0, 1), new Vector2(0, 1), new Vector2(18, -80), new Vector2(420, 50));
        var layout = row.SceneObject.AddComponent<HorizontalRow>();
        layout.spacing = 10;
        Counter(row.SceneObject, "Black", "icon_black", "24");
        Counter(row.SceneObject, "White", "icon_white", "9");
        Counter(row.SceneObject, "Diamond", "icon_diamond", "3");

        // Load against capacity, top right.
        var load = Panel(hud, "Load", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-18, -16), new Vector2(150, 54));
        Label(load, "LoadText", "8/20", Vector2.Zero, new Vector2(130, 44), 32, TextAlignment.MiddleCenter, Ink);

        // Task line with its arrow, top centre.
        var task = Panel(hud, "Task", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(330, 48));
        Label(task, "TaskText", "Bring 12 black to the site", Vector2.Zero, new Vector2(310, 40), 24, TextAlignment.MiddleCenter, Ink);
        // The pivot is the arrow's middle, unlike the panels' edge pivots, so the rotation below
        // turns it in place.
        var arrow = Element(hud, "Arrow", new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(40, -110), new Vector2(64, 42));
        var arrowImage = arrow.SceneObject.AddComponent<Image>();
        arrowImage.sprite = "arrow";
        arrowImage.color = Gold;
        // Decorative images are kept out of hit testing so that they don't take presses meant for
        // the joystick.
        arrowImage.raycastTarget = false;
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, -55);

        // Buttons, bottom right: one ready, one locked.
        var build = Button(hud, "BuildButton", "UPGRADE", new Vector2(-18, 18), new Color(0.36f, 0.75f, 0.38f), true);
        Icon(build.SceneObject, "icon_money", new Vector2(34, 0), 40);
        // The offset -228 clears the first button: 18 margin, 190 width and a gap of 20.
        Button(hud, "LockedButton", "LOCKED", new Vector2(-228, 18), new Color(0.36f, 0.75f, 0.38f), false);

        // Floating joystick: anywhere free on screen; its drawn parts sit bottom left while idle.
        var stick = new SceneObject(rt, "Joystick");
        stick.Transform.SetParent(hud.Transform, false);
        var joystick = stick.AddComponent<FloatingJoystick>();
        joystick.hideWhenIdle = true;
        var baseRt = Element(stick, "Base", new Vector2(0, 0), new Vector2(0.5f, 0.5f), new Vector2(130, 120), new Vector2(180, 180));
        var baseImage = baseRt.SceneObject.AddComponent<Image>();
        baseImage.sprite = "joystick_base";
        baseImage.raycastTarget = false;
        // The knob is a child of the base, so it moves along with it. Its offset (28, 22) is
        // measured from the base's centre and draws it pushed slightly up and right.
        var knobRt = Element(baseRt.SceneObject, "Knob", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(28, 22), new Vector2(80, 80));
        var knobImage = knobRt.SceneObject.AddComponent<Image>();
        knobImage.sprite = "joystick_knob";
        knobImage.raycastTarget = false;
        // The joystick gets its images only now, since both must exist first.
        joystick.baseImage = baseImage;
        joystick.knobImage = knobImage;
    }

    public static void BuildWorld(Runtime rt, Vector3 sitePosition, Vector3 shopPosition, Transform enemy)
    {
        // At 3.4 the tag's centre is well above the site's translucent box, which ends at 2.3.
        PriceTag(rt, sitePosition + new Vector3(0, 3.4f, 0), "12", 0.4f);

        // A name over the shop.
        var label = WorldCanvas(rt, "ShopLabel", shopPosition + new Vector3(0, 4.6f, 0), new Vector2(200, 70));
        var back = Element(label.SceneObject, "Back", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 70));
        Img(back.SceneObject, "panel", new Color(0.31f, 0.49f, 0.67f, 1f));
        Label(back.SceneObject, "Name", "SHOP", Vector2.Zero, new Vector2(180, 60), 46, TextAlignment.MiddleCenter, Ink);

        HealthBar(rt, enemy, 0.65f);
    }

    /// <summary>A price tag: the icon of what is needed, how many, and a bar of how far along it is.</summary>
    public static void PriceTag(Runtime rt, Vector3 at, string amount, float progress)
    {
        var tag = WorldCanvas(rt, "PriceTag", at, new Vector2(220, 120));
        var panel = Element(tag.SceneObject, "Back", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 120));
        Img(panel.SceneObject, "rounded", PanelColor);
        Icon(panel.SceneObject, "icon_black", new Vector2(52, 14), 64);
        Label(panel.SceneObject, "Need", amount, new Vector2(34, 14), new Vector2(90, 64), 58, TextAlignment.MiddleLeft, Ink);
        // Anchored to the panel's bottom edge, the bar spans 12 to 34 in height, below the icon,
        // which starts at 42. Its 190 width leaves 15 on either side.
        var barBack = Element(panel.SceneObject, "BarBack", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(190, 22));
        Img(barBack.SceneObject, "rounded", new Color(0, 0, 0, 0.45f));
        // The fill has the same size as its background, so an amount of 1 covers it completely;
        // 0.4 covers 76 of the 190. The progress is passed on unclamped, so callers should stay
        // within 0 to 1.
        var barFill = Element(barBack.SceneObject, "BarFill", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 22));
        var fill = Img(barFill.SceneObject, "white", Gold);
        fill.FillAmount = progress;
    }

    /// <summary>A health bar riding over a character, facing the camera.</summary>
    public static void HealthBar(Runtime rt, Transform owner, float health)
    {
        var bar = WorldCanvas(rt, "HealthBar", Vector3.Zero, new Vector2(160, 26));
        // Parent first, then set the local position: that makes 2.7 a height above the owner's
        // origin, and the bar travels with the owner. The zero passed at creation is only a
        // placeholder.
        bar.Transform.SetParent(owner, false);
        bar.Transform.LocalPosition = new Vector3(0, 2.7f, 0);
        var hpBack = Element(bar.SceneObject, "Back", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 26));
        Img(hpBack.SceneObject, "rounded", new Color(0.1f, 0.1f, 0.12f, 0.85f));
        // Being 10 smaller both ways, the fill leaves a border of 5 around it.
        var hpFill = Element(hpBack.SceneObject, "Fill", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 16));
        var hp = Img(hpFill.SceneObject, "rounded", new Color(0.9f, 0.25f, 0.22f, 1f));
        hp.FillAmount = health;
    }

    // ------------------------------------------------------------- pieces

    static Canvas WorldCanvas(Runtime rt, string name, Vector3 at, Vector2 size)
    {
        var o = new SceneObject(rt, name);
        o.Transform.Position = at;
        var canvas = o.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.World;
        canvas.worldScale = 0.016f;
        canvas.faceCamera = true;
        var r = o.AddComponent<RectTransform>();
        r.sizeDelta = size;
        return canvas;
    }

    /// <summary>
    /// The pivot is the point of the new element that lands on the anchor plus the position. The
    /// runtime comes from the parent, so a child can't end up in a different one.
    /// </summary>
    static RectTransform Element(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(parent.Runtime, name);
        o.Transform.SetParent(parent.Transform, false);
        var r = o.AddComponent<RectTransform>();
        r.SetAnchors(anchor);
        r.pivot = pivot;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return r;
    }

    static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = Element(parent, name, anchor, pivot, position, size);
        Img(r.SceneObject, "rounded", PanelColor);
        return r.SceneObject;
    }

    static Image Img(SceneObject o, string sprite, Color color)
    {
        var image = o.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>An icon placed from the parent's left edge (centre height).</summary>
    static void Icon(SceneObject parent, string sprite, Vector2 offsetFromLeft, float size)
    {
        // The centre pivot makes the offset point at the icon's middle, not its edge. The object
        // is named after its sprite.
        var r = Element(parent, sprite, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), offsetFromLeft, new Vector2(size, size));
        Img(r.SceneObject, sprite, Color.White);
    }

    /// <summary>
    /// The offset runs from the parent's centre to the text box's centre; the alignment then places
    /// the text inside that box.
    /// </summary>
    static void Label(SceneObject parent, string name, string s, Vector2 offset, Vector2 size, float fontSize, TextAlignment align, Color color)
    {
        var r = Element(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, size);
        var t = r.SceneObject.AddComponent<Text>();
        t.text = s;
        t.fontSize = fontSize;
        t.alignment = align;
        t.color = color;
    }

    /// <summary>
    /// Created at offset zero because spacing the counters is left to the row's HorizontalRow.
    /// </summary>
    static void Counter(SceneObject row, string name, string icon, string amount)
    {
        var r = Element(row, name, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(124, 50));
        Img(r.SceneObject, "rounded", PanelColor);
        Icon(r.SceneObject, icon, new Vector2(28, 0), 40);
        Label(r.SceneObject, "Amount", amount, new Vector2(24, 0), new Vector2(64, 40), 30, TextAlignment.MiddleLeft, Ink);
    }

    static Button Button(SceneObject hud, string name, string caption, Vector2 position, Color color, bool interactable)
    {
        var r = Element(hud, name, new Vector2(1, 0), new Vector2(1, 0), position, new Vector2(190, 66));
        // Set up by hand rather than through Img, which would switch off the raycast target and
        // keep the button from being hit.
        var image = r.SceneObject.AddComponent<Image>();
        image.sprite = "panel";
        image.color = color;
        var button = r.SceneObject.AddComponent<Button>();
        button.interactable = interactable;
        button.onClick.AddListener(() => Log.Info($"Demo: {caption} pressed."));
        // An interactable button's caption is shifted right and narrowed, to span 57 to 177,
        // leaving room for an icon such as BuildScreen's, which covers 14 to 54. A locked one has
        // no icon and stays centred.
        Label(r.SceneObject, "Caption", caption, new Vector2(interactable ? 22 : 0, 2), new Vector2(interactable ? 120 : 160, 50), 28, TextAlignment.MiddleCenter, Ink);
        return button;
    }
}
