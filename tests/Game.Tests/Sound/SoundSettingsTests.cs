/*
 * Checks the stored effects and music switches and how they reach the sound sources in the scene.
 * A switch is kept as a number in Prefs, and setting it also mutes or unmutes the matching active
 * sources. Sources that are created or enabled later look the switch up themselves. The tests
 * build bare sources with a small helper and use the sounds manager for the ones the game makes.
 */
using Stackyard.Engine.Audio;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Sound;

public sealed class SoundSettingsTests : IDisposable
{
    readonly StackWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The audio player is added before the wrapper, which otherwise makes its own and logs a
    /// warning.
    /// </summary>
    TarnAudioSource Source(string name, bool isMusic)
    {
        var obj = new SceneObject(_world.Runtime, name);
        obj.AddComponent<AudioSource>();
        var source = obj.AddComponent<TarnAudioSource>();
        source.isMusic = isMusic;
        return source;
    }

    [Theory]
    [InlineData("fxState")]
    [InlineData("musicState")]
    public void A_fresh_install_stores_the_setting_on_at_its_first_read(string key)
    {
        Assert.False(Prefs.HasKey(key));

        // Reading the property is the step under test, since the read itself writes the default.
        bool on = key == "fxState" ? TarnSounds.fxState : TarnSounds.musicState;

        Assert.True(on);
        // The fallback of -1 differs from both on and off, so a key that was not stored cannot
        // pass as either.
        Assert.Equal(1, Prefs.GetInt(key, -1));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, false)]   // only exactly 1 means on
    public void A_stored_value_reads_as_on_only_when_it_is_one(int stored, bool expected)
    {
        Prefs.SetInt("fxState", stored);

        Assert.Equal(expected, TarnSounds.fxState);
    }

    [Fact]
    public void Effects_off_mutes_every_effects_source_and_later_ones_start_muted_while_music_plays_on()
    {
        // Gives the test a loop source besides the manager's own, so two kinds of effects source
        // exist before the switch changes.
        SoundsManager.PlayLoop("Engine", SoundType.ENGINE_LOOP, 0.4f);
        var music = Source("Music", isMusic: true);
        var managerSource = SoundsManager.instance.tarnAudioSource!;
        var loop = SoundsManager.AllLoops.Single().source;

        TarnSounds.fxState = false;
        // Made while effects are off, so it has to pick up the mute from the stored switch; the
        // change itself happened earlier.
        var later = SoundsManager.instance.CreateNewAudioSource();

        Assert.Equal(0, Prefs.GetInt("fxState", -1));
        Assert.True(managerSource.mute);
        Assert.True(loop.mute);
        Assert.True(later.mute);
        Assert.False(music.mute);

        TarnSounds.fxState = true;

        Assert.Equal(1, Prefs.GetInt("fxState", -1));
        Assert.False(managerSource.mute);
        Assert.False(loop.mute);
        // The late source now hears the change like the others, although it was muted in another
        // way.
        Assert.False(later.mute);
        Assert.False(music.mute);
    }

    [Fact]
    public void Music_off_touches_music_sources_only_and_a_hidden_source_is_left_alone()
    {
        var music = Source("Music", isMusic: true);
        var hidden = Source("Hidden music", isMusic: true);
        // Hidden before the switch changes, so the change does not reach it and it catches up only
        // when it is shown again.
        hidden.SceneObject.SetActive(false);
        var effects = Source("Effects", isMusic: false);

        TarnSounds.musicState = false;

        Assert.True(music.mute);
        Assert.False(hidden.mute);
        Assert.False(effects.mute);
        Assert.Equal(0, Prefs.GetInt("musicState", -1));

        hidden.SceneObject.SetActive(true);   // enabling mutes a source whose setting is off
        Assert.True(hidden.mute);
    }

    [Fact]
    public void Enabling_never_unmutes()
    {
        var effects = Source("Effects", isMusic: false);
        // Muted by hand while the effects switch is on, so the mute and the setting disagree.
        effects.mute = true;

        effects.SceneObject.SetActive(false);
        // Enabling applies a switch that is off but does not lift a mute when the switch is on, so
        // a source muted on its own stays silent.
        effects.SceneObject.SetActive(true);

        Assert.True(TarnSounds.fxState);
        Assert.True(effects.mute);
    }

    [Fact]
    public void Stop_pause_and_resume_reach_the_active_sources()
    {
        var clip = new AudioClip("tune", AudioWave.Sine, 440, 440, 1);
        var music = Source("Music", isMusic: true);
        var effects = Source("Effects", isMusic: false);
        music.clip = clip;
        effects.clip = clip;
        // No frame is stepped in this test, so a clip cannot run out and every change comes from
        // the calls below.
        music.play();
        effects.play();

        // Called without an argument it reaches music and effects alike, while the stop below is
        // limited to music.
        TarnSounds.pause();
        Assert.False(music.isPlaying || effects.isPlaying);
        TarnSounds.unPause();
        Assert.True(music.isPlaying && effects.isPlaying);
        TarnSounds.stop(_isMusic: true);
        Assert.False(music.isPlaying);
        Assert.True(effects.isPlaying);
    }

    [Fact]
    public void A_source_without_an_audio_player_gets_one_and_says_so()
    {
        var obj = new SceneObject(_world.Runtime, "Bare");
        var source = obj.AddComponent<TarnAudioSource>();

        source.volume = 0.3f;

        // The missing player is added to the same object, so the volume set above has somewhere to
        // go.
        Assert.NotNull(obj.GetComponent<AudioSource>());
        Assert.Equal(0.3f, source.volume);
        Assert.True(_world.Host.Logs.Contains("has no audio player", LogLevel.Warning));
    }
}
