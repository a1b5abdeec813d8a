/*
 * Plays clips on one AudioSource in a headless host and checks the result through the source and
 * through the backend's voices. The constructor gives each test a new speaker with a 0.5 s tone,
 * and most timing checks sit a little to either side of that length. Changes to a playing source
 * are read from the backend after a frame step, by which time they must have reached the voice.
 */
using Stackyard.Engine.Audio;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    readonly HeadlessHost _host = new() { FrameTime = 0.01f };
    readonly AudioSource _source;

    public AudioSourceTests()
    {
        _source = new SceneObject(_host.Runtime, "Speaker").AddComponent<AudioSource>();
        _source.clip = Clip("Tone", 0.5f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cast gives access to the voice count, volume and pitch that the tests read; it throws if
    /// the host runs on another backend.
    /// </summary>
    SilentAudioBackend Backend => (SilentAudioBackend)_host.Runtime.Audio.Backend;

    static AudioClip Clip(string name, float length) => new(name, AudioWave.Sine, 440f, 440f, length);

    [Fact]
    public void A_clip_plays_for_its_length_and_then_stops()
    {
        _source.Play();
        Assert.True(_source.IsPlaying);
        _host.StepSeconds(0.45f);
        Assert.True(_source.IsPlaying);
        _host.StepSeconds(0.1f);
        Assert.False(_source.IsPlaying);
        Assert.Empty(_host.Runtime.Audio.SoundingSources);
    }

    /// <summary>
    /// The playing time is the clip length divided by the pitch: 0.5 / 2 = 0.25 s and 0.5 / 0.5 = 1
    /// s, each between its two check times.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.2f, 0.3f)]
    [InlineData(0.5f, 0.9f, 1.1f)]
    [InlineData(1f, 0.45f, 0.55f)]
    public void Pitch_scales_the_playing_time(float pitch, float stillPlayingAt, float endedAt)
    {
        _source.pitch = pitch;
        _source.Play();
        _host.StepSeconds(stillPlayingAt);
        Assert.True(_source.IsPlaying);
        _host.StepSeconds(endedAt - stillPlayingAt);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_pitch_change_while_playing_reaches_the_voice()
    {
        _source.loop = true;
        _source.Play();
        _source.pitch = 2.5f;
        // The new pitch is read after a frame, so the test does not require it to reach the voice
        // at once.
        _host.Step();
        Assert.Equal(2.5f, Backend.GetVoicePitch(_source.MainVoice));
    }

    [Fact]
    public void A_looping_source_plays_until_looping_is_switched_off()
    {
        _source.loop = true;
        _source.Play();
        // 5 s is ten passes of the tone. Once looping is off, the pass under way may still finish,
        // which takes at most 0.5 s.
        _host.StepSeconds(5f);
        Assert.True(_source.IsPlaying);
        _source.loop = false;
        _host.StepSeconds(0.55f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Stop_silences_at_once_and_play_restarts_from_the_beginning()
    {
        _source.Play();
        _host.StepSeconds(0.3f);
        _source.Stop();
        Assert.False(_source.IsPlaying);
        _source.Play();
        // Had Play gone on from 0.3 s, the tone would have ended 0.2 s later; still playing after
        // 0.45 s proves a restart.
        _host.StepSeconds(0.45f);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        // 0.3 s are used up before the pause, which leaves 0.2 s. The 3 s spent paused must not
        // count: the tone still plays 0.15 s after UnPause and has ended 0.1 s later.
        _source.Play();
        _host.StepSeconds(0.3f);
        _source.Pause();
        Assert.False(_source.IsPlaying);
        Assert.True(_source.IsPaused);
        _host.StepSeconds(3f);
        _source.UnPause();
        Assert.True(_source.IsPlaying);
        _host.StepSeconds(0.15f);
        Assert.True(_source.IsPlaying);
        _host.StepSeconds(0.1f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_a_later_one_does_not_cut_an_earlier_one()
    {
        var shortClip = Clip("Click", 0.1f);
        var longClip = Clip("Boom", 0.6f);
        _source.PlayOneShot(longClip);
        _source.PlayOneShot(shortClip);
        _source.PlayOneShot(shortClip);
        // Each one-shot gets its own voice, even when the same clip is played twice.
        Assert.Equal(3, Backend.ActiveVoiceCount);
        _host.StepSeconds(0.2f);
        // After 0.2 s both 0.1 s clicks are over and the 0.6 s boom remains. The source still
        // counts as playing, although Play was never called.
        Assert.Equal(1, Backend.ActiveVoiceCount);
        Assert.True(_source.IsPlaying);
        _host.StepSeconds(0.5f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_leaves_the_main_voice_playing()
    {
        _source.loop = true;
        _source.Play();
        _source.PlayOneShot(Clip("Click", 0.05f));
        _host.StepSeconds(0.2f);
        Assert.True(_source.IsPlaying);
        // The one voice left is the loop; the 0.05 s click has given its own back.
        Assert.Equal(1, Backend.ActiveVoiceCount);
    }

    [Fact]
    public void Muting_keeps_playing_silently_and_unmuting_restores_the_volume()
    {
        _source.volume = 0.5f;
        _source.loop = true;
        _source.Play();
        // The voice is noted before muting, so the later checks prove that this same voice went
        // quiet and came back, not that a new one was started.
        int voice = _source.MainVoice;
        Assert.Equal(0.5f, Backend.GetVoiceVolume(voice));

        _source.mute = true;
        _host.Step();
        Assert.True(_source.IsPlaying);
        Assert.Equal(0f, Backend.GetVoiceVolume(voice));

        _source.mute = false;
        _host.Step();
        Assert.Equal(0.5f, Backend.GetVoiceVolume(voice));
    }

    [Fact]
    public void Master_volume_and_mute_apply_to_every_voice()
    {
        _source.volume = 0.5f;
        _source.loop = true;
        _source.Play();
        _host.Runtime.Audio.MasterVolume = 0.5f;
        _host.Step();
        // Source and master volume multiply: 0.5 × 0.5 = 0.25. The master mute then brings the
        // voice to 0 while the source's own settings stay as they were.
        Assert.Equal(0.25f, Backend.GetVoiceVolume(_source.MainVoice));
        _host.Runtime.Audio.Muted = true;
        _host.Step();
        Assert.Equal(0f, Backend.GetVoiceVolume(_source.MainVoice));
    }

    [Fact]
    public void A_disabled_source_refuses_to_play_and_disabling_stops_a_playing_one()
    {
        _source.loop = true;
        _source.Play();
        // Disabling stops the sound at once, with no frame in between. A later Play is refused
        // with a warning and does not throw.
        _source.Enabled = false;
        Assert.False(_source.IsPlaying);

        _source.Play();
        Assert.False(_source.IsPlaying);
        Assert.Contains(_host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("disabled source"));
    }

    [Fact]
    public void Play_without_a_clip_warns_once_and_plays_nothing()
    {
        _source.clip = null;
        _source.Play();
        // The second call must add no second entry, since Assert.Single accepts exactly one; a
        // Play repeated each frame would otherwise flood the log.
        _source.Play();
        Assert.False(_source.IsPlaying);
        Assert.Single(_host.Logs.Entries, e => e.Message.Contains("Play without a clip"));
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled()
    {
        var obj = new SceneObject(_host.Runtime, "Music");
        // The object is inactive while the source is set up, so playOnAwake takes effect on
        // activation, when clip and loop are already in place.
        obj.SetActive(false);
        var music = obj.AddComponent<AudioSource>();
        music.clip = Clip("Theme", 2f);
        music.loop = true;
        music.playOnAwake = true;
        Assert.False(music.IsPlaying);
        obj.SetActive(true);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Sound_goes_on_while_the_game_is_paused_by_the_time_scale()
    {
        // A time scale of 0 stops game time, yet the 0.5 s tone is over after 0.6 s, so playback
        // must run on unscaled time.
        _host.Runtime.Time.TimeScale = 0f;
        _source.Play();
        _host.StepSeconds(0.6f);
        Assert.False(_source.IsPlaying);
    }
}
