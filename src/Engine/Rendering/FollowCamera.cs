using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Rendering;

/// <summary>
/// Keeps a camera at a fixed viewing angle behind and above a follow target, <see cref="cameraDistance"/>
/// units from it along the view (the game drives it between 20 and 35). It moves the camera on the same
/// object, or else the main camera. Position changes are smoothed by exponential damping; changing the
/// follow target blends over <see cref="blendTime"/> seconds; a target that jumps farther than
/// <see cref="warpDistance"/> is snapped to. With <see cref="followInPhysicsSteps"/> the camera moves in
/// the physics steps (for a physics-driven vehicle), otherwise once per frame after the updates.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? followTarget;
    public float cameraDistance = 27f;
    /// <summary>Degrees the view looks down from the horizontal.</summary>
    public float pitch = 50f;
    /// <summary>Degrees the view is turned about the vertical; 0 looks along +z.</summary>
    public float yaw;
    /// <summary>Added to the target's position to get the point looked at.</summary>
    public Vector3 targetOffset;
    /// <summary>Seconds for the camera to close most (63 %) of a gap; 0 follows rigidly.</summary>
    public float damping = 0.12f;
    /// <summary>Seconds a change of follow target blends over; 0 leaves it to the damping.</summary>
    public float blendTime;
    /// <summary>A desired position farther than this from the camera is snapped to (teleports, scene start).</summary>
    public float warpDistance = 60f;
    public bool followInPhysicsSteps;
    /// <summary>The camera to move; unset moves the camera on this object, else the main camera.</summary>
    public Camera? targetCamera;

    Transform? _lastTarget;
    bool _placed;
    float _blendLeft;
    float _blendDuration;
    Vector3 _blendFrom;
    bool _warned;

    public Transform? FollowTarget
    {
        get => followTarget;
        set => followTarget = value;
    }

    public float CameraDistance
    {
        get => cameraDistance;
        set => cameraDistance = value;
    }

    /// <summary>Where the camera looks from: pitch and yaw.</summary>
    public Quaternion ViewRotation =>
        Rotations.Euler(float.IsFinite(pitch) ? pitch : 50f, float.IsFinite(yaw) ? yaw : 0f, 0f);

    /// <summary>The camera that is moved this frame, if any.</summary>
    public Camera? DrivenCamera
    {
        get
        {
            if (targetCamera != null && !targetCamera.IsDestroyed) return targetCamera;
            return GetComponent<Camera>() ?? Camera.MainOf(SceneObject.Runtime);
        }
    }

    /// <summary>The place the camera heads for: the look point moved back along the view by the distance.</summary>
    public bool TryGetDesiredPosition(out Vector3 position)
    {
        position = default;
        if (followTarget == null || followTarget.SceneObject.IsDestroyed) return false;
        float d = cameraDistance;
        if (!float.IsFinite(d) || d < 0f)
        {
            WarnOnce($"camera distance {cameraDistance} is not usable; using {(float.IsFinite(d) ? 0f : 27f)}");
            d = float.IsFinite(d) ? 0f : 27f;
        }
        var forward = Vector3.Transform(Vector3.UnitZ, ViewRotation);
        position = followTarget.Position + targetOffset - forward * d;
        return true;
    }

    /// <summary>Puts the camera at its desired place at once, dropping smoothing and any blend.</summary>
    public void Warp()
    {
        _blendLeft = 0;
        _lastTarget = followTarget;
        var cam = DrivenCamera;
        if (cam == null || !TryGetDesiredPosition(out var desired)) return;
        cam.Transform.SetPositionAndRotation(desired, ViewRotation);
        _placed = true;
    }

    /// <summary>Changes the follow target, blending over <paramref name="seconds"/> (negative uses <see cref="blendTime"/>).</summary>
    public void SetTarget(Transform? target, float seconds = -1f)
    {
        followTarget = target;
        StartBlend(seconds < 0 ? blendTime : seconds);
        _lastTarget = target;
    }

    protected internal override void OnEnable() => _placed = false;

    protected internal override void FixedUpdate()
    {
        if (followInPhysicsSteps) Follow(SceneObject.Runtime.Time.FixedDeltaTime);
    }

    protected internal override void LateUpdate()
    {
        if (!followInPhysicsSteps) Follow(SceneObject.Runtime.Time.DeltaTime);
    }

    void Follow(float dt)
    {
        var cam = DrivenCamera;
        if (cam == null || !TryGetDesiredPosition(out var desired)) return;
        var ct = cam.Transform;
        var rotation = ViewRotation;

        if (!_placed || Vector3.Distance(ct.Position, desired) > warpDistance)
        {
            Warp();
            return;
        }
        if (followTarget != _lastTarget)
        {
            StartBlend(blendTime);
            _lastTarget = followTarget;
        }

        Vector3 next;
        if (_blendLeft > 0)
        {
            _blendLeft = Math.Max(0, _blendLeft - dt);
            float t = 1f - _blendLeft / _blendDuration;
            t = t * t * (3f - 2f * t);
            next = Vector3.Lerp(_blendFrom, desired, t);
        }
        else if (float.IsFinite(damping) && damping > 0 && dt > 0)
        {
            // Frame-rate independent: the same gap closes in the same time at any frame rate.
            float keep = MathF.Exp(-dt / damping);
            next = desired + (ct.Position - desired) * keep;
        }
        else if (float.IsFinite(damping) && damping > 0)
        {
            next = ct.Position;
        }
        else next = desired;

        ct.SetPositionAndRotation(next, rotation);
    }

    void WarnOnce(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"FollowCamera on '{Name}': {what}.");
    }

    void StartBlend(float seconds)
    {
        var cam = DrivenCamera;
        if (seconds <= 0 || cam == null || !_placed) { _blendLeft = 0; return; }
        _blendFrom = cam.Transform.Position;
        _blendDuration = seconds;
        _blendLeft = seconds;
    }
}
