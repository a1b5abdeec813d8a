using System.Numerics;
using Raylib_cs;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>The main camera of a runtime as a raylib camera, with its own near and far planes.</summary>
internal static class CameraSetup
{
    /// <summary>Where the view looks from when the scene has no camera: high above the origin, looking down at 50°.</summary>
    static readonly Vector3 FallbackPosition = new(0, 20, -17);

    public static Camera? MainOf(Runtime runtime)
    {
        var cam = Camera.Main;
        return cam != null && cam.SceneObject.Runtime == runtime ? cam : null;
    }

    public static Camera3D ToRaylib(Camera? cam, out Vector3 enginePosition, out Vector3 forward, out Vector3 up, out float near, out float far)
    {
        float fov;
        if (cam != null)
        {
            var t = cam.Transform;
            enginePosition = t.Position;
            forward = t.Forward;
            up = t.Up;
            fov = cam.fieldOfView;
            near = cam.nearClip;
            far = cam.farClip;
        }
        else
        {
            enginePosition = FallbackPosition;
            forward = Vector3.Normalize(-FallbackPosition);
            up = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitX));
            fov = 50f;
            near = 0.3f;
            far = 500f;
        }
        if (!(near > 0f)) near = 0.3f;
        if (!(far > near)) far = near + 500f;
        return new Camera3D
        {
            Position = Handedness.ToRaylib(enginePosition),
            Target = Handedness.ToRaylib(enginePosition + forward),
            Up = Handedness.ToRaylib(up),
            FovY = Math.Clamp(fov, 1f, 170f),
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>Replaces raylib's fixed clip planes with the camera's; call right after BeginMode3D.</summary>
    public static void ApplyProjection(in Camera3D cam, float aspect, float near, float far)
    {
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.FovY * Rotations.Deg2Rad, aspect, near, far));
    }
}
