using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Tarn.Ads;

/// <summary>
/// The full-screen "Advertisement" the local network shows: a dimmed backdrop that catches every press, one
/// of the game's own cards, a line for the countdown and a close button. It is a popup that holds the game
/// while it is open: nothing behind it can be pressed, the back action (Esc) does nothing, and the pause
/// menu does not open over it.
/// </summary>
public sealed class AdOverlay
{
    public const int SortOrder = 1000;

    static readonly Color Backdrop = new(0.05f, 0.06f, 0.1f, 0.94f);
    static readonly Color Card = new(0.97f, 0.95f, 0.9f, 1f);
    static readonly Color Ink = new(0.12f, 0.14f, 0.2f, 1f);
    static readonly Color Light = new(1f, 1f, 1f, 1f);
    static readonly Color CloseColor = new(0.86f, 0.3f, 0.26f, 1f);

    readonly SceneObject _root;
    readonly Text _status;

    public AdOverlay(Transform parent, string kindLabel, AdCard card, Action onClose, Action onCardClicked)
    {
        var runtime = parent.SceneObject.Runtime;
        _root = new SceneObject(runtime, "Advertisement");
        // Built hidden and shown once whole, so the popup holds the game from its first frame on screen.
        _root.SetActive(false);
        _root.Transform.SetParent(parent, false);
        var canvas = _root.AddComponent<Canvas>();
        canvas.sortOrder = SortOrder;
        var rootRect = _root.AddComponent<RectTransform>();
        rootRect.Stretch();
        var backdrop = _root.AddComponent<Image>();
        backdrop.sprite = "white";
        backdrop.color = Backdrop;
        backdrop.raycastTarget = true;

        Label(_root, "Title", "Advertisement", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(600, 60), 40, Light);
        Label(_root, "Kind", kindLabel, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(600, 40), 24, Light);

        var cardRect = Element(_root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(560, 300));
        var cardImage = cardRect.SceneObject.AddComponent<Image>();
        cardImage.sprite = "rounded";
        cardImage.color = Card;
        cardImage.raycastTarget = true;
        cardRect.SceneObject.AddComponent<Button>().onClick.AddListener(onCardClicked);
        var icon = Element(cardRect.SceneObject, "Icon", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(90, 90));
        var iconImage = icon.SceneObject.AddComponent<Image>();
        iconImage.sprite = card.Icon;
        iconImage.raycastTarget = false;
        Label(cardRect.SceneObject, "Headline", card.Headline, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(520, 50), 32, Ink);
        Label(cardRect.SceneObject, "Body", card.Body, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(520, 80), 22, Ink);

        // The countdown sits on the card, in its ink, so it reads at every window height.
        _status = Label(cardRect.SceneObject, "Status", "", new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(520, 40), 26, Ink);

        var closeRect = Element(_root, "CloseButton", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(220, 64));
        var closeImage = closeRect.SceneObject.AddComponent<Image>();
        closeImage.sprite = "panel";
        closeImage.color = CloseColor;
        CloseButton = closeRect.SceneObject.AddComponent<Button>();
        CloseButton.onClick.AddListener(onClose);
        Label(closeRect.SceneObject, "Caption", "CLOSE", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 50), 28, Light);

        // No close button for the back action: an ad closes only through its own button.
        _root.AddComponent<Popup>().pauseGame = true;
        _root.SetActive(true);
    }

    public Button CloseButton { get; }
    public bool IsOpen => !_root.IsDestroyed && _root.ActiveSelf;
    /// <summary>The ad has run its course: an interstitial may be closed, a rewarded video has given its reward.</summary>
    public bool Finished { get; set; }

    public string Status
    {
        get => _status.text;
        set => _status.text = value ?? "";
    }

    public void Close()
    {
        if (!IsOpen) return;
        // Hidden at once, so it stops being the open popup and lets go of the game in this frame; gone at its end.
        _root.SetActive(false);
        SceneObject.Destroy(_root);
    }

    static RectTransform Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(parent.Runtime, name);
        o.Transform.SetParent(parent.Transform, false);
        var r = o.AddComponent<RectTransform>();
        r.SetAnchors(anchor);
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return r;
    }

    static Text Label(SceneObject parent, string name, string s, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var r = Element(parent, name, anchor, position, size);
        var t = r.SceneObject.AddComponent<Text>();
        t.text = s;
        t.fontSize = fontSize;
        t.alignment = TextAlignment.MiddleCenter;
        t.color = color;
        return t;
    }
}
