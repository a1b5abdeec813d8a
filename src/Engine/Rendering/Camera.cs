using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's +z. The first enabled camera tagged "MainCamera"
/// (or else the first enabled camera) of the current runtime is <see cref="Main"/>. Screen points are pixels
/// of the runtime's window with x right and y up from the bottom-left corner, the same space as pointer
/// positions and UI screen rectangles; the z of a screen point is the depth in world units along the view.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 50f;   // vertical, degrees
    public float nearClip = 0.3f;
    public float farClip = 500f;
    public Color backgroundColor = new(0.55f, 0.75f, 0.9f, 1f);

    // How far out a point behind the camera is put, in half-screens from the centre: well beyond any edge.
    const float BehindReach = 100f;

    public static Camera? Main => Runtime.CurrentOrNull is { } r ? MainOf(r) : null;

    public static Camera? MainOf(Runtime runtime)
    {
        Camera? first = null;
        foreach (var c in Registry<Camera>.Of(runtime))
        {
            if (c.Tag == "MainCamera") return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>Enabled cameras of a runtime in the order they were enabled.</summary>
    public static Registry<Camera> AllOf(Runtime runtime) => Registry<Camera>.Of(runtime);

    public int PixelWidth => Math.Max(1, SceneObject.Runtime.Screen.Width);
    public int PixelHeight => Math.Max(1, SceneObject.Runtime.Screen.Height);
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to view space (+z ahead of the camera, +y up, +x right); scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Asked for every point put on the screen (labels, indicators), by the hundred a frame: worked out
            // again only when the camera has moved or turned.
            var position = Transform.Position;
            var rotation = Transform.Rotation;
            if (_viewKept && position == _viewFrom && rotation == _viewTurn) return _view;
            var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            Matrix4x4.Invert(world, out _view);
            (_viewFrom, _viewTurn, _viewKept) = (position, rotation, true);
            return _view;
        }
    }

    Matrix4x4 _view;
    Vector3 _viewFrom;
    Quaternion _viewTurn;
    bool _viewKept;

    /// <summary>
    /// Screen point of a world point: pixels (x right, y up from the bottom-left) and, in z, the depth in
    /// world units along the view. A point behind the camera (or in its plane) has z &lt;= 0, and its x and y
    /// lie far outside the window on the side where the point is, so code that reads only x and y sees it
    /// off screen in the right direction instead of mirrored into view. <see cref="TryWorldToScreenPoint"/>
    /// says so outright.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Project(world, ViewMatrix, TanHalfFov, PixelWidth, PixelHeight);

    /// <summary>
    /// <see cref="WorldToScreenPoint"/> for several points at once (a label's corners, a shape's), with the view
    /// worked out once for all of them.
    /// </summary>
    public void WorldToScreenPoints(ReadOnlySpan<Vector3> world, Span<Vector3> screen)
    {
        var view = ViewMatrix;
        float t = TanHalfFov;
        int w = PixelWidth, h = PixelHeight;
        for (int i = 0; i < world.Length && i < screen.Length; i++) screen[i] = Project(world[i], view, t, w, h);
    }

    static Vector3 Project(Vector3 world, in Matrix4x4 view, float t, int pixelWidth, int pixelHeight)
    {
        var v = Vector3.Transform(world, view);
        float aspect = (float)pixelWidth / pixelHeight;
        float ndcX, ndcY;
        if (v.Z > 1e-6f)
        {
            ndcX = v.X / (v.Z * t * aspect);
            ndcY = v.Y / (v.Z * t);
        }
        else
        {
            // The side the point lies on, pushed out to BehindReach half-screens from the centre; straight
            // behind counts as below.
            ndcX = v.X / (t * aspect);
            ndcY = v.Y / t;
            float side = MathF.Max(MathF.Abs(ndcX), MathF.Abs(ndcY));
            if (side < 1e-6f) { ndcX = 0f; ndcY = -BehindReach; }
            else { ndcX *= BehindReach / side; ndcY *= BehindReach / side; }
        }
        return new Vector3((ndcX * 0.5f + 0.5f) * pixelWidth, (ndcY * 0.5f + 0.5f) * pixelHeight, v.Z);
    }

    /// <summary>
    /// As <see cref="WorldToScreenPoint"/>; false when the point is behind the camera or in its plane, where it
    /// has no place on the screen (the point given back then lies far outside the window on its side).
    /// </summary>
    public bool TryWorldToScreenPoint(Vector3 world, out Vector3 screen)
    {
        screen = WorldToScreenPoint(world);
        return screen.Z > 1e-6f;
    }

    /// <summary>The world point under a screen pixel, <paramref name="screen"/>.Z world units ahead of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var view = ScreenToView(new Vector2(screen.X, screen.Y), screen.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>Ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = Vector3.Transform(Vector3.Normalize(ScreenToView(screen, 1f)), Transform.Rotation);
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Whether a world point is in front of the camera and inside the window.</summary>
    public bool IsOnScreen(Vector3 world) =>
        TryWorldToScreenPoint(world, out var s) && s.X >= 0 && s.X <= PixelWidth && s.Y >= 0 && s.Y <= PixelHeight;

    /// <summary>Tangent of half the vertical field of view; a bad field of view is held to 1..179 degrees.</summary>
    public float TanHalfFov
    {
        get
        {
            if (fieldOfView.Equals(_tanOf)) return _tan;
            float fov = float.IsFinite(fieldOfView) ? Math.Clamp(fieldOfView, 1f, 179f) : 50f;
            (_tanOf, _tan) = (fieldOfView, MathF.Tan(fov * 0.5f * Rotations.Deg2Rad));
            return _tan;
        }
    }

    float _tanOf = float.NaN, _tan;

    Vector3 ScreenToView(Vector2 screen, float depth)
    {
        float t = TanHalfFov;
        float ndcX = screen.X / PixelWidth * 2f - 1f;
        float ndcY = screen.Y / PixelHeight * 2f - 1f;
        return new Vector3(ndcX * t * Aspect * depth, ndcY * t * depth, depth);
    }
}
