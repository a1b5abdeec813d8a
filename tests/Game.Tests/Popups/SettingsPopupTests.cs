/*
 * Follows the settings popup's life from show to destruction, together with the three on/off boxes
 * of its sound page. Showing stops game time at once, hideClass or the close button starts a
 * closing animation, and the earlier time scale returns when the popup is gone. Current and show
 * keep to a single popup, so asking again must not add a second one or a second pause. Each test
 * gets a new PopupWorld, whose runtime holds the time scale and preferences being checked.
 */
using Stackyard.Engine.Audio;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Ui;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Popups;

public sealed class SettingsPopupTests : IDisposable
{
    readonly PopupWorld _w = new();

    public void Dispose() => _w.Dispose();

    float TimeScale => _w.Runtime.Time.TimeScale;

    Button Row(SettingsPopup p, string row) => _w.ButtonIn(p.SceneObject, "Panel/Sound/" + row);

    [Fact]
    public void TheGameStandsStillWhileOpenThePanelStillAnimatesAndClosingGivesTheTimeBack()
    {
        var popup = SettingsPopup.show()!;
        Assert.Equal("SettingsPopup", popup.Name);
        Assert.Same(_w.Runtime.FindByName("MainCanvas")!.Transform, popup.Transform.Parent);
        Assert.Equal(0f, TimeScale);
        float gameTime = _w.Runtime.Time.Time;

        _w.Step();
        // The scale after one frame must already exceed 0.9. The margin of 0.2 allows the
        // animation to overshoot: with a final scale of 1, anything below 1.2 passes.
        float early = popup.insideBgr!.Transform.LocalScale.X;
        _w.Step(4);
        Assert.True(early > 0.9f && early < popup.insideBgr.Transform.LocalScale.X + 0.2f);
        Assert.Equal(1f, popup.insideBgr.Transform.LocalScale.X, 2);
        // Five frames have passed without game time moving, so the animation cannot be running on
        // game time.
        Assert.Equal(gameTime, _w.Runtime.Time.Time);

        Assert.True(_w.Runtime.Ui.Click(_w.ButtonIn(popup.SceneObject, "Panel/Close")));
        // Time stays stopped during the closing animation and returns when the popup is destroyed.
        Assert.Equal(0f, TimeScale);
        _w.Step(4);

        Assert.True(popup.IsDestroyed);
        Assert.Equal(1f, TimeScale);
        Assert.Contains(_w.Fixture.Logs.Entries, e => e.Message == "[UI] Settings popup opened.");
        Assert.Contains(_w.Fixture.Logs.Entries, e => e.Message == "[UI] Settings popup closed.");
    }

    /// <summary>
    /// In the second case the popup is already closing when show is called, and that same popup
    /// comes back, not a new one. hideClass then runs a second time and must do no harm.
    /// </summary>
    [Theory]
    [InlineData("twice")]
    [InlineData("again while closing")]
    public void AskingAgainGivesTheOpenPopupAndTheGameStillResumes(string how)
    {
        var first = SettingsPopup.show()!;
        if (how == "again while closing") first.hideClass();
        var second = SettingsPopup.show();

        Assert.Same(first, second);
        Assert.Single(_w.Runtime.FindObjectsOfType<SettingsPopup>());
        first.hideClass();
        _w.Step(5);

        // A pause counted once per show would leave the scale at 0 here.
        Assert.Equal(1f, TimeScale);
        Assert.Empty(_w.Runtime.FindObjectsOfType<SettingsPopup>());
    }

    [Fact]
    public void APopupDestroyedWithoutClosingGivesTheTimeBack()
    {
        // A value other than 1 shows that the earlier scale is restored, not simply reset to
        // normal speed.
        _w.Runtime.Time.TimeScale = 0.5f;
        var popup = SettingsPopup.show()!;

        SceneObject.DestroyImmediate(popup.SceneObject);

        Assert.Equal(0.5f, TimeScale);
        Assert.Null(SettingsPopup.Current);
    }

    [Theory]
    [InlineData("Music", "musicState")]
    [InlineData("Sound", "fxState")]
    [InlineData("Vibrate", "vibrate")]
    public void EachBoxStoresItsSettingAndTakesEffectAtOnce(string row, string key)
    {
        var music = new SceneObject(_w.Runtime, "Music");
        music.AddComponent<AudioSource>();
        var musicSource = music.AddComponent<TarnAudioSource>();
        // Marks this source as music. The sounds manager's own source stands for the effects, so
        // the test can tell which sort was muted.
        musicSource.isMusic = true;
        var popup = SettingsPopup.show()!;
        var check = Row(popup, row).SceneObject.Transform.Find("Check")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal("check_on", check.sprite);

        // A click that misses prints the last five log messages.
        Assert.True(_w.Runtime.Ui.Click(Row(popup, row)), string.Join("\n", _w.Fixture.Logs.Entries.TakeLast(5).Select(e => e.Message)));

        Assert.Equal(0, Prefs.GetInt(key, -1));
        Assert.Equal("check_off", check.sprite);
        // The three comparisons also cover the rows not pressed: pressing "Music" must mute the
        // music source, leave the effects source audible and keep haptics enabled.
        Assert.Equal(row == "Music", musicSource.mute);
        Assert.Equal(row == "Sound", SoundsManager.instance.tarnAudioSource!.mute);
        Assert.Equal(row != "Vibrate", Haptics.Current.Enabled);

        Assert.True(_w.Runtime.Ui.Click(Row(popup, row)));
        Assert.Equal(1, Prefs.GetInt(key, -1));
        Assert.Equal("check_on", check.sprite);
    }
}
