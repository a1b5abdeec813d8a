using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Engine.Ui;
using Stackyard.Game.Characters;
using Stackyard.Game.Settings;

namespace Stackyard.Game.Core;

/// <summary>
/// The camera focus queue, a component on the game manager's object: places that want to be seen (a revealed
/// site, a finished building) are queued and visited one after another by moving an anchor that the follow
/// camera follows, while the player stands still. The camera returns to the player only after the last queued
/// place. The follow camera and the tutorial arrow are the game manager's (scene data). With less motion on,
/// the camera cuts to each place and back instead of flying, and the zoom cuts in and out; the visits keep
/// their pauses, so what the player is shown stays the same, only without the flight.
/// </summary>
public sealed class CameraFocusQueue : Component
{
    const float CheckoutMinDistance = 3f;
    const float TravelSecondsPerUnit = 0.1f;
    const float MaxTravelSeconds = 2f;
    const float CheckoutLingerSeconds = 0.5f;
    const float ZoomDistance = 20f;
    const float ZoomSeconds = 1f;
    /// <summary>
    /// Seconds of play after a start from a save in which the restored objects show themselves (a site asks for
    /// its visit 1.5 s after it shows).
    /// </summary>
    const float StartUpSeconds = 2f;

    public readonly Queue<CameraAction> cameraActionQueue = new();
    bool focusReset = true;
    GameManager? _manager;

    Routine? _cameraQueueRoutine;
    SceneObject? _cameraAnchor;
    // The controller switched off for the running sequence, and the follow target it replaced (used when the
    // player is gone by the time the camera comes back).
    PlayerController? _focusedPlayer;
    Transform? _followTargetBefore;
    Tween _cameraReturn;
    readonly WaitSeconds _cameraPause = new(0f);
    WaitUntil? _cameraReturned;
    Action? _endCameraSequence;
    Func<float>? _getCameraDistance;
    Action<float>? _setCameraDistance;
    Action? _warpCamera;
    bool _noCameraReported;
    int _restoredAt = -1;
    float _startUpUntil;
    int _skippedAtStart;
    bool _cutBack;
    bool _noPlayerReported;

    /// <summary>The camera is on the player and no camera sequence runs.</summary>
    public bool IsCameraFree => focusReset;

    /// <summary>Queues a visit of <paramref name="position"/>, unless the camera already looks within 3 units of it.</summary>
    public void CameraCheckout(Vector3 position)
    {
        if (!IsFinite(position, nameof(CameraCheckout)) || AlreadySeenAtStart()) return;
        var target = UsableCamera()?.FollowTarget;
        if (target != null && !target.SceneObject.IsDestroyed && Vector3.Distance(position, target.Position) <= CheckoutMinDistance)
            return;
        cameraActionQueue.Enqueue(new CameraAction(position, ActionType.Checkout));
    }

    /// <summary>Queues a visit of <paramref name="position"/> with the camera moving in close.</summary>
    public void CameraZoomTo(Vector3 position)
    {
        if (!IsFinite(position, nameof(CameraZoomTo)) || AlreadySeenAtStart()) return;
        cameraActionQueue.Enqueue(new CameraAction(position, ActionType.Zoom));
    }

    /// <summary>From the manager's level start: the queue's routine starts over.</summary>
    internal void Begin(GameManager manager)
    {
        _manager = manager;
        // A game back from its save: what shows itself at the saved step while the scene starts was already in
        // view when the save was written, so the camera stays on the player. A fresh game shows its first site.
        _restoredAt = manager.dataManager.progressionData.LoadedDefault ? -1 : manager.Progression;
        _startUpUntil = Time.GameTime + StartUpSeconds;
        _skippedAtStart = 0;
        _cameraQueueRoutine?.Stop();
        // A level started again while the camera was away must not leave the player standing for good.
        if (!focusReset) EndCameraSequence();
        _cameraQueueRoutine = StartRoutine(ExecuteCameraActionQueue());
    }

    IEnumerator ExecuteCameraActionQueue()
    {
        _cameraReturned ??= new WaitUntil(HasCameraReturned);
        _endCameraSequence ??= EndCameraSequence;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (cameraActionQueue.Count == 0) continue;

            FadeTutorialArrow(0f);
            var action = cameraActionQueue.Dequeue();
            var camera = UsableCamera();
            if (action == null || camera == null)
            {
                ReportUnplayable(action);
                if (cameraActionQueue.Count == 0) EndCameraSequence();
                continue;
            }

            if (focusReset) BeginCameraSequence(camera, action.pos);
            var anchor = Anchor(camera, action.pos);
            bool cut = LessMotion.Enabled;
            float d = cut ? 0f : MathF.Min(Vector3.Distance(action.pos, anchor.Position) * TravelSecondsPerUnit, MaxTravelSeconds);
            anchor.KillTweens();
            if (cut)
            {
                anchor.Position = action.pos;
                camera.Warp();
            }
            else anchor.TweenMove(action.pos, d);
            bool zoom = action.actionType == ActionType.Zoom;
            if (zoom) StartZoom(camera, d, cut);

            if (cameraActionQueue.Count > 0)
            {
                // The anchor stays where it is and travels on from there to the next place.
                _cameraPause.Duration = d + (zoom ? 2f * ZoomSeconds : CheckoutLingerSeconds);
                yield return _cameraPause;
                continue;
            }

            // After a zoom the way back starts as the zoom-out does, so the two overlap.
            float returnDelay = d + (zoom ? ZoomSeconds : CheckoutLingerSeconds);
            _cameraReturn = anchor.TweenMove(ReturnPosition(anchor), d).SetDelay(returnDelay).OnComplete(_endCameraSequence);
            _cutBack = cut;
            yield return _cameraReturned;
            // A return cut short (its anchor hidden or destroyed) must still give the player back.
            if (!focusReset) EndCameraSequence();
        }
    }

    /// <summary>Whether a request comes from something restored at the saved step while the scene starts.</summary>
    bool AlreadySeenAtStart()
    {
        if (_restoredAt < 0 || _manager == null) return false;
        if (Time.GameTime >= _startUpUntil || _manager.Progression != _restoredAt)
        {
            _restoredAt = -1;
            return false;
        }
        if (_skippedAtStart++ == 0)
            Log.Info("[CAMERA] Back from the save: what shows at its step was already in view when it was written; the camera stays on the player.");
        return true;
    }

    /// <summary>Stops the player and puts the camera on a fresh anchor where the player stands.</summary>
    void BeginCameraSequence(FollowCamera camera, Vector3 fallback)
    {
        focusReset = false;
        _followTargetBefore = camera.FollowTarget;
        _focusedPlayer = PlayerController.Of(SceneObject.Runtime);
        if (_focusedPlayer != null)
        {
            _focusedPlayer.GetComponent<PlayerMovementSystem>()?.StopMovement();
            _focusedPlayer.Enabled = false;
        }
        else if (!_noPlayerReported)
        {
            _noPlayerReported = true;
            Log.Warning("GameManager camera focus: no PlayerController in the scene; the camera visits places without stopping the player.");
        }
        CreateAnchor(camera, StartPosition(fallback));
    }

    /// <summary>The anchor of the running sequence, made anew if something removed it meanwhile.</summary>
    Transform Anchor(FollowCamera camera, Vector3 fallback)
    {
        if (_cameraAnchor == null || _cameraAnchor.IsDestroyed) CreateAnchor(camera, StartPosition(fallback));
        return _cameraAnchor!.Transform;
    }

    void CreateAnchor(FollowCamera camera, Vector3 position)
    {
        _cameraAnchor = new SceneObject(SceneObject.Runtime, "CameraAnchor");
        _cameraAnchor.Transform.Position = position;
        camera.FollowTarget = _cameraAnchor.Transform;
    }

    Vector3 StartPosition(Vector3 fallback)
    {
        if (IsAlive(_focusedPlayer)) return _focusedPlayer!.Transform.Position;
        if (_followTargetBefore != null && !_followTargetBefore.SceneObject.IsDestroyed) return _followTargetBefore.Position;
        return fallback;
    }

    Vector3 ReturnPosition(Transform anchor)
    {
        if (IsAlive(_focusedPlayer)) return _focusedPlayer!.Transform.Position;
        if (_followTargetBefore != null && !_followTargetBefore.SceneObject.IsDestroyed) return _followTargetBefore.Position;
        return anchor.Position;
    }

    void StartZoom(FollowCamera camera, float travelSeconds, bool cut)
    {
        float glide = cut ? 0f : ZoomSeconds;
        _getCameraDistance ??= () => Camera() is { } cam ? cam.cameraDistance : ZoomDistance;
        _setCameraDistance ??= value => { if (Camera() is { } cam) cam.cameraDistance = value; };
        float remembered = camera.cameraDistance;
        _warpCamera ??= () => Camera()?.Warp();
        var zoomIn = Tween.To(_getCameraDistance, _setCameraDistance, ZoomDistance, glide)
            .SetDelay(travelSeconds).SetLink(camera.SceneObject);
        var zoomOut = Tween.To(_getCameraDistance, _setCameraDistance, remembered, glide)
            .SetDelay(travelSeconds + ZoomSeconds).SetLink(camera.SceneObject);
        if (cut)
        {
            zoomIn.OnComplete(_warpCamera);
            zoomOut.OnComplete(_warpCamera);
        }
    }

    bool HasCameraReturned() => focusReset || !_cameraReturn.IsActive;

    /// <summary>Drops the anchor, puts the camera back on the player and lets the player move again.</summary>
    void EndCameraSequence()
    {
        _cameraReturn.Kill();
        _cameraReturn = default;
        if (_cameraAnchor != null && !_cameraAnchor.IsDestroyed) SceneObject.Destroy(_cameraAnchor);
        _cameraAnchor = null;

        Transform? back = IsAlive(_focusedPlayer) ? _focusedPlayer!.Transform
            : _followTargetBefore != null && !_followTargetBefore.SceneObject.IsDestroyed ? _followTargetBefore
            : null;
        var camera = UsableCamera();
        if (camera != null && back != null) camera.FollowTarget = back;
        if (camera != null && _cutBack) camera.Warp();
        _cutBack = false;
        if (IsAlive(_focusedPlayer)) _focusedPlayer!.Enabled = true;
        _focusedPlayer = null;
        _followTargetBefore = null;
        focusReset = true;
        FadeTutorialArrow(1f);
    }

    void FadeTutorialArrow(float alpha)
    {
        var arrow = _manager?.TutorialArrowUI;
        if (arrow != null && !arrow.IsDestroyed) arrow.TweenFade(alpha, 0f);
    }

    FollowCamera? Camera() => _manager?._virtualCam;

    FollowCamera? UsableCamera() => Camera() is { IsDestroyed: false } cam ? cam : null;

    static bool IsAlive(Component? component) => component != null && !component.IsDestroyed;

    void ReportUnplayable(CameraAction? action)
    {
        if (action == null)
        {
            Log.Warning("GameManager camera focus: the queue held an empty entry; it was skipped.");
            return;
        }
        if (_noCameraReported) return;
        _noCameraReported = true;
        Log.Warning($"GameManager camera focus: no follow camera is set (_virtualCam); the visit of {action.pos} and later ones are skipped.");
    }

    static bool IsFinite(Vector3 position, string operation)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)) return true;
        Log.Warning($"GameManager.{operation}: position {position} is not a place; nothing is queued.");
        return false;
    }
}
