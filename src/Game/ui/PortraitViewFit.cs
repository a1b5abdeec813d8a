using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;

namespace Stackyard.Game.Ui;

/// <summary>
/// Keeps the camera's view at least as wide as a landscape window's: in a tall or narrow window the vertical
/// field of view opens up, so the buildings beside the player stay on screen instead of being cut at the sides.
/// </summary>
public sealed class PortraitViewFit : Component
{
    /// <summary>The field of view of a wide window.</summary>
    public float baseFieldOfView = 50f;
    /// <summary>Below this width-to-height ratio the view keeps this ratio's width.</summary>
    public float minAspect = 4f / 3f;
    public float maxFieldOfView = 90f;

    Camera? _camera;

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        if (_camera != null) baseFieldOfView = _camera.fieldOfView;
    }

    protected override void LateUpdate()
    {
        if (_camera == null || _camera.IsDestroyed) return;
        _camera.fieldOfView = FieldOfViewFor(_camera.Aspect);
    }

    /// <summary>The vertical field of view for a window of this width-to-height ratio.</summary>
    public float FieldOfViewFor(float aspect)
    {
        if (!float.IsFinite(aspect) || aspect <= 0f || aspect >= minAspect) return baseFieldOfView;
        float halfWidth = MathF.Tan(baseFieldOfView * 0.5f * Rotations.Deg2Rad) * minAspect;
        float fov = 2f * MathF.Atan(halfWidth / aspect) * Rotations.Rad2Deg;
        return MathF.Min(fov, maxFieldOfView);
    }
}
