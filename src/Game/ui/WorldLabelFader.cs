using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Characters;
using Stackyard.Game.Progression;

namespace Stackyard.Game.Ui;

/// <summary>
/// Fades world labels (signs, fill counters, price tags) that would lie under the HUD's panels or the task
/// line, over the player, or behind the tutorial's 3D arrow, so neither the counters, the task, the player nor
/// the arrow are ever hidden by the town's own writing, and no label is half read through the arrow. A label
/// under the HUD goes out altogether (the panels are see-through, a faint label would still show under
/// them); one over the player or the arrow stays faintly there. The player's own labels (its health bar, the
/// FULL sign on its load) are left alone. A label comes back as soon as it is clear again.
/// </summary>
public sealed class WorldLabelFader : Component
{
    /// <summary>Screen panels a label must not sit under.</summary>
    public List<RectTransform> hudPanels = new();
    /// <summary>Opacity of a label over the player or behind the 3D arrow.</summary>
    public float fadedAlpha = 0.2f;
    /// <summary>Opacity of a label under a HUD panel or the task line.</summary>
    public float underHudAlpha = 0f;
    /// <summary>Opacity change per real second.</summary>
    public float fadeSpeed = 5f;
    /// <summary>How far round the player (pixels, at 720 high) a label counts as over it.</summary>
    public float playerMargin = 12f;

    const float RefreshSeconds = 1f;
    // The player's height in the world, for its rectangle on the screen.
    const float PlayerHeight = 2.2f;
    const float GroundLabelHeight = 0.5f;

    readonly List<Canvas> _all = new();
    readonly List<Canvas> _labels = new();
    readonly List<MeshRenderer> _arrowParts = new();
    readonly List<UiRect> _panelRects = new();
    UiRect _taskLine;
    bool _hasTaskLine;
    float _refreshIn;
    PlayerController? _player;
    TutorialController? _tutorial;

    protected override void LateUpdate()
    {
        var runtime = SceneObject.Runtime;
        float dt = runtime.Time.UnscaledDeltaTime;
        _refreshIn -= dt;
        if (_refreshIn <= 0f) Refresh(runtime);
        var cam = Camera.MainOf(runtime);
        if (cam == null) return;
        var screen = runtime.Screen;
        bool hasPlayer = TryPlayerRect(cam, screen.Height, out var player);
        HudRects();
        bool hasArrow = TryArrowRect(cam, out var arrow);
        for (int i = 0; i < _labels.Count; i++)
        {
            var canvas = _labels[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            float target = 1f;
            if (TryScreenRect(canvas, cam, out var r))
            {
                if (UnderHud(r)) target = underHudAlpha;
                else if ((hasPlayer && Stands(canvas) && Overlaps(r, player)) || (hasArrow && Overlaps(r, arrow))) target = fadedAlpha;
            }
            float a = canvas.Alpha;
            canvas.Alpha = a < target ? MathF.Min(target, a + fadeSpeed * dt) : MathF.Max(target, a - fadeSpeed * dt);
        }
    }

    /// <summary>Whether a label's screen rectangle (pixels, y up) is in the way now.</summary>
    public bool IsInTheWay(Canvas label) => TargetAlpha(label) < 1f;

    /// <summary>The opacity a label is heading for now: 1 when it is clear.</summary>
    public float TargetAlpha(Canvas label)
    {
        var cam = Camera.MainOf(SceneObject.Runtime);
        if (cam == null || !TryScreenRect(label, cam, out var r)) return 1f;
        HudRects();
        if (UnderHud(r)) return underHudAlpha;
        if (Stands(label) && TryPlayerRect(cam, SceneObject.Runtime.Screen.Height, out var p) && Overlaps(r, p)) return fadedAlpha;
        if (TryArrowRect(cam, out var arrow) && Overlaps(r, arrow)) return fadedAlpha;
        return 1f;
    }

    // A label lying on the ground (a zone's plate) is under the player's feet, never in front of it.
    static bool Stands(Canvas label) => label.Transform.Position.Y > GroundLabelHeight;

    void Refresh(Runtime runtime)
    {
        _refreshIn = RefreshSeconds;
        if (_player == null || _player.IsDestroyed) _player = PlayerController.Of(runtime);
        if (_tutorial == null || _tutorial.IsDestroyed)
        {
            _tutorial = null;
            foreach (var t in Registry<TutorialController>.Of(runtime)) { _tutorial = t; break; }
        }
        runtime.Ui.GetCanvases(_all);
        _labels.Clear();
        for (int i = 0; i < _all.Count; i++)
            if (!_all[i].IsScreen && !IsPlayers(_all[i])) _labels.Add(_all[i]);
        _all.Clear();
    }

    bool IsPlayers(Canvas canvas) => _player != null && !_player.IsDestroyed && canvas.Transform.IsChildOf(_player.Transform);

    // The panels' rectangles and the task line's, once a frame rather than once for every label.
    void HudRects()
    {
        _panelRects.Clear();
        for (int i = 0; i < hudPanels.Count; i++)
        {
            var panel = hudPanels[i];
            if (panel == null || panel.IsDestroyed || !panel.IsActiveAndEnabled) continue;
            _panelRects.Add(panel.GetScreenRect());
        }
        _hasTaskLine = TryTaskLineRect(out _taskLine);
    }

    // The task line, while it says something: its line's height across its rectangle.
    bool TryTaskLineRect(out UiRect rect)
    {
        rect = default;
        var task = _tutorial != null && !_tutorial.IsDestroyed ? _tutorial.mainText : null;
        if (task == null || task.IsDestroyed || !task.IsActiveAndEnabled || !task.IsVisible) return false;
        var box = task.RectTransform.GetScreenRect();
        float line = MathF.Min(box.Height, task.GetScreenFontSize());
        rect = new UiRect(box.X, box.Y + (box.Height - line) * 0.5f, box.Width, line);
        return true;
    }

    bool UnderHud(UiRect r)
    {
        for (int i = 0; i < _panelRects.Count; i++)
            if (Overlaps(r, _panelRects[i])) return true;
        return _hasTaskLine && Overlaps(r, _taskLine);
    }

    /// <summary>The tutorial's 3D arrow on the screen, while it is up: its shapes' corners projected.</summary>
    bool TryArrowRect(Camera cam, out UiRect rect)
    {
        rect = default;
        var arrow = _tutorial != null && !_tutorial.IsDestroyed ? _tutorial.arrow : null;
        if (arrow == null || arrow.IsDestroyed || !arrow.ActiveInHierarchy) return false;
        arrow.GetComponentsInChildren(_arrowParts);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        for (int i = 0; i < _arrowParts.Count; i++)
        {
            var m = _arrowParts[i].ShapeToWorld;
            for (int c = 0; c < 8; c++)
            {
                var corner = Vector3.Transform(new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f), m);
                var s = cam.WorldToScreenPoint(corner);
                if (s.Z <= 0f) { _arrowParts.Clear(); return false; }
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
                any = true;
            }
        }
        _arrowParts.Clear();
        if (!any) return false;
        rect = UiRect.FromMinMax(min, max);
        return true;
    }

    bool TryPlayerRect(Camera cam, float screenHeight, out UiRect rect)
    {
        rect = default;
        if (_player == null || _player.IsDestroyed) return false;
        var feet = cam.WorldToScreenPoint(_player.Transform.Position);
        var head = cam.WorldToScreenPoint(_player.Transform.Position + new Vector3(0f, PlayerHeight, 0f));
        if (feet.Z <= 0f || head.Z <= 0f) return false;
        float margin = playerMargin * screenHeight / 720f;
        float half = MathF.Abs(head.Y - feet.Y) * 0.35f + margin;
        rect = UiRect.FromMinMax(new Vector2(feet.X - half, MathF.Min(feet.Y, head.Y) - margin), new Vector2(feet.X + half, MathF.Max(feet.Y, head.Y) + margin));
        return true;
    }

    // A label is a root world canvas (the list is taken anew every second): its corners come from its own area,
    // with no look through the objects above it, and go on the screen together.
    static bool TryScreenRect(Canvas canvas, Camera cam, out UiRect rect)
    {
        rect = default;
        if (canvas.OwnRect == null) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        canvas.GetRootCorners(corners);
        cam.WorldToScreenPoints(corners, corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var s = corners[i];
            if (s.Z <= 0f) return false;
            var p = new Vector2(s.X, s.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        rect = UiRect.FromMinMax(min, max);
        return true;
    }

    static bool Overlaps(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
