using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Input;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Tweens;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Language;
using Stackyard.Game.Settings;
using Tarn.Ads;
using Tarn.Core;

namespace Stackyard.Game.Ui;

/// <summary>
/// The settings popup, in three pages. Sound: music, sound effects and vibration check boxes with the music
/// and effects volumes. Display: the interface size, the language, less motion, full resolution and no ads.
/// Keys: the key and gamepad button of every action, and the defaults back with one button. Every change is
/// stored at once and takes effect at once. Its <see cref="Popup"/> holds the game while it is on screen
/// (opening, open or closing), so however it goes (closed, or destroyed with its scene) the game runs again;
/// its panel scales in and out on real time. It is made on each opening and destroyed on each closing; asking
/// for it while it is open gives the open one. Opened from the pause menu, it gives the pause menu back.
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
    public Image? lessMotionImage;
    public Image? fullResolutionImage;
    public Image? noAdsImage;
    public Button? noAdsButton;
    public Text? noAdsNote;
    public Image? musicVolumeFill;
    public Text? musicVolumeText;
    public Image? fxVolumeFill;
    public Text? fxVolumeText;
    public Text? scaleText;
    public Text? languageText;
    public List<SceneObject> pages = new();
    public List<Image> tabs = new();
    public List<KeyBindingRow> keyRows = new();
    public string tabSprite = "rounded";
    public Color tabColor = new(0.2f, 0.25f, 0.35f, 1f);
    public Color activeTabColor = new(0.95f, 0.65f, 0.15f, 1f);

    /// <summary>The pause menu to show again once the settings close (set when opened from it).</summary>
    public PauseMenu? returnTo;
    const float VolumeStep = 0.1f;

    bool _opened;
    bool _closing;
    Tween _scale;
    int _page;
    KeyBindingRow? _capturing;
    bool _capturingPad;
    int _captureFrame;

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
        Refresh();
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
        StopCapture();
        hideClass();
    }

    // ------------------------------------------------------------ pages

    public int Page => _page;

    public void onSoundTab() => ShowPage(0);
    public void onDisplayTab() => ShowPage(1);
    public void onKeysTab() => ShowPage(2);

    public void ShowPage(int page)
    {
        SoundsManager.Play(SoundType.CLICK);
        StopCapture();
        _page = Math.Clamp(page, 0, Math.Max(0, pages.Count - 1));
        Refresh();
    }

    // ------------------------------------------------------------ sound page

    public void onMusicVolumeDown() => StepVolume(music: true, -VolumeStep);
    public void onMusicVolumeUp() => StepVolume(music: true, VolumeStep);
    public void onFxVolumeDown() => StepVolume(music: false, -VolumeStep);
    public void onFxVolumeUp() => StepVolume(music: false, VolumeStep);

    void StepVolume(bool music, float step)
    {
        SoundsManager.Play(SoundType.CLICK);
        if (music) TarnSounds.musicVolume += step;
        else TarnSounds.fxVolume += step;
        Refresh();
    }

    // ---------------------------------------------------------- display page

    public void onScaleDown() => StepScale(-InterfaceScale.Step);
    public void onScaleUp() => StepScale(InterfaceScale.Step);

    void StepScale(int step)
    {
        SoundsManager.Play(SoundType.CLICK);
        InterfaceScale.Percent += step;
        Refresh();
    }

    /// <summary>The next language of the tables, round to the first again.</summary>
    public void onLanguageClick()
    {
        SoundsManager.Play(SoundType.CLICK);
        var languages = Texts.Languages;
        if (languages.Count == 0) return;
        int at = 0;
        for (int i = 0; i < languages.Count; i++) if (languages[i].code == Texts.Language) at = i;
        Texts.Language = languages[(at + 1) % languages.Count].code;
        Refresh();
    }

    public void onLessMotionClick()
    {
        SoundsManager.Play(SoundType.CLICK);
        LessMotion.Enabled = !LessMotion.Enabled;
        Refresh();
    }

    public void onFullResolutionClick()
    {
        SoundsManager.Play(SoundType.CLICK);
        FullResolution.Enabled = !FullResolution.Enabled;
        Refresh();
    }

    /// <summary>Turns ads off for good, as the ad manager stores it; once on, the box cannot be pressed again.</summary>
    public void onNoAdsClick()
    {
        SoundsManager.Play(SoundType.CLICK);
        if (NoAds) return;
        // The ad manager stores the choice; without one (its module switched off) it is stored the same way
        // for the next start that has one.
        if (TarnCore.AdManager is AdManager ads) ads.ToggleNoAds(true);
        else Prefs.SetInt(AdManager.NoAdsPrefKey, 1);
        Log.Info("[UI] No ads chosen in the settings.");
        Refresh();
    }

    static bool NoAds => TarnCore.AdManager.NoAdsEnabled() || Prefs.HasKey(AdManager.NoAdsPrefKey);

    // -------------------------------------------------------------- keys page

    public void onKeysDefaults()
    {
        SoundsManager.Play(SoundType.CLICK);
        StopCapture();
        Controls.ResetToDefaults();
        Refresh();
    }

    /// <summary>The row waiting for a key or button, if any.</summary>
    public KeyBindingRow? Capturing => _capturing;

    /// <summary>The next key (or, with <paramref name="pad"/>, gamepad button) pressed goes to the row's action.</summary>
    public void BeginCapture(KeyBindingRow row, bool pad)
    {
        SoundsManager.Play(SoundType.CLICK);
        _capturing = row;
        _capturingPad = pad;
        // The press that chose the box (Enter, the south button) is this frame's; the key to take comes after.
        _captureFrame = SceneObject.Runtime.Time.FrameCount;
        SceneObject.Runtime.Ui.CapturingKeys = true;
        Refresh();
    }

    protected override void Update()
    {
        if (_capturing == null) return;
        if (SceneObject.Runtime.Time.FrameCount == _captureFrame) return;
        var input = SceneObject.Runtime.Input;
        if (_capturingPad)
        {
            if (!input.TryGetGamepadButtonDown(out var button)) return;
            Controls.Bind(_capturing.action, button);
        }
        else
        {
            if (!input.TryGetKeyDown(out var key)) return;
            Controls.Bind(_capturing.action, key);
        }
        Log.Info($"[UI] {_capturing.action} bound to {(_capturingPad ? KeyBindingRow.ButtonName(input.Bindings.ButtonOf(_capturing.action)) : KeyBindingRow.KeyName(input.Bindings.KeyOf(_capturing.action)))}.");
        StopCapture();
        Refresh();
    }

    void StopCapture()
    {
        if (_capturing == null) return;
        _capturing = null;
        if (SceneObject != null) SceneObject.Runtime.Ui.CapturingKeys = false;
    }

    // ---------------------------------------------------------------- views

    /// <summary>Every box, bar and label shows the stored settings; only the chosen page is shown.</summary>
    public void Refresh()
    {
        setCheckBox(musicImage, TarnSounds.musicState);
        setCheckBox(soundImage, TarnSounds.fxState);
        setCheckBox(vibrateImage, Permanent.vibrate);
        setCheckBox(lessMotionImage, LessMotion.Enabled);
        setCheckBox(fullResolutionImage, FullResolution.Enabled);
        bool noAds = NoAds;
        setCheckBox(noAdsImage, noAds);
        if (noAdsButton != null) noAdsButton.interactable = !noAds;
        if (noAdsNote != null) noAdsNote.Content = noAds ? TextKeys.NoAdsAfter : TextKeys.NoAdsBefore;
        ShowVolume(musicVolumeFill, musicVolumeText, TarnSounds.musicVolume);
        ShowVolume(fxVolumeFill, fxVolumeText, TarnSounds.fxVolume);
        if (scaleText != null) scaleText.Content = Texts.Format(TextKeys.Percent, InterfaceScale.Percent);
        if (languageText != null)
        {
            string code = Texts.Language;
            languageText.Content = Texts.Languages.FirstOrDefault(l => l.code == code)?.languageName ?? code;
        }
        for (int i = 0; i < pages.Count; i++)
            if (pages[i] != null && !pages[i].IsDestroyed && pages[i].ActiveSelf != (i == _page)) pages[i].SetActive(i == _page);
        for (int i = 0; i < tabs.Count; i++)
            if (tabs[i] != null && !tabs[i].IsDestroyed) tabs[i].color = i == _page ? activeTabColor : tabColor;
        var bindings = SceneObject.Runtime.Input.Bindings;
        foreach (var row in keyRows)
            if (row != null && !row.IsDestroyed) row.Show(bindings, row == _capturing ? _capturingPad : null);
    }

    static void ShowVolume(Image? fill, Text? text, float volume)
    {
        if (fill != null && !fill.IsDestroyed) fill.FillAmount = volume;
        if (text != null && !text.IsDestroyed) text.Content = Texts.Format(TextKeys.Percent, (int)MathF.Round(volume * 100f));
    }

    protected override void OnDestroy()
    {
        _scale.Kill();
        StopCapture();
        _open.Clear(SceneObject.Runtime, this);
    }

    void Finish()
    {
        Log.Info("[UI] Settings popup closed.");
        // Gone at the frame's end, and the game runs again from the next frame; asking meanwhile makes a new one.
        _open.Clear(SceneObject.Runtime, this);
        SceneObject.Destroy(SceneObject);
        var back = returnTo;
        returnTo = null;
        if (back != null && !back.IsDestroyed) back.Open();
    }
}
