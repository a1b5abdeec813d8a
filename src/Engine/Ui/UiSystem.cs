using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Rendering;

namespace Stackyard.Engine.Ui;

/// <summary>
/// Canvases of one runtime: layout, draw order, hit testing and click dispatch. Right after input each
/// frame it decides where a pointer press goes: to the topmost element that catches presses (a button
/// under it gets the press), or, where nothing catches it, to the on-screen joystick. A click is a press
/// and a release on the same button. Input does not depend on the time scale, so the UI works while the
/// game is paused. A backend draws by calling <see cref="UpdateLayout"/>, then <see cref="GetCanvases"/> and,
/// per canvas, <see cref="GetGraphics"/> into lists it keeps, drawing each graphic at its rectangle.
/// </summary>
public sealed partial class UiSystem
{
    readonly Runtime _runtime;
    readonly List<Canvas> _canvases = new();
    readonly List<HorizontalRow> _rows = new();
    readonly List<VerticalLayout> _columns = new();
    readonly List<Popup> _popups = new();
    readonly List<ModalBackdrop> _backdrops = new();
    readonly List<Button> _buttons = new();
    readonly List<FloatingJoystick> _joysticks = new();
    readonly List<Canvas> _sorted = new();
    readonly List<Graphic> _scratch = new();
    Button? _pressed;
    FloatingJoystick? _dragging;

    internal UiSystem(Runtime runtime) { _runtime = runtime; }

    public const float MinInterfaceScale = 0.75f;
    public const float MaxInterfaceScale = 2f;
    float _interfaceScale = 1f;

    /// <summary>
    /// How large the interface is drawn, 0.75 to 2: screen canvases have this many times fewer units across the
    /// window, and world canvases are this many times larger. Takes effect at the next layout.
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, MinInterfaceScale, MaxInterfaceScale) : 1f;
    }

    /// <summary>Where shown texts come from: a text whose content is a key of the table shows the table's text.</summary>
    public ITextTable? Texts { get; set; }

    /// <summary>
    /// While set, keys and gamepad buttons do not move the focus, press buttons or close popups: something is
    /// waiting for the next key to take it (a key being bound), and the frame's key is its alone.
    /// </summary>
    public bool CapturingKeys { get; set; }

    /// <summary>The button the pointer pressed and still holds, if any.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>Enabled joysticks, for a backend that draws a default stick where one has no images.</summary>
    public IReadOnlyList<FloatingJoystick> Joysticks => _joysticks;

    /// <summary>The joystick the pointer is dragging, if any.</summary>
    public FloatingJoystick? DraggedJoystick => _dragging;

    // ---------------------------------------------------------- registration

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(HorizontalRow r) { if (!_rows.Contains(r)) _rows.Add(r); }
    internal void Unregister(HorizontalRow r) => _rows.Remove(r);
    internal void Register(VerticalLayout l) { if (!_columns.Contains(l)) _columns.Add(l); }
    internal void Unregister(VerticalLayout l) => _columns.Remove(l);
    internal void Register(Popup p) { _popups.Remove(p); _popups.Add(p); }
    internal void Unregister(Popup p) => _popups.Remove(p);
    internal void Register(ModalBackdrop b) { if (!_backdrops.Contains(b)) _backdrops.Add(b); }
    internal void Unregister(ModalBackdrop b) => _backdrops.Remove(b);
    internal void Register(Button b) { if (!_buttons.Contains(b)) _buttons.Add(b); }

    internal void Unregister(Button b)
    {
        _buttons.Remove(b);
        if (FocusedButton == b) FocusedButton = null;
    }

    internal void Register(FloatingJoystick j) { if (!_joysticks.Contains(j)) _joysticks.Add(j); }

    internal void Unregister(FloatingJoystick j)
    {
        _joysticks.Remove(j);
        if (_dragging == j) _dragging = null;
    }

    // ------------------------------------------------------------ per frame

    /// <summary>After input, before the updates: layout, then presses, drags and clicks.</summary>
    internal void ProcessInput()
    {
        UpdateLayout();
        var input = _runtime.Input;
        var p = input.PointerPosition;
        if (input.PointerPressed && input.PointerReleased && input.PointerHeld)
        {
            // Released and pressed again between two frames: the old press ends first.
            PointerUp(p, endDrag: true);
            PointerDown(p);
        }
        else
        {
            if (input.PointerPressed) PointerDown(p);
            if (input.PointerHeld) PointerHeld(p);
            if (input.PointerReleased) PointerUp(p, endDrag: true);
        }
        for (int i = 0; i < _joysticks.Count; i++) _joysticks[i].ProcessInput(input);
        ProcessNavigation(input);
    }

    /// <summary>Lays out every row. Runs before input; the backend runs it again before drawing.</summary>
    public void UpdateLayout()
    {
        bool anyOpen = _popups.Count > 0;
        for (int i = 0; i < _backdrops.Count; i++) _backdrops[i].Refresh(anyOpen);
        for (int i = 0; i < _rows.Count; i++) _rows[i].Layout();
        for (int i = 0; i < _columns.Count; i++) _columns[i].Layout();
    }

    // ------------------------------------------------------------- queries

    /// <summary>Root canvases in draw order (world canvases first, then screen canvases, each by sort order).</summary>
    public void GetCanvases(List<Canvas> into)
    {
        into.Clear();
        AddCanvases(into, screen: false);
        AddCanvases(into, screen: true);
    }

    /// <summary>Root canvases of one kind in draw order, by sort order: what a backend drawing that kind needs.</summary>
    public void GetCanvases(List<Canvas> into, bool screen)
    {
        into.Clear();
        AddCanvases(into, screen);
    }

    void AddCanvases(List<Canvas> into, bool screen)
    {
        int start = into.Count;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsScreen != screen || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            // Insertion keeps registration order among equal sort orders.
            int at = into.Count;
            while (at > start && into[at - 1].sortOrder > c.sortOrder) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>The visible graphics of a canvas in draw order (later ones on top).</summary>
    public void GetGraphics(Canvas canvas, List<Graphic> into)
    {
        into.Clear();
        if (!canvas.IsActiveAndEnabled) return;
        Collect(canvas.Transform, into);
    }

    static void Collect(Transform t, List<Graphic> into)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsVisible) into.Add(g);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    /// <summary>
    /// The topmost visible graphic that catches presses under a screen point (pixels, y up): screen canvases
    /// first, from the top one down, then world canvases, the nearest first.
    /// </summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        GetCanvases(_sorted);
        for (int c = _sorted.Count - 1; c >= 0; c--)
        {
            var canvas = _sorted[c];
            if (!canvas.IsScreen) continue;
            var hit = HitCanvas(canvas, canvas.ScreenToCanvas(screenPoint));
            if (hit != null) return hit;
        }

        Graphic? best = null;
        float bestDistance = float.MaxValue;
        var cam = Camera.MainOf(_runtime);
        if (cam != null)
        {
            var ray = cam.ScreenPointToRay(screenPoint);
            for (int c = _sorted.Count - 1; c >= 0; c--)
            {
                var canvas = _sorted[c];
                if (canvas.IsScreen) continue;
                if (!TryRayToCanvas(canvas, ray, out var canvasPoint, out float distance) || distance >= bestDistance) continue;
                var hit = HitCanvas(canvas, canvasPoint);
                if (hit != null) { best = hit; bestDistance = distance; }
            }
        }
        return best;
    }

    /// <summary>The interactable button a press at this screen point would press, if any.</summary>
    public Button? HitTestButton(Vector2 screenPoint) => ButtonOf(HitTest(screenPoint));

    /// <summary>Where a player would press to hit this element: the centre of its rectangle in screen pixels.</summary>
    public bool TryGetScreenPoint(RectTransform rect, out Vector2 screenPoint)
    {
        var canvas = rect.Canvas;
        Layout(rect, out var m, out var local);
        var centerCanvas = Vector2.Transform(local.Center, m);
        if (canvas == null || canvas.IsScreen)
        {
            screenPoint = canvas == null ? centerCanvas * Canvas.ScreenScale(_runtime) : canvas.CanvasToScreen(centerCanvas);
            return true;
        }
        var cam = Camera.MainOf(_runtime);
        if (cam == null) { screenPoint = default; return false; }
        bool ahead = cam.TryWorldToScreenPoint(canvas.CanvasToWorld(centerCanvas), out var s);
        screenPoint = new Vector2(s.X, s.Y);
        return ahead;
    }

    // --------------------------------------------------------------- clicks

    /// <summary>
    /// Clicks a button the way a player would: a press and a release at the centre of its rectangle, through
    /// the same hit test and dispatch. Returns false, with a log line saying why, when the click would not
    /// reach the button (hidden, not interactable, covered by another element).
    /// </summary>
    public bool Click(Button? button)
    {
        // A recorded run keeps every click asked for, also one refused below: its replay refuses it the same way.
        if (button != null) _runtime.Input.Recorder?.Click(button);
        if (button == null || button.IsDestroyed)
        {
            Log.Warning("UI: Click on a missing button.");
            return false;
        }
        if (!button.IsActiveAndEnabled)
        {
            Log.Warning($"UI: Click on button '{button.Name}', which is hidden.");
            return false;
        }
        // Laid out as a player would see it, also when it appeared this frame.
        UpdateLayout();
        var rect = button.GetComponent<RectTransform>();
        if (rect == null || !TryGetScreenPoint(rect, out var point))
        {
            Log.Warning($"UI: Click on button '{button.Name}', which is not on screen.");
            return false;
        }
        if (!button.interactable)
        {
            Log.Warning($"UI: Click on button '{button.Name}', which is not interactable.");
            return false;
        }
        var hit = HitTest(point);
        if (ButtonOf(hit) != button)
        {
            Log.Warning($"UI: Click on button '{button.Name}' at {point} lands on '{hit?.Name ?? "nothing"}'.");
            return false;
        }
        // A click by code must not disturb a joystick drag in progress.
        var dragging = _dragging;
        var pressed = _pressed;
        _pressed = null;
        PointerDown(point, joystickAllowed: false);
        bool clicked = _pressed == button;
        PointerUp(point, endDrag: false);
        _pressed = pressed;
        _dragging = dragging;
        return clicked;
    }

    void PointerDown(Vector2 p, bool joystickAllowed = true)
    {
        var hit = HitTest(p);
        var button = ButtonOf(hit);
        if (button != null)
        {
            _pressed = button;
            button.IsPressed = true;
            return;
        }
        if (!joystickAllowed || _dragging != null) return;
        var joystick = hit == null ? FirstJoystickAt(p) : hit.GetComponentInParent<FloatingJoystick>();
        if (joystick != null && joystick.IsActiveAndEnabled)
        {
            _dragging = joystick;
            joystick.BeginDrag(p);
        }
    }

    void PointerHeld(Vector2 p)
    {
        if (_pressed != null)
        {
            if (_pressed.IsDestroyed || !_pressed.IsActiveAndEnabled) _pressed = null;
            else _pressed.IsPressed = ButtonOf(HitTest(p)) == _pressed;
        }
        if (_dragging != null) _dragging.Drag(p);
    }

    void PointerUp(Vector2 p, bool endDrag)
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed != null)
        {
            pressed.IsPressed = false;
            if (!pressed.IsDestroyed && pressed.IsActiveAndEnabled && pressed.interactable && ButtonOf(HitTest(p)) == pressed)
                pressed.InvokeClick();
        }
        if (endDrag && _dragging != null)
        {
            var j = _dragging;
            _dragging = null;
            j.EndDrag();
        }
    }

    FloatingJoystick? FirstJoystickAt(Vector2 p)
    {
        for (int i = 0; i < _joysticks.Count; i++)
            if (_joysticks[i].AcceptsPress(p)) return _joysticks[i];
        return null;
    }

    /// <summary>The interactable button that owns a hit graphic. A graphic that is not part of one still blocks.</summary>
    static Button? ButtonOf(Graphic? hit)
    {
        if (hit == null) return null;
        var b = hit.GetComponentInParent<Button>();
        return b != null && b.IsActiveAndEnabled && b.interactable ? b : null;
    }

    Graphic? HitCanvas(Canvas canvas, Vector2 canvasPoint)
    {
        GetGraphics(canvas, _scratch);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            var g = _scratch[i];
            if (g.raycastTarget && g.HitsCanvasPoint(canvasPoint)) { _scratch.Clear(); return g; }
        }
        _scratch.Clear();
        return null;
    }

    static bool TryRayToCanvas(Canvas canvas, Ray ray, out Vector2 canvasPoint, out float distance)
    {
        canvasPoint = default;
        distance = 0;
        var t = canvas.Transform;
        var normal = t.Forward;
        float denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        distance = Vector3.Dot(t.Position - ray.Origin, normal) / denom;
        if (distance <= 0) return false;
        var local = t.InverseTransformPoint(ray.GetPoint(distance));
        float s = canvas.worldScale == 0 ? 1 : canvas.worldScale;
        canvasPoint = new Vector2(local.X / s, local.Y / s);
        return true;
    }

    static void Layout(RectTransform rect, out Matrix3x2 m, out UiRect local) => rect.Layout(out m, out local);
}
