using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Core;
using Stackyard.Game.Settings;

namespace Stackyard.Game.Ui;

/// <summary>
/// The map action (M unless the player chose another key) pulls the follow camera on this object back to
/// <see cref="overviewFactor"/> times its distance, so the town around shows, and the next press brings it
/// back. Only while the camera is on the player: a camera visit keeps the distance it found. With less motion
/// the camera cuts instead of gliding.
/// </summary>
public sealed class MapView : Component
{
    const float GlideSeconds = 0.4f;

    public float overviewFactor = 2.2f;

    FollowCamera? _camera;
    float _near;
    bool _open;
    Tween _glide;

    public bool IsOpen => _open;

    protected override void OnEnable() => _camera ??= GetComponent<FollowCamera>();

    protected override void Update()
    {
        var runtime = SceneObject.Runtime;
        if (_camera == null || runtime.Ui.CapturingKeys || runtime.Ui.OpenPopup != null) return;
        if (!runtime.Input.GetActionDown(InputAction.Map)) return;
        var manager = GameManager.Instance;
        if (manager != null && !manager.IsCameraFree) return;
        Toggle();
    }

    public void Toggle()
    {
        if (_camera == null) return;
        if (!_open) _near = _camera.cameraDistance;
        _open = !_open;
        float to = _open ? _near * overviewFactor : _near;
        _glide.Kill();
        if (LessMotion.Enabled)
        {
            _camera.cameraDistance = to;
            _camera.Warp();
            return;
        }
        var camera = _camera;
        _glide = Tween.To(() => camera.cameraDistance, d => camera.cameraDistance = d, to, GlideSeconds)
            .SetUpdate(true).SetLink(SceneObject);
    }
}
