using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Hosting;

/// <summary>
/// A message from the engine itself to the player, drawn over everything on its own screen canvas and kept
/// across scene changes: a banner at the top that goes after a while, or a full-screen page that stays.
/// </summary>
public sealed class ScreenNotice : Component
{
    public const int SortOrder = 10_000;
    const int WrapColumns = 84;
    static readonly Color Panel = new(0.10f, 0.11f, 0.16f, 0.92f);
    static readonly Color Ink = new(1f, 1f, 1f, 1f);
    static readonly Color Warm = new(1f, 0.78f, 0.35f, 1f);

    float _secondsLeft;

    /// <summary>The lines shown, as laid out.</summary>
    public IReadOnlyList<string> Lines { get; private set; } = Array.Empty<string>();

    /// <summary>A one-message banner at the top of the screen for <paramref name="seconds"/> of real time.</summary>
    public static ScreenNotice ShowBanner(Runtime runtime, string name, string message, float seconds)
    {
        var lines = Wrap(message);
        float height = 24f + lines.Count * 26f;
        var notice = Create(runtime, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(900f, height));
        notice._secondsLeft = seconds;
        notice.AddLines(lines, 20f, Warm, Warm);
        return notice;
    }

    /// <summary>A page over the whole screen: a title and its lines; it stays until the window closes.</summary>
    public static ScreenNotice ShowPage(Runtime runtime, string name, string title, IEnumerable<string> lines)
    {
        var notice = Create(runtime, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2000f, 2000f));
        var all = new List<string> { title, "" };
        foreach (var line in lines) all.AddRange(Wrap(line));
        notice.AddLines(all, 22f, Ink, Warm);
        return notice;
    }

    protected internal override void Update()
    {
        if (_secondsLeft <= 0f) return;
        _secondsLeft -= Time.UnscaledDeltaTime;
        if (_secondsLeft <= 0f) SceneObject.Destroy(SceneObject);
    }

    static ScreenNotice Create(Runtime runtime, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var root = new SceneObject(runtime, name);
        SceneObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = SortOrder;
        var back = Element(root, "Back", anchor, pivot, position, size);
        var image = back.SceneObject.AddComponent<Image>();
        image.sprite = "rounded";
        image.color = Panel;
        image.raycastTarget = false;
        return root.AddComponent<ScreenNotice>();
    }

    void AddLines(List<string> lines, float fontSize, Color color, Color firstLine)
    {
        Lines = lines;
        var back = SceneObject.Transform.Find("Back")!.SceneObject;
        float lineHeight = fontSize + 6f;
        float top = (lines.Count * lineHeight) / 2f;
        for (int i = 0; i < lines.Count; i++)
        {
            var row = Element(back, $"Line{i}", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, top - (i + 0.5f) * lineHeight), new Vector2(880f, lineHeight));
            var text = row.SceneObject.AddComponent<Text>();
            text.text = lines[i];
            text.fontSize = fontSize;
            text.alignment = TextAlignment.MiddleCenter;
            text.color = i == 0 ? firstLine : color;
        }
    }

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

    // Texts do not wrap by themselves; long messages are broken between words.
    internal static List<string> Wrap(string message)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > WrapColumns)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = line.Length == 0 ? word : line + " " + word;
            }
            lines.Add(line);
        }
        return lines;
    }
}
