using Raylib_cs;
using Stackyard.Engine.Audio;
using Stackyard.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The engine's voices through raylib's audio device. Each clip is synthesized once into a sound; each voice
/// plays an alias of it, so one clip can sound several times at once. Without an audio device the engine
/// keeps its silent backend and the log says so once.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend
{
    const int SampleRate = 44100;

    sealed class Voice
    {
        public Sound Sound;
        public bool Loop;
        public bool Paused;
    }

    readonly Dictionary<AudioClip, Sound> _sounds = new();
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _ended = new();
    int _nextId = 1;

    public string Name => "raylib";
    public bool IsReady { get; private set; }

    /// <summary>Opens the device and hands this backend to the runtime; stays silent (one log line) without a device.</summary>
    public void Open(Runtime runtime)
    {
        if (!DeviceLikely())
        {
            Log.Info("Audio: no audio device found; the game runs silent.");
            return;
        }
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
        if (!IsReady)
        {
            Log.Info("Audio: the audio device could not be opened; the game runs silent.");
            return;
        }
        foreach (var clip in runtime.Audio.Clips) SoundOf(clip);
        runtime.Audio.SetBackend(this);
    }

    /// <summary>
    /// Whether a sound server or a sound card exists. Asking the device layer blindly fills the console with
    /// driver complaints on machines without one (CI, containers).
    /// </summary>
    static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) &&
            (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public int StartVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!IsReady || clip == null) return 0;
        var sound = SoundOf(clip);
        if (sound.FrameCount == 0) return 0;
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(alias, Math.Clamp(pitch, 0.05f, 8f));
        RL.PlaySound(alias);
        int id = _nextId++;
        _voices[id] = new Voice { Sound = alias, Loop = loop };
        return id;
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Sound);
        RL.UnloadSoundAlias(v.Sound);
    }

    public void PauseVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        RL.PauseSound(v.Sound);
    }

    public void ResumeVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        RL.ResumeSound(v.Sound);
    }

    public void SetVoice(int voice, float volume, float pitch, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        RL.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(v.Sound, Math.Clamp(pitch, 0.05f, 8f));
        v.Loop = loop;
    }

    public AudioVoiceState GetVoiceState(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return AudioVoiceState.Stopped;
        return v.Paused ? AudioVoiceState.Paused : AudioVoiceState.Playing;
    }

    /// <summary>Restarts looping voices that reached their end and lets finished ones go.</summary>
    public void Update(float realDeltaTime)
    {
        if (!IsReady) return;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || RL.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) RL.PlaySound(v.Sound);
            else _ended.Add(id);
        }
        for (int i = 0; i < _ended.Count; i++) StopVoice(_ended[i]);
        _ended.Clear();
    }

    /// <summary>The clip's sound, synthesized from its recipe the first time it is asked for.</summary>
    unsafe Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var samples = clip.Synthesize(SampleRate);
        Sound sound = default;
        if (samples.Length > 0)
        {
            fixed (float* data = samples)
            {
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SampleRate, SampleSize = 32, Channels = 1, Data = data };
                sound = RL.LoadSoundFromWave(wave);
            }
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) { RL.StopSound(v.Sound); RL.UnloadSoundAlias(v.Sound); }
        _voices.Clear();
        foreach (var s in _sounds.Values) if (s.FrameCount > 0) RL.UnloadSound(s);
        _sounds.Clear();
        if (IsReady) RL.CloseAudioDevice();
        IsReady = false;
    }
}
