using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Input;

/// <summary>
/// On-screen stick that appears where the pointer goes down on no button and follows the drag.
/// <see cref="Direction"/> is the deflection: x right, y up (forward), length 0..1. Without a drag, the
/// arrow keys and WASD push it (diagonals normalised). A test or a bot can set the deflection directly with
/// <see cref="SetOverride"/>. The UI system feeds it right after input, so it is settled before any update
/// reads it, and it keeps working while the time scale is 0 (hide the object to switch it off).
/// Put it on a screen canvas element to limit where a drag may start; without a rectangle any free spot counts.
/// </summary>
public sealed class FloatingJoystick : Component
{
    /// <summary>Reach of the knob from the base, in canvas units of the 1000-wide screen canvas.</summary>
    public float radius = 90f;
    /// <summary>Deflections shorter than this (0..1) count as none.</summary>
    public float deadZone = 0.02f;
    /// <summary>When the pointer goes past the reach, drag the base along instead of stopping the knob.</summary>
    public bool baseFollowsPointer;
    public bool keyboardInput = true;
    /// <summary>Hide the base and knob images while the stick is not dragged.</summary>
    public bool hideWhenIdle = true;
    /// <summary>Drawn stick parts (optional): the joystick places them and shows or hides their objects.</summary>
    public Image? baseImage;
    public Image? knobImage;

    Vector2? _override;
    Vector2 _pointerOffset;

    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    public bool IsDragging { get; private set; }
    public bool IsKeyboardActive { get; private set; }
    public bool HasOverride => _override.HasValue;

    /// <summary>Centre of the base in screen pixels (y up), where the drag started.</summary>
    public Vector2 BaseScreenPosition { get; private set; }
    /// <summary>Centre of the knob in screen pixels.</summary>
    public Vector2 KnobScreenPosition => BaseScreenPosition + Direction * RadiusPixels;
    public float RadiusPixels => Math.Max(1f, radius) * Canvas.ScreenScale(SceneObject.Runtime);

    protected internal override void OnEnable()
    {
        SceneObject.Runtime.Ui.Register(this);
        RefreshVisuals();
    }

    protected internal override void OnDisable()
    {
        SceneObject.Runtime.Ui.Unregister(this);
        IsDragging = false;
        IsKeyboardActive = false;
        Direction = Vector2.Zero;
        RefreshVisuals();
    }

    /// <summary>Holds the deflection at <paramref name="direction"/> (longer than 1 is shortened) until cleared.</summary>
    public void SetOverride(Vector2 direction)
    {
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y))
        {
            Log.Warning($"Joystick '{Name}': override {direction} is not a number; using zero.");
            direction = Vector2.Zero;
        }
        _override = ClampLength(direction);
        Direction = _override.Value;
        SceneObject.Runtime.Input.Recorder?.Override(this, _override);
    }

    public void ClearOverride()
    {
        SceneObject.Runtime.Input.Recorder?.Override(this, null);
        _override = null;
        Direction = Vector2.Zero;
    }

    /// <summary>Whether a press at this screen point on no UI element may start a drag here.</summary>
    internal bool AcceptsPress(Vector2 screenPoint)
    {
        if (!IsActiveAndEnabled) return false;
        var rt = GetComponent<RectTransform>();
        return rt == null || rt.GetScreenRect().Contains(screenPoint);
    }

    internal void BeginDrag(Vector2 screenPoint)
    {
        IsDragging = true;
        // A press near an edge puts the base just inside the screen, so the stick is never drawn cut off;
        // the press then already leans the stick towards that edge.
        BaseScreenPosition = InsideScreen(screenPoint);
        _pointerOffset = screenPoint - BaseScreenPosition;
        if (!_override.HasValue) Direction = Vector2.Zero;
        RefreshVisuals();
    }

    Vector2 InsideScreen(Vector2 point)
    {
        var screen = SceneObject.Runtime.Screen;
        float reach = RadiusPixels;
        if (baseImage != null && !baseImage.IsDestroyed)
        {
            var size = baseImage.RectTransform.GetScreenRect();
            reach = MathF.Max(reach, MathF.Max(size.Width, size.Height) * 0.5f);
        }
        float x = screen.Width > 2 * reach ? Math.Clamp(point.X, reach, screen.Width - reach) : screen.Width * 0.5f;
        float y = screen.Height > 2 * reach ? Math.Clamp(point.Y, reach, screen.Height - reach) : screen.Height * 0.5f;
        return new Vector2(x, y);
    }

    internal void Drag(Vector2 screenPoint)
    {
        if (!IsDragging) return;
        float r = RadiusPixels;
        var offset = screenPoint - BaseScreenPosition;
        float len = offset.Length();
        if (baseFollowsPointer && len > r)
        {
            BaseScreenPosition = screenPoint - offset / len * r;
            offset = screenPoint - BaseScreenPosition;
        }
        _pointerOffset = offset;
    }

    internal void EndDrag()
    {
        IsDragging = false;
        _pointerOffset = Vector2.Zero;
        if (!_override.HasValue) Direction = Vector2.Zero;
        RefreshVisuals();
    }

    internal void ProcessInput(InputState input)
    {
        if (!IsActiveAndEnabled) return;
        IsKeyboardActive = false;
        if (_override.HasValue)
        {
            Direction = _override.Value;
        }
        else if (IsDragging)
        {
            Direction = DeadZone(ClampLength(_pointerOffset / RadiusPixels));
        }
        else if (keyboardInput)
        {
            var k = KeyboardDirection(input);
            // The gamepad's stick is read like the keys: whichever is pushed steers.
            if (k == Vector2.Zero) k = input.GamepadLeftStick;
            IsKeyboardActive = k != Vector2.Zero;
            Direction = k;
        }
        else Direction = Vector2.Zero;
        RefreshVisuals();
    }

    /// <summary>
    /// The four move actions (WASD unless the player chose others, and their gamepad buttons) and the arrow
    /// keys: each axis -1, 0 or 1, diagonals shortened to length 1.
    /// </summary>
    public static Vector2 KeyboardDirection(InputState input)
    {
        float x = 0, y = 0;
        if (input.GetAction(InputAction.MoveRight) || Arrow(input, Key.Right)) x += 1;
        if (input.GetAction(InputAction.MoveLeft) || Arrow(input, Key.Left)) x -= 1;
        if (input.GetAction(InputAction.MoveUp) || Arrow(input, Key.Up)) y += 1;
        if (input.GetAction(InputAction.MoveDown) || Arrow(input, Key.Down)) y -= 1;
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    static bool Arrow(InputState input, Key arrow) => input.GetKey(arrow) && input.Bindings.ArrowSteers(arrow);

    Vector2 DeadZone(Vector2 v) => v.Length() < deadZone ? Vector2.Zero : v;

    static Vector2 ClampLength(Vector2 v)
    {
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    void RefreshVisuals()
    {
        bool show = IsDragging || !hideWhenIdle;
        Place(baseImage, BaseScreenPosition, show);
        Place(knobImage, KnobScreenPosition, show);
    }

    void Place(Image? image, Vector2 screenPoint, bool show)
    {
        if (image == null || image.IsDestroyed || image.SceneObject == SceneObject) return;
        if (image.SceneObject.ActiveSelf != show) image.SceneObject.SetActive(show);
        if (show) image.RectTransform.ScreenPosition = screenPoint;
    }
}
