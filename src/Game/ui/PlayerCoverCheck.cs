using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Ui;
using Stackyard.Game.Characters;

namespace Stackyard.Game.Ui;

/// <summary>
/// The game's own look at its screen, in a window and headless alike: once a second (real time, so a held
/// game is looked at too) it works out the player's screen box and whether a visible screen button, the
/// joystick's knob, an edge arrow or a popup lies over it, and logs "[UI] covers the player: &lt;what&gt;" when
/// one starts to. Popups count whether they hold the game or not (their panels keep clear of the player,
/// see <see cref="PopupsClearOfPlayer"/>); only a full-screen advertisement, which covers everything on
/// purpose, is left out, and so is a camera visit, which shows something else while the player waits.
/// </summary>
public sealed class PlayerCoverCheck : Component
{
    public const string LogPrefix = "[UI] covers the player: ";
    const float CheckSeconds = 1f;

    readonly WaitRealSeconds _wait = new(CheckSeconds);
    readonly HashSet<Component> _covering = new();
    readonly HashSet<Component> _coveringNow = new();
    readonly List<Image> _images = new();

    /// <summary>What covered the player at the last check.</summary>
    public IReadOnlyCollection<Component> Covering => _covering;

    /// <summary>The player's screen box at the last check, if it was on screen.</summary>
    public UiRect? PlayerBox { get; private set; }

    protected override void OnStart() => StartRoutine(Watch());

    IEnumerator Watch()
    {
        while (true)
        {
            yield return _wait;
            Check();
        }
    }

    /// <summary>Looks now; logs each thing that has started to cover the player since the last look.</summary>
    public void Check()
    {
        var runtime = SceneObject.Runtime;
        _coveringNow.Clear();
        // A popup opened this frame is placed before it is looked at, as it will be before it is drawn.
        GetComponent<PopupsClearOfPlayer>()?.PlaceOpenPopups();
        // During a camera visit the view is on something else and the player cannot be steered: nobody looks
        // for the player then, wherever on the screen the visit leaves it.
        bool visiting = Stackyard.Game.Core.GameManager.Instance is { IsCameraFree: false };
        PlayerBox = !visiting && TryPlayerBox(runtime, out var seen) ? seen : null;
        if (PlayerBox is { } box)
        {
            runtime.Ui.UpdateLayout();
            foreach (var button in Registry<Button>.Of(runtime))
                if (IsShownOnScreen(button) && Overlaps(button.SceneObject.GetComponent<RectTransform>(), box)) _coveringNow.Add(button);
            foreach (var arrow in Registry<ScreenDirectionUI>.Of(runtime))
                if (IsShown(arrow) && Overlaps(arrow.SceneObject.GetComponent<RectTransform>(), box)) _coveringNow.Add(arrow);
            foreach (var stick in runtime.Ui.Joysticks)
                if (KnobCovers(stick, box)) _coveringNow.Add(stick);
            foreach (var popup in Registry<Popup>.Of(runtime))
                if (popup.IsOpen && !PopupPanel.IsAdvertisement(popup) && PanelCovers(popup, box)) _coveringNow.Add(popup);
        }
        foreach (var thing in _coveringNow)
            if (!_covering.Contains(thing)) Log.Warning(LogPrefix + Describe(thing));
        _covering.Clear();
        foreach (var thing in _coveringNow) _covering.Add(thing);
    }

    /// <summary>
    /// The player's body (its capsule, feet to head) on the screen in pixels, y up; false when there is no
    /// player, no camera, or the body is not in front of the camera.
    /// </summary>
    public static bool TryPlayerBox(Runtime runtime, out UiRect box)
    {
        box = default;
        var player = PlayerController.Of(runtime);
        var cam = Camera.MainOf(runtime);
        if (player == null || player.IsDestroyed || cam == null || !player.SceneObject.ActiveInHierarchy) return false;
        var body = player.GetComponent<CharacterController>();
        float r = body?.radius ?? 0.5f, h = body?.height ?? 2f;
        var p = player.Transform.Position;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(p.X + ((i & 1) == 0 ? -r : r), p.Y + ((i & 2) == 0 ? 0f : h), p.Z + ((i & 4) == 0 ? -r : r));
            if (!cam.TryWorldToScreenPoint(corner, out var s)) return false;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        var screen = runtime.Screen;
        if (max.X < 0 || max.Y < 0 || min.X > screen.Width || min.Y > screen.Height) return false;
        box = UiRect.FromMinMax(min, max);
        return true;
    }

    /// <summary>Shown and seen: the camera fades the edge arrow out while it visits a place.</summary>
    static bool IsShown(ScreenDirectionUI arrow)
    {
        if (!arrow.IsShown) return false;
        foreach (var image in arrow.imagesToHide)
            if (image != null && !image.IsDestroyed && image.IsVisible) return true;
        return false;
    }

    static bool IsShownOnScreen(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.SceneObject.ActiveInHierarchy) return false;
        // A popup's buttons lie on its panel, which is looked at as a whole; an advertisement's are its own.
        if (button.GetComponentInParent<Popup>() is { IsOpen: true }) return false;
        var canvas = button.GetComponentInParent<Canvas>();
        if (canvas == null || !canvas.IsScreen || !canvas.IsActiveAndEnabled) return false;
        var graphic = button.TargetGraphic ?? button.GetComponent<Graphic>();
        return graphic != null && graphic.IsVisible;
    }

    static bool KnobCovers(FloatingJoystick stick, UiRect box)
    {
        if (!stick.IsActiveAndEnabled) return false;
        if (stick.knobImage != null) return stick.knobImage.IsVisible && Overlaps(stick.knobImage.RectTransform, box);
        if (stick.hideWhenIdle && !stick.IsDragging) return false;
        float kr = stick.RadiusPixels * 0.45f;
        var k = stick.KnobScreenPosition;
        return Overlap(new UiRect(k.X - kr, k.Y - kr, 2 * kr, 2 * kr), box);
    }

    bool PanelCovers(Popup popup, UiRect box) => PopupPanel.TryFind(popup, _images, out var panel) && Overlap(panel.GetScreenRect(), box);

    static bool Overlaps(RectTransform? rect, UiRect box) => rect != null && Overlap(rect.GetScreenRect(), box);

    static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static string Describe(Component thing)
    {
        var path = thing.Transform.Parent is { } parent ? parent.SceneObject.Name + "/" + thing.SceneObject.Name : thing.SceneObject.Name;
        var label = thing.SceneObject.GetComponentInChildren<Text>();
        return label is { text.Length: > 0 } ? $"{path} (\"{label.text}\")" : path;
    }
}
