using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;

namespace Stackyard.Engine.Ui;

/// <summary>
/// Root of a UI tree. A screen canvas covers the window: it is <see cref="ReferenceWidth"/> units wide and
/// 1000 × height / width units high at an interface scale of 1, x right and y up from the bottom-left; at
/// another scale (<see cref="UiSystem.InterfaceScale"/>) it has as many fewer units, so everything on it is
/// drawn that much larger, and world canvases are that much larger in the world. A world canvas is a panel in the
/// plane of its transform (x right, y up), as big as its own <see cref="RectTransform"/>, with
/// <see cref="worldScale"/> world units per UI unit. Canvases draw in <see cref="sortOrder"/>; every world
/// canvas draws before every screen canvas. Inside a canvas, sibling order is draw order.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1000f;

    public CanvasRenderMode renderMode = CanvasRenderMode.Screen;
    public int sortOrder;
    /// <summary>World canvases: world units per UI unit.</summary>
    public float worldScale = 0.01f;
    /// <summary>World canvases: turn to face the main camera after the late updates, like a billboard.</summary>
    public bool faceCamera;
    /// <summary>Opacity of everything on the canvas (0..1), on top of each graphic's own colour.</summary>
    public float alpha = 1f;

    public float Alpha
    {
        get => float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    RectTransform? _rect;

    public bool IsScreen => renderMode == CanvasRenderMode.Screen;

    /// <summary>A canvas under another canvas is only a grouping; the outermost one is the root.</summary>
    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    /// <summary>Pixels per UI unit of a screen canvas at the current window width.</summary>
    public float ScaleFactor => ScreenScale(SceneObject.Runtime);

    protected internal override void OnEnable() => SceneObject.Runtime.Ui.Register(this);
    protected internal override void OnDisable() => SceneObject.Runtime.Ui.Unregister(this);

    protected internal override void LateUpdate()
    {
        if (!faceCamera || IsScreen) return;
        var cam = Camera.MainOf(SceneObject.Runtime);
        if (cam == null) return;
        // Read from the camera's side: the panel's forward runs along the camera's view.
        var view = cam.Transform.Rotation;
        var parent = Transform.Parent?.Rotation ?? Quaternion.Identity;
        // A camera that did not turn over a panel that did not turn: the turn set last time stands (setting it
        // again would only work out the panel's placement, and every child's, anew).
        if (_faced && view == _facedView && parent == _facedParent && Transform.LocalRotation == _facedLocal) return;
        var forward = cam.Transform.Forward;
        if (forward.LengthSquared() > 1e-8f) Transform.Rotation = Rotations.LookRotation(forward, cam.Transform.Up);
        (_faced, _facedView, _facedParent, _facedLocal) = (true, view, parent, Transform.LocalRotation);
    }

    bool _faced;
    Quaternion _facedView, _facedParent, _facedLocal;

    /// <summary>
    /// The four corners of a root canvas's area (bottom-left, top-left, top-right, bottom-right): in the world for
    /// a world canvas, in screen pixels for a screen canvas; what its own rectangle's
    /// <see cref="RectTransform.GetWorldCorners"/> gives, without looking up through the objects above.
    /// </summary>
    public void GetRootCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) return;
        var r = RootRect;
        if (IsScreen)
        {
            float s = ScaleFactor;
            corners[0] = new Vector3(r.X * s, r.Y * s, 0);
            corners[1] = new Vector3(r.X * s, r.YMax * s, 0);
            corners[2] = new Vector3(r.XMax * s, r.YMax * s, 0);
            corners[3] = new Vector3(r.XMax * s, r.Y * s, 0);
            return;
        }
        float f = worldScale * SceneObject.Runtime.Ui.InterfaceScale;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X * f, r.Y * f, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X * f, r.YMax * f, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax * f, r.YMax * f, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax * f, r.Y * f, 0f), m);
    }

    /// <summary>The canvas's own area in canvas units: the whole screen, or the world panel around its pivot.</summary>
    public UiRect RootRect
    {
        get
        {
            if (IsScreen)
            {
                return ScreenRect(SceneObject.Runtime);
            }
            var rt = OwnRect;
            var size = rt?.sizeDelta ?? new Vector2(100, 100);
            var pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Screen canvas: canvas units to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 p) => p * ScaleFactor;

    public Vector2 ScreenToCanvas(Vector2 p)
    {
        float f = ScaleFactor;
        return f <= 0 ? Vector2.Zero : p / f;
    }

    /// <summary>World canvas: canvas units to a world point on the panel.</summary>
    public Vector3 CanvasToWorld(Vector2 p)
    {
        float f = worldScale * SceneObject.Runtime.Ui.InterfaceScale;
        return Transform.TransformPoint(new Vector3(p.X * f, p.Y * f, 0f));
    }

    /// <summary>The rectangle on the canvas's own object (its size and pivot), kept once found.</summary>
    public RectTransform? OwnRect => _rect != null && !_rect.IsDestroyed ? _rect : _rect = GetComponent<RectTransform>();

    /// <summary>Pixels per unit of a screen canvas of <paramref name="runtime"/>: the window width over the canvas width.</summary>
    public static float ScreenScale(Runtime runtime)
    {
        var s = runtime.Screen;
        return s.Width <= 0 ? 1f : s.Width / ReferenceWidth * runtime.Ui.InterfaceScale;
    }

    /// <summary>The area of a screen canvas of <paramref name="runtime"/> in canvas units.</summary>
    public static UiRect ScreenRect(Runtime runtime)
    {
        var s = runtime.Screen;
        if (s.Width <= 0) return new UiRect(0, 0, ReferenceWidth, 0);
        float f = ScreenScale(runtime);
        return new UiRect(0, 0, s.Width / f, s.Height / f);
    }
}
