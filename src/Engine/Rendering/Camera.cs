using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's +z. The first enabled camera tagged "MainCamera"
/// (or else the first enabled camera) is <see cref="Main"/>. Projection uses the screen size of the runtime.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 50f;   // vertical, degrees
    public float nearClip = 0.3f;
    public float farClip = 500f;
    public Color backgroundColor = new(0.55f, 0.75f, 0.9f, 1f);

    static readonly List<Camera> Enabled_ = new();

    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Enabled_)
            {
                if (c.SceneObject.Runtime != Runtime.CurrentOrNull) continue;
                if (c.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    protected internal override void OnEnable() => Enabled_.Add(this);
    protected internal override void OnDisable() => Enabled_.Remove(this);

    public float Aspect
    {
        get
        {
            var s = SceneObject.Runtime.Screen;
            return s.Height <= 0 ? 1f : (float)s.Width / s.Height;
        }
    }

    /// <summary>World to view space (+z ahead of the camera).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }

    /// <summary>
    /// Screen point in pixels (x right, y down from the top-left) and depth in world units along the view
    /// direction; depth below zero means behind the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = SceneObject.Runtime.Screen;
        var v = Vector3.Transform(world, ViewMatrix);
        float t = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float ndcX = v.X / (z * t * Aspect);
        float ndcY = v.Y / (z * t);
        return new Vector3((ndcX * 0.5f + 0.5f) * s.Width, (0.5f - ndcY * 0.5f) * s.Height, v.Z);
    }

    /// <summary>The world point under a screen pixel at <paramref name="screen"/>.Z units ahead of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = SceneObject.Runtime.Screen;
        float t = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        float ndcX = screen.X / s.Width * 2f - 1f;
        float ndcY = 1f - screen.Y / s.Height * 2f;
        var view = new Vector3(ndcX * t * Aspect * screen.Z, ndcY * t * screen.Z, screen.Z);
        return Transform.TransformPoint(view / Transform.LossyScale);
    }

    /// <summary>Ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        var origin = Transform.Position;
        return new Ray(origin, Vector3.Normalize(far - origin));
    }
}
