using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Characters;

namespace Stackyard.Game.Ui;

/// <summary>
/// Fades world labels (signs, fill counters, price tags) that would lie under the HUD's panels or over the
/// player, so neither the counters nor the player are ever hidden by the town's own writing. A label comes
/// back as soon as it is clear again.
/// </summary>
public sealed class WorldLabelFader : Component
{
    /// <summary>Screen panels a label must not sit under.</summary>
    public List<RectTransform> hudPanels = new();
    /// <summary>Opacity of a label in the way.</summary>
    public float fadedAlpha = 0.2f;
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
    readonly List<UiRect> _panelRects = new();
    float _refreshIn;
    PlayerController? _player;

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
        PanelRects();
        for (int i = 0; i < _labels.Count; i++)
        {
            var canvas = _labels[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            bool inTheWay = TryScreenRect(canvas, cam, out var r) && (UnderHud(r) || (hasPlayer && Stands(canvas) && Overlaps(r, player)));
            float target = inTheWay ? fadedAlpha : 1f;
            float a = canvas.Alpha;
            canvas.Alpha = a < target ? MathF.Min(target, a + fadeSpeed * dt) : MathF.Max(target, a - fadeSpeed * dt);
        }
    }

    /// <summary>Whether a label's screen rectangle (pixels, y up) is in the way now.</summary>
    public bool IsInTheWay(Canvas label)
    {
        var cam = Camera.MainOf(SceneObject.Runtime);
        if (cam == null || !TryScreenRect(label, cam, out var r)) return false;
        PanelRects();
        return UnderHud(r) || (Stands(label) && TryPlayerRect(cam, SceneObject.Runtime.Screen.Height, out var p) && Overlaps(r, p));
    }

    // A label lying on the ground (a zone's plate) is under the player's feet, never in front of it.
    static bool Stands(Canvas label) => label.Transform.Position.Y > GroundLabelHeight;

    void Refresh(Runtime runtime)
    {
        _refreshIn = RefreshSeconds;
        runtime.Ui.GetCanvases(_all);
        _labels.Clear();
        for (int i = 0; i < _all.Count; i++)
            if (!_all[i].IsScreen) _labels.Add(_all[i]);
        _all.Clear();
        if (_player == null || _player.IsDestroyed) _player = PlayerController.Of(runtime);
    }

    // The panels' rectangles, once a frame rather than once for every label.
    void PanelRects()
    {
        _panelRects.Clear();
        for (int i = 0; i < hudPanels.Count; i++)
        {
            var panel = hudPanels[i];
            if (panel == null || panel.IsDestroyed || !panel.IsActiveAndEnabled) continue;
            _panelRects.Add(panel.GetScreenRect());
        }
    }

    bool UnderHud(UiRect r)
    {
        for (int i = 0; i < _panelRects.Count; i++)
            if (Overlaps(r, _panelRects[i])) return true;
        return false;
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

    static bool TryScreenRect(Canvas canvas, Camera cam, out UiRect rect)
    {
        rect = default;
        var rt = canvas.GetComponent<RectTransform>();
        if (rt == null) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var s = cam.WorldToScreenPoint(corners[i]);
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
