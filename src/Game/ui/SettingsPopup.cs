using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Tweens;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core.Data;

namespace Stackyard.Game.Ui;

/// <summary>
/// The settings popup: music, sound effects and vibration check boxes. Its <see cref="Popup"/> holds the game
/// while it is on screen (opening, open or closing), so however it goes (closed, or destroyed with its scene)
/// the game runs again; its panel scales in and out on real time. It is made on each opening and destroyed
/// on each closing; asking for it while it is open gives the open one.
/// </summary>
public sealed class SettingsPopup : Component
{
    public const string AssetPath = "SettingsPopup";
    public const string CanvasName = "MainCanvas";
    const float AnimationSeconds = 0.3f;

    public RectTransform? insideBgr;
    /// <summary>Index 0 = off, index 1 = on.</summary>
    public string[] checkSprites = { "check_off", "check_on" };
    public Image? musicImage;
    public Image? soundImage;
    public Image? vibrateImage;

    bool _opened;
    bool _closing;
    Tween _scale;

    // The open popup of each runtime, so worlds side by side never see each other's.
    static readonly ServiceSlot<SettingsPopup> _open = new();

    /// <summary>The settings popup on screen (opening, open or closing), if any.</summary>
    public static SettingsPopup? Current => _open.Value is { IsDestroyed: false } open ? open : null;

    public bool IsClosing => _closing;

    /// <summary>Makes the popup under the scene's "MainCanvas" (<see cref="PopupLayer"/>); none (logged) when the asset or the canvas is missing.</summary>
    public static SettingsPopup? create()
    {
        var canvas = SceneObject.Find(CanvasName);
        if (canvas == null)
        {
            Log.Error($"[UI] The settings popup cannot be shown: no object \"{CanvasName}\".");
            return null;
        }
        return PopupLayer.Make<SettingsPopup>(Assets.Load<Template>(AssetPath), canvas.Transform, $"[UI] The settings popup (\"{AssetPath}\")", name: "SettingsPopup");
    }

    /// <summary>Opens the settings; while they are open (or closing) the same popup is shown again.</summary>
    public static SettingsPopup? show()
    {
        var popup = Current ?? create();
        popup?.showClass();
        return popup;
    }

    public void showClass()
    {
        var open = _open.Of(SceneObject.Runtime);
        if (open != null && open != this && !open.IsDestroyed) return;
        _open.Set(SceneObject.Runtime, this);
        setCheckBox(musicImage, TarnSounds.musicState);
        setCheckBox(soundImage, TarnSounds.fxState);
        setCheckBox(vibrateImage, Permanent.vibrate);
        if (!_opened)
        {
            _opened = true;
            Log.Info("[UI] Settings popup opened.");
        }
        _closing = false;
        if (insideBgr == null) return;
        _scale.Kill();
        insideBgr.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        _scale = insideBgr.Transform.TweenScale(Vector3.One, AnimationSeconds).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public void hideClass()
    {
        if (_closing) return;
        _closing = true;
        _scale.Kill();
        if (insideBgr == null)
        {
            Finish();
            return;
        }
        _scale = insideBgr.Transform.TweenScale(new Vector3(0f, 0f, 1f), AnimationSeconds).SetEase(Ease.InBack).SetUpdate(true).OnComplete(Finish);
    }

    public void setCheckBox(Image? image, bool state)
    {
        if (image == null || image.IsDestroyed) return;
        image.Sprite = checkSprites.Length > 1 ? checkSprites[state ? 1 : 0] : "";
    }

    public void onMusicClick()
    {
        SoundsManager.Play(SoundType.CLICK);
        TarnSounds.musicState = !TarnSounds.musicState;
        setCheckBox(musicImage, TarnSounds.musicState);
    }

    public void onSoundClick()
    {
        SoundsManager.Play(SoundType.CLICK);
        TarnSounds.fxState = !TarnSounds.fxState;
        setCheckBox(soundImage, TarnSounds.fxState);
    }

    public void onVibrateClick()
    {
        SoundsManager.Play(SoundType.CLICK);
        Permanent.vibrate = !Permanent.vibrate;
        // The switch follows at once rather than at the next load of the game scene.
        Haptics.Current.Enabled = Permanent.vibrate;
        setCheckBox(vibrateImage, Permanent.vibrate);
    }

    public void onCloseClick()
    {
        SoundsManager.Play(SoundType.CLICK);
        hideClass();
    }

    protected override void OnDestroy()
    {
        _scale.Kill();
        _open.Clear(SceneObject.Runtime, this);
    }

    void Finish()
    {
        Log.Info("[UI] Settings popup closed.");
        // Gone at the frame's end, and the game runs again from the next frame; asking meanwhile makes a new one.
        _open.Clear(SceneObject.Runtime, this);
        SceneObject.Destroy(SceneObject);
    }
}
