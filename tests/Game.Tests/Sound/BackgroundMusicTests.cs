/*
 * Follows the music from its settings down to the voice that the audio backend plays. Start
 * installs a recording backend, builds a music object in the starting scene and steps until the
 * track sounds; every test calls it first. The tests then change a setting or hold the game, step
 * so the change can travel down, and compare the voice's volume with the track's own.
 */
using Stackyard.Engine.Audio;
using Stackyard.Engine.Core;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Sound;

/// <summary>The calm loop on its music source: the music switch and volume reach it, a held game turns it down, a lost focus pauses it.</summary>
public sealed class BackgroundMusicTests : IDisposable
{
    readonly GameFixture _game = new();
    /// <summary>
    /// Set by the scene callback in Start; the helper properties below fail before that.
    /// </summary>
    BackgroundMusic _music = null!;

    public void Dispose() => _game.Dispose();

    readonly RecordingAudioBackend _backend = new();
    AudioSource Player => _music.source!.audioSource!;
    /// <summary>
    /// The newest voice that played this track. It throws if the track has not started.
    /// </summary>
    int Voice => _backend.Started.Last(v => v.Clip == _music.track!.clip).Voice;
    /// <summary>
    /// Read from the backend, so it shows the volume that is really played and not a value stored
    /// on the source.
    /// </summary>
    float Sounding => _backend.GetVoiceVolume(Voice);

    void Start()
    {
        // With 0.05 s frames the quarter-second wait in the held-game test is five steps.
        _game.Host.FrameTime = 0.05f;
        // Must come before StartGame, or the start of the track would not be recorded and Voice
        // would find nothing.
        _game.Runtime.Audio.SetBackend(_backend);
        _game.StartGame(_ =>
        {
            var obj = new SceneObject("Music");
            obj.AddComponent<AudioSource>();
            obj.AddComponent<TarnAudioSource>().isMusic = true;
            _music = obj.AddComponent<BackgroundMusic>();
            _music.track = _game.Runtime.Assets.Load<MusicTrack>("Music/Calm");
        });
        _game.Host.Step(2);
    }

    [Fact]
    public void The_track_is_a_calm_loop_that_plays_on_a_music_source()
    {
        Start();
        var track = _music.track!;
        Assert.True(track.clip!.notes.Count > 20);
        Assert.True(track.clip.Length >= 16f && track.clip.Length <= 30f);
        Assert.True(_music.source!.isMusic);
        Assert.True(Player.loop);
        Assert.True(Player.IsPlaying);
        Assert.Equal(track.volume, Sounding, 3);
        // Runs one second past the end of the clip, where a track that did not loop would have
        // stopped.
        _game.Host.StepSeconds(track.clip.Length + 1f);
        Assert.True(Player.IsPlaying);   // round again
    }

    [Fact]
    public void The_music_switch_mutes_it_and_the_music_volume_sets_it()
    {
        Start();
        TarnSounds.musicVolume = 0.5f;
        _game.Host.Step();
        Assert.Equal(_music.track!.volume * 0.5f, Sounding, 3);
        TarnSounds.musicState = false;
        _game.Host.Step();
        Assert.Equal(0f, Sounding);
        // The effects volume changes while the music is off, to show that the music comes back at
        // its own half volume and ignores it.
        TarnSounds.fxVolume = 0.2f;
        TarnSounds.musicState = true;
        _game.Host.Step();
        Assert.Equal(_music.track.volume * 0.5f, Sounding, 3);
    }

    [Fact]
    public void A_held_game_turns_the_music_down_to_a_quarter_and_letting_go_brings_it_back()
    {
        Start();
        var holder = new object();
        _game.Runtime.Time.Pause.Hold(holder);
        _game.Host.StepSeconds(0.25f);
        // After 0.25 s the volume lies strictly between full and a quarter, so the change is a
        // fade and not a jump. It also has to move on while the game is held.
        Assert.True(Sounding < _music.track!.volume && Sounding > _music.track.volume * 0.25f);
        _game.Host.StepSeconds(0.5f);
        Assert.Equal(_music.track.volume * 0.25f, Sounding, 3);
        // The hold is released with the same object that took it.
        _game.Runtime.Time.Pause.Release(holder);
        _game.Host.StepSeconds(1f);
        Assert.Equal(_music.track.volume, Sounding, 3);
    }

    [Fact]
    public void Losing_the_focus_pauses_the_music_where_it_is_and_the_focus_back_goes_on()
    {
        Start();
        // This pauses the whole runtime, as a lost focus does, unlike the hold on game time that
        // only lowers the volume.
        _game.Runtime.Pause(true);
        _game.Host.Step();
        Assert.True(Player.IsPaused);
        // The voice is paused and not stopped, so it can go on from where it was.
        Assert.Equal(AudioVoiceState.Paused, _backend.GetVoiceState(Voice));
        _game.Runtime.Pause(false);
        _game.Host.Step();
        Assert.False(Player.IsPaused);
        Assert.True(Player.IsPlaying);
    }
}
