using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Ui;

/// <summary>A headless host with one screen canvas and helpers to put elements on it.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1000, int height = 500)
    {
        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        CanvasObject = new SceneObject(Runtime, "Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public UiSystem Ui => Runtime.Ui;

    /// <summary>An element with a rectangle at a point anchor (or an area when <paramref name="anchorMax"/> is given).</summary>
    public RectTransform Element(string name, Vector2 anchor, Vector2 position, Vector2 size, SceneObject? parent = null,
        Vector2? pivot = null, Vector2? anchorMax = null)
    {
        var o = new SceneObject(Runtime, name);
        o.Transform.SetParent((parent ?? CanvasObject).Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchorMax ?? anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public Image ImageAt(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var rt = Element(name, Vector2.Zero, center, size, parent);
        return rt.SceneObject.AddComponent<Image>();
    }

    public Button ButtonAt(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var image = ImageAt(name, center, size, parent);
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>Feeds a pointer press (or release) at a screen point and steps one frame.</summary>
    public void Pointer(Vector2 screenPoint, bool down)
    {
        Runtime.Input.FeedPointer(screenPoint, down);
        Host.Step();
    }

    public void Tap(Vector2 screenPoint)
    {
        Runtime.Input.FeedPointer(screenPoint, true);
        Runtime.Input.FeedPointer(screenPoint, false);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
