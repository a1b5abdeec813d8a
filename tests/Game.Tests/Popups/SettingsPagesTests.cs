/*
 * Drives the settings popup through its three pages: sound, display and keys. Open shows the popup
 * and picks a page, Press clicks a control and steps one frame, and the test then compares the
 * stored preference, the live engine value and what the popup displays. These three must agree
 * after a press, with no separate save or apply step. The test framework creates the class anew
 * for each test, so preferences and key bindings changed by one test do not reach the next.
 */
using Stackyard.Engine.Audio;
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;
using Stackyard.Game.Language;
using Stackyard.Game.Settings;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Popups;

/// <summary>The settings popup's pages, pressed as a player presses them: each change is stored and in force at once.</summary>
public sealed class SettingsPagesTests : IDisposable
{
    readonly PopupWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Page 0 is the one shown on opening and needs no click; 1 is display, and higher numbers go
    /// to keys. The 20 frames let the opening animation finish before anything is pressed.
    /// </summary>
    SettingsPopup Open(int page = 0)
    {
        var popup = SettingsPopup.show()!;
        _w.Step(20);
        if (page > 0) Press(popup, page == 1 ? "DisplayTab" : "KeysTab");
        return popup;
    }

    /// <summary>
    /// Paths start below "Panel/". The path doubles as the failure message, so a click that does
    /// not land names its control.
    /// </summary>
    void Press(SettingsPopup popup, string path)
    {
        Assert.True(_w.Runtime.Ui.Click(_w.ButtonIn(popup.SceneObject, "Panel/" + path)), path);
        _w.Step();
    }

    /// <summary>
    /// What the player sees after translation, whereas text holds the key.
    /// </summary>
    static string Shown(Text text) => text.Shown;

    [Fact]
    public void OnlyTheChosenPageShowsAndItsTabIsLit()
    {
        var popup = Open();
        Assert.True(popup.pages[0].ActiveSelf);
        Assert.False(popup.pages[1].ActiveSelf);
        Press(popup, "KeysTab");
        Assert.Equal(2, popup.Page);
        Assert.False(popup.pages[0].ActiveSelf);
        Assert.True(popup.pages[2].ActiveSelf);
        Assert.Equal(popup.activeTabColor, popup.tabs[2].color);
        Assert.Equal(popup.tabColor, popup.tabs[0].color);
    }

    [Fact]
    public void TheVolumeButtonsStepByATenthWithinTheRangeAndEverySourceOfTheSortFollows()
    {
        var effects = new Stackyard.Engine.Core.SceneObject(_w.Runtime, "Effects");
        effects.AddComponent<AudioSource>();
        var source = effects.AddComponent<TarnAudioSource>();
        source.volume = 0.5f;
        var popup = Open();

        // Two steps take the effects volume from 1 to 0.8. The source keeps its own 0.5, and the
        // engine source plays at 0.5 x 0.8 = 0.4.
        Press(popup, "Sound/EffectsVolume/Down");
        Press(popup, "Sound/EffectsVolume/Down");
        Assert.Equal(0.8f, _w.Runtime.Prefs.GetFloat(TarnSounds.FxVolumeKey, -1f), 3);
        Assert.Equal(0.5f, source.volume);
        Assert.Equal(0.4f, source.audioSource!.volume, 3);
        Assert.Equal("80 %", popup.fxVolumeText!.text);
        Assert.Equal(0.8f, popup.fxVolumeFill!.FillAmount, 3);

        // Ten steps of a tenth cover the whole range, so twelve presses push against the end. The
        // exact comparison with 0, and later with 1, shows that the value stops there.
        for (int i = 0; i < 12; i++) Press(popup, "Sound/MusicVolume/Down");
        Assert.Equal(0f, TarnSounds.musicVolume);
        Assert.Equal(0.4f, source.audioSource.volume, 3);   // music steps leave effects alone
        for (int i = 0; i < 12; i++) Press(popup, "Sound/MusicVolume/Up");
        Assert.Equal(1f, TarnSounds.musicVolume);
    }

    [Fact]
    public void TheInterfaceSizeStepsFrom75To200AndTheCanvasesFollowAtOnce()
    {
        var popup = Open(page: 1);
        // Ends at the upper limit, where the stored 200 percent becomes a factor of 2. The eight
        // presses down then have to stop at 75.
        for (int i = 0; i < 6; i++) Press(popup, "Display/Scale/Up");
        Assert.Equal(200, _w.Runtime.Prefs.GetInt(InterfaceScale.Key));
        Assert.Equal(2f, _w.Runtime.Ui.InterfaceScale);
        Assert.Equal("200 %", popup.scaleText!.text);
        // A larger interface leaves fewer canvas units across the same screen.
        Assert.Equal(500f, Canvas.ScreenRect(_w.Runtime).Width, 2);
        for (int i = 0; i < 8; i++) Press(popup, "Display/Scale/Down");
        Assert.Equal(75, InterfaceScale.Percent);
        Assert.Equal(0.75f, _w.Runtime.Ui.InterfaceScale);
    }

    [Fact]
    public void TheLanguageButtonGoesRoundTheTablesAndEveryLabelShowsTheChosenOne()
    {
        var popup = Open(page: 1);
        var title = popup.Transform.Find("Panel/Title")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("SETTINGS", Shown(title));

        Press(popup, "Display/Language/Choice");
        Assert.Equal("de", _w.Runtime.Prefs.GetString(Texts.LanguageKey));
        Assert.Equal("EINSTELLUNGEN", Shown(title));
        Assert.Equal("SETTINGS", title.text);   // the content keeps its key
        Assert.Equal("Deutsch", popup.languageText!.text);

        // The second press leads back to English, so the choice wraps round after German.
        Press(popup, "Display/Language/Choice");
        Assert.Equal("en", Texts.Language);
        Assert.Equal("SETTINGS", Shown(title));
    }

    [Theory]
    [InlineData("Display/LessMotion", LessMotion.Key)]
    [InlineData("Display/FullResolution", FullResolution.Key)]
    public void TheDisplayBoxesStoreOneOrZeroUnderTheirKeys(string path, string key)
    {
        var popup = Open(page: 1);
        Assert.Equal(0, _w.Runtime.Prefs.GetInt(key, 0));
        Press(popup, path);
        // The fallback is -1 here, so a key that was never written cannot pass. Above it is 0,
        // because an unset box counts as off.
        Assert.Equal(1, _w.Runtime.Prefs.GetInt(key, -1));
        Assert.Equal("check_on", popup.Transform.Find("Panel/" + path + "/Check")!.SceneObject.GetComponent<Image>()!.sprite);
        Press(popup, path);
        // Switching off must write a 0, not remove the key, or -1 would come back.
        Assert.Equal(0, _w.Runtime.Prefs.GetInt(key, -1));
    }

    [Fact]
    public void NoAdsSaysItIsForGoodBeforeItIsChosenAndStaysOnOnceChosen()
    {
        var popup = Open(page: 1);
        Assert.Equal(TextKeys.NoAdsBefore, popup.noAdsNote!.text);
        Assert.Equal("check_off", popup.noAdsImage!.sprite);

        Press(popup, "Display/NoAds");
        Assert.Equal(1, _w.Runtime.Prefs.GetInt("tarn-no-ads", 0));
        Assert.Equal("check_on", popup.noAdsImage.sprite);
        Assert.Equal(TextKeys.NoAdsAfter, popup.noAdsNote.text);
        Assert.False(popup.noAdsButton!.interactable);
        // Click reports false for a button that is not interactable, so the choice cannot be
        // undone by pressing again.
        Assert.False(_w.Runtime.Ui.Click(popup.noAdsButton));
        Assert.True(_w.Runtime.Prefs.HasKey("tarn-no-ads"));
    }

    [Fact]
    public void AKeyBoxTakesTheNextKeyPressedSwapsATakenOneAndTheDefaultsComeBack()
    {
        var popup = Open(page: 2);
        var input = _w.Runtime.Input;
        // The last part of the path picks the box: "Key" for the keyboard and "Pad" for the
        // gamepad.
        Press(popup, "Keys/Map/Key");
        Assert.True(_w.Runtime.Ui.CapturingKeys);
        Assert.Equal(TextKeys.PressKey, popup.keyRows.Single(r => r.action == InputAction.Map).keyText!.text);

        // E belongs to enter/exit: it moves to the map, and enter/exit gets the map's M.
        input.FeedKey(Key.E, true);
        _w.Step();
        input.FeedKey(Key.E, false);
        // Press and release are fed in separate frames, and the capture is checked once the key is
        // up again.
        _w.Step();
        Assert.False(_w.Runtime.Ui.CapturingKeys);
        Assert.Equal(Key.E, input.Bindings.KeyOf(InputAction.Map));
        Assert.Equal(Key.M, input.Bindings.KeyOf(InputAction.EnterExit));
        Assert.Contains("Map=E", _w.Runtime.Prefs.GetString(Controls.KeysKey));
        Assert.Contains("EnterExit=M", _w.Runtime.Prefs.GetString(Controls.KeysKey));

        // Esc while a box waits is the key it takes: it neither closes the settings nor opens anything.
        Press(popup, "Keys/Pause/Key");
        input.FeedKey(Key.Escape, true);
        _w.Step();
        input.FeedKey(Key.Escape, false);
        // Two frames leave room for a wrongly started close to show itself.
        _w.Step(2);
        Assert.False(popup.IsDestroyed);
        Assert.False(popup.IsClosing);
        Assert.Equal(Key.Escape, input.Bindings.KeyOf(InputAction.Pause));

        Press(popup, "Keys/EnterExit/Pad");
        input.FeedGamepadButton(GamepadButton.West, true);
        _w.Step();
        input.FeedGamepadButton(GamepadButton.West, false);
        _w.Step();
        Assert.Equal(GamepadButton.West, input.Bindings.ButtonOf(InputAction.EnterExit));
        // Gamepad buttons are stored under a preference of their own, apart from the keys.
        Assert.Contains("EnterExit=West", _w.Runtime.Prefs.GetString(Controls.ButtonsKey));

        Press(popup, "Keys/Defaults");
        Assert.True(input.Bindings.IsDefault);
        // The defaults are written out in full, so the stored text names M again instead of being
        // cleared.
        Assert.Contains("Map=M", _w.Runtime.Prefs.GetString(Controls.KeysKey));
    }

    [Fact]
    public void ClosingWhileABoxWaitsGivesTheKeysBackToTheInterface()
    {
        var popup = Open(page: 2);
        Press(popup, "Keys/Map/Key");
        Assert.True(_w.Runtime.Ui.CapturingKeys);
        Press(popup, "Close");
        // Closing is animated, so the popup is gone only after some frames.
        _w.Step(20);
        Assert.True(popup.IsDestroyed);
        Assert.False(_w.Runtime.Ui.CapturingKeys);
        // No key was fed while the box waited, so the old binding has to survive the abandoned
        // capture.
        Assert.Equal(Key.M, _w.Runtime.Input.Bindings.KeyOf(InputAction.Map));
    }
}
