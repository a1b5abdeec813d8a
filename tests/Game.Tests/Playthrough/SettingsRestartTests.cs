/*
 * Plays the real game twice on one temporary data folder to check that settings persist. The first
 * run changes sound, display and key settings by clicking the popup's own buttons, and disposing
 * that game writes the preferences. The second run starts from the same folder and checks the
 * stored values, then that the rebound key and the muted music take effect in play.
 */
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;
using Stackyard.Game.Language;
using Stackyard.Game.Settings;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>Settings chosen in the popup of the real game come back, every one, at the next start on the same data folder.</summary>
public sealed class SettingsRestartTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-settings-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Finds the button by its path below the popup's "Panel", so the popup must be open already
    /// and renamed interface nodes break the test. The click must be accepted, and one frame then
    /// runs before the next press.
    /// </summary>
    static void Press(PlaythroughGame game, string path)
    {
        var popup = SettingsPopup.Current!;
        var button = popup.Transform.Find("Panel/" + path)!.SceneObject.GetComponent<Button>()!;
        Assert.True(game.Runtime.Ui.Click(button), path);
        game.Step();
    }

    [Fact]
    public void Every_setting_survives_a_restart()
    {
        using (var game = new PlaythroughGame(_dir.FullName))
        {
            Assert.True(game.Runtime.Ui.Click(game.Runtime.FindObjectOfType<SettingsButtonUI>()!.GetComponent<Button>()!));
            game.Step(30);
            Press(game, "Sound/Music");
            Press(game, "Sound/MusicVolume/Down");
            Press(game, "Sound/EffectsVolume/Down");
            Press(game, "Sound/EffectsVolume/Down");
            Press(game, "DisplayTab");
            Press(game, "Display/Scale/Up");
            while (Texts.Language != "de") Press(game, "Display/Language/Choice");
            Press(game, "Display/LessMotion");
            Press(game, "Display/FullResolution");
            Press(game, "KeysTab");
            // This press makes the row wait for a key, and the P fed next becomes the binding.
            // Stepping after both press and release gives each its own frame.
            Press(game, "Keys/Pause/Key");
            game.Runtime.Input.FeedKey(Key.P, true);
            game.Step();
            game.Runtime.Input.FeedKey(Key.P, false);
            game.Step();
            Press(game, "Close");
            game.Step(30);
        }

        // The first game must be disposed before this one starts, since its disposal flushes the
        // preferences read here.
        using (var game = new PlaythroughGame(_dir.FullName))
        {
            Assert.False(TarnSounds.musicState);
            // One press down gives 0.9 and two give 0.8, a step of 0.1 from full volume, compared
            // to three decimals because they are floats.
            Assert.Equal(0.9f, TarnSounds.musicVolume, 3);
            Assert.Equal(0.8f, TarnSounds.fxVolume, 3);
            Assert.Equal(1.25f, game.Runtime.Ui.InterfaceScale);
            Assert.Equal("de", Texts.Language);
            Assert.Equal("EINSTELLUNGEN", Texts.Get("SETTINGS"));
            Assert.True(LessMotion.Enabled);
            Assert.True(FullResolution.Enabled);
            Assert.Equal(Key.P, game.Runtime.Input.Bindings.KeyOf(InputAction.Pause));

            // The pause key is the player's now: P opens the menu.
            var menu = game.Runtime.FindObjectOfType<PauseMenu>()!;
            game.Runtime.Input.FeedKey(Key.P, true);
            game.Step();
            game.Runtime.Input.FeedKey(Key.P, false);
            Assert.True(menu.IsOpen);

            // And the game scene's music plays on its music source, muted as the player left it.
            var music = game.Runtime.FindObjectOfType<BackgroundMusic>()!;
            Assert.True(music.source!.isMusic);
            // Muting silences the source without stopping it, so both states hold at once.
            Assert.True(music.source.isPlaying);
            Assert.True(music.source.mute);
        }
    }
}
