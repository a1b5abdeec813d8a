using Stackyard.Engine.Core;

namespace Stackyard.Engine.Audio;

/// <summary>
/// Plays clips on its object: one main voice (<see cref="Play"/>, which restarts it) and any number of
/// overlapping one-shots (<see cref="PlayOneShot"/>; a later one never cuts an earlier one). Changes to
/// <see cref="volume"/>, <see cref="pitch"/>, <see cref="loop"/> and <see cref="mute"/> reach the voices that
/// are sounding within the frame. A muted source goes on playing silently, so unmuting resumes where it is.
/// Disabling the component or hiding its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MaxPitch = 4f;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    /// <summary>Starts <see cref="clip"/> each time the component is enabled.</summary>
    public bool playOnAwake;

    internal struct OneShot
    {
        public int Voice;
        public float Scale;
        public float Peak;
        public float SentVolume;
        public float SentPitch;
    }

    int _voice;
    float _sentVolume = -1f, _sentPitch = -1f;
    bool _sentLoop;
    bool _paused;
    bool _warnedNoClip;
    internal readonly List<OneShot> OneShots = new(4);
    internal bool Tracked;

    /// <summary>True while the main voice or a one-shot is sounding (muted counts; paused does not).</summary>
    public bool IsPlaying
    {
        get
        {
            var audio = AudioOrNull;
            if (audio == null) return false;
            if (audio.VoiceState(_voice) == AudioVoiceState.Playing) return true;
            for (int i = 0; i < OneShots.Count; i++)
                if (audio.VoiceState(OneShots[i].Voice) == AudioVoiceState.Playing) return true;
            return false;
        }
    }

    public bool IsPaused => _paused;

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>Starts <see cref="clip"/> from its beginning on the main voice.</summary>
    public void Play()
    {
        if (!CanSound("Play")) return;
        if (clip == null)
        {
            if (!_warnedNoClip) Log.Warning($"AudioSource on '{Name}': Play without a clip; nothing plays.");
            _warnedNoClip = true;
            return;
        }
        var audio = SceneObject.Runtime.Audio;
        if (_voice != 0) audio.Backend.StopVoice(_voice);
        ResumeOneShots(audio);
        _paused = false;
        _sentVolume = EffectiveVolume(audio, 1f);
        _sentPitch = EffectivePitch();
        _sentLoop = loop;
        _voice = audio.Backend.StartVoice(clip, _sentVolume, _sentPitch, _sentLoop);
        audio.Track(this);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null)
        {
            Log.Warning($"AudioSource on '{Name}': PlayOneShot without a clip; nothing plays.");
            return;
        }
        if (!CanSound("PlayOneShot")) return;
        var audio = SceneObject.Runtime.Audio;
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        var shot = new OneShot { Scale = scale, Peak = oneShotClip.Peak, SentVolume = EffectiveVolume(audio, scale), SentPitch = EffectivePitch() };
        shot.Voice = audio.Backend.StartVoice(oneShotClip, shot.SentVolume, shot.SentPitch, false);
        if (shot.Voice == 0) return;
        OneShots.Add(shot);
        audio.Track(this);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        var audio = AudioOrNull;
        _paused = false;
        if (audio == null) { _voice = 0; OneShots.Clear(); return; }
        if (_voice != 0) audio.Backend.StopVoice(_voice);
        _voice = 0;
        for (int i = 0; i < OneShots.Count; i++) audio.Backend.StopVoice(OneShots[i].Voice);
        OneShots.Clear();
    }

    public void Pause()
    {
        var audio = AudioOrNull;
        if (audio == null) return;
        _paused = true;
        if (_voice != 0) audio.Backend.PauseVoice(_voice);
        for (int i = 0; i < OneShots.Count; i++) audio.Backend.PauseVoice(OneShots[i].Voice);
    }

    public void UnPause()
    {
        var audio = AudioOrNull;
        if (audio == null || !_paused) return;
        _paused = false;
        if (_voice != 0) audio.Backend.ResumeVoice(_voice);
        ResumeOneShots(audio);
    }

    // ------------------------------------------------------------ audio system side

    AudioSystem? AudioOrNull => SceneObject?.Runtime.Audio;

    /// <summary>The loudest this source's voices could sound together before the mix gain (volume times peak).</summary>
    internal float Load(AudioSystem audio)
    {
        float load = 0f;
        if (_voice != 0 && clip != null && !_paused) load += RawVolume(audio, 1f) * clip.Peak;
        if (_paused) return load;
        for (int i = 0; i < OneShots.Count; i++) load += RawVolume(audio, OneShots[i].Scale) * OneShots[i].Peak;
        return load;
    }

    /// <summary>Pushes changed settings to the backend; called once per frame while the source has voices.</summary>
    internal void Sync(AudioSystem audio)
    {
        float p = EffectivePitch();
        if (_voice != 0)
        {
            float v = EffectiveVolume(audio, 1f);
            if (v != _sentVolume || p != _sentPitch || loop != _sentLoop)
            {
                _sentVolume = v; _sentPitch = p; _sentLoop = loop;
                audio.Backend.SetVoice(_voice, v, p, loop);
            }
        }
        for (int i = 0; i < OneShots.Count; i++)
        {
            var s = OneShots[i];
            float v = EffectiveVolume(audio, s.Scale);
            if (v == s.SentVolume && p == s.SentPitch) continue;
            s.SentVolume = v; s.SentPitch = p;
            OneShots[i] = s;
            audio.Backend.SetVoice(s.Voice, v, p, false);
        }
    }

    /// <summary>Forgets voices that ended; true while any is left.</summary>
    internal bool Reap(AudioSystem audio)
    {
        if (_voice != 0 && audio.VoiceState(_voice) == AudioVoiceState.Stopped) _voice = 0;
        for (int i = OneShots.Count - 1; i >= 0; i--)
            if (audio.VoiceState(OneShots[i].Voice) == AudioVoiceState.Stopped) OneShots.RemoveAt(i);
        return _voice != 0 || OneShots.Count > 0;
    }

    /// <summary>The backend changed: the old voices are gone.</summary>
    internal void ForgetVoices()
    {
        _voice = 0;
        _paused = false;
        OneShots.Clear();
    }

    internal int MainVoice => _voice;

    bool CanSound(string what)
    {
        if (SceneObject == null || IsDestroyed) return false;
        if (Enabled && SceneObject.ActiveInHierarchy) return true;
        Log.Warning($"AudioSource on '{Name}': {what} on a disabled source or hidden object; nothing plays.");
        return false;
    }

    void ResumeOneShots(AudioSystem audio)
    {
        for (int i = 0; i < OneShots.Count; i++) audio.Backend.ResumeVoice(OneShots[i].Voice);
    }

    float EffectiveVolume(AudioSystem audio, float scale) => RawVolume(audio, scale) * audio.MixGain;

    float RawVolume(AudioSystem audio, float scale)
    {
        if (mute || audio.Muted) return 0f;
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        return v * scale * audio.MasterVolume;
    }

    float EffectivePitch() => float.IsFinite(pitch) ? Math.Clamp(pitch, 0f, MaxPitch) : 1f;
}
