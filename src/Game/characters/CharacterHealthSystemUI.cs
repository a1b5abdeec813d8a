using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Tweens;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Characters;

/// <summary>
/// The bar pair above a character on a world-space canvas (the first child of this object): a front bar
/// that drops at once on a hit and a trailing bar that follows half a second later. Hidden until the first hit.
/// </summary>
public class CharacterHealthSystemUI : Component
{
    const float BarSeconds = 0.1f;
    const float TrailSeconds = 0.3f;
    const float TrailDelaySeconds = 0.5f;

    /// <summary>The front bar; its parent object is the visible bar frame.</summary>
    public Image? barImage;
    /// <summary>The trailing bar behind the front one.</summary>
    public Image? delayBarImage;
    public Transform? mainCam;
    public Transform? canvasTransform;

    protected override void OnStart()
    {
        canvasTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (canvasTransform == null)
            Log.Warning($"CharacterHealthSystemUI on '{Name}': no canvas child; the bar does not turn to the camera.");
        mainCam = Camera.MainOf(SceneObject.Runtime)?.Transform;
        SetFrameShown(false);
    }

    protected override void LateUpdate()
    {
        if (canvasTransform == null) return;
        if (mainCam == null || mainCam.SceneObject.IsDestroyed)
        {
            mainCam = Camera.MainOf(SceneObject.Runtime)?.Transform;
            if (mainCam == null) return;
        }
        // The panel is read along its forward axis, so it looks away from the camera's position to face it.
        var away = canvasTransform.Position - mainCam.Position;
        if (away.LengthSquared() > 1e-8f) canvasTransform.Rotation = Rotations.LookRotation(away);
    }

    /// <summary>Shows the bar at <paramref name="_percentage"/> (0..1); the trailing bar catches up after 0.5 s.</summary>
    public void setAmount(float _percentage)
    {
        if (!float.IsFinite(_percentage))
        {
            Log.Warning($"CharacterHealthSystemUI on '{Name}': bar amount {_percentage} is not a number; showing 0.");
            _percentage = 0f;
        }
        _percentage = Math.Clamp(_percentage, 0f, 1f);
        SetFrameShown(true);
        if (barImage != null)
        {
            Tween.Kill(barImage);
            barImage.TweenFill(_percentage, BarSeconds);
        }
        if (delayBarImage != null)
        {
            Tween.Kill(delayBarImage);
            delayBarImage.TweenFill(_percentage, TrailSeconds).SetDelay(TrailDelaySeconds);
        }
    }

    /// <summary>Removes the whole bar.</summary>
    public void kill()
    {
        if (barImage != null) Tween.Kill(barImage);
        if (delayBarImage != null) Tween.Kill(delayBarImage);
        SceneObject.Destroy(SceneObject);
    }

    void SetFrameShown(bool shown)
    {
        var frame = barImage?.Transform.Parent;
        if (frame == null) return;
        frame.SceneObject.SetActive(shown);
    }
}
