namespace Stackyard.Engine.Audio;

/// <summary>
/// A backend that plays nothing but keeps every voice's state exactly: a non-looping voice ends once its
/// clip's length has passed at its pitch. Used headless and when the machine has no audio device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>Voices alive at once; a new voice beyond it replaces the oldest.</summary>
    public const int Capacity = 128;

    struct Voice
    {
        public int Id;
        public float Length;
        public float Position;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
    }

    readonly Voice[] _voices = new Voice[Capacity];
    int _nextId = 1;

    public string Name => "silent";

    /// <summary>Voices started since the backend was made (tests read it).</summary>
    public int StartedCount { get; private set; }

    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Capacity; i++) if (_voices[i].Id != 0) n++;
            return n;
        }
    }

    public int StartVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        int slot = FreeSlot();
        int id = _nextId++;
        _voices[slot] = new Voice { Id = id, Length = clip.Length, Volume = volume, Pitch = pitch, Loop = loop };
        StartedCount++;
        return id;
    }

    public void StopVoice(int voice)
    {
        int i = Find(voice);
        if (i >= 0) _voices[i] = default;
    }

    public void PauseVoice(int voice)
    {
        int i = Find(voice);
        if (i >= 0) _voices[i].Paused = true;
    }

    public void ResumeVoice(int voice)
    {
        int i = Find(voice);
        if (i >= 0) _voices[i].Paused = false;
    }

    public void SetVoice(int voice, float volume, float pitch, bool loop)
    {
        int i = Find(voice);
        if (i < 0) return;
        _voices[i].Volume = volume;
        _voices[i].Pitch = pitch;
        _voices[i].Loop = loop;
    }

    public AudioVoiceState GetVoiceState(int voice)
    {
        int i = Find(voice);
        if (i < 0) return AudioVoiceState.Stopped;
        return _voices[i].Paused ? AudioVoiceState.Paused : AudioVoiceState.Playing;
    }

    /// <summary>Volume the voice would sound at; -1 for a voice that is not alive.</summary>
    public float GetVoiceVolume(int voice)
    {
        int i = Find(voice);
        return i < 0 ? -1f : _voices[i].Volume;
    }

    public float GetVoicePitch(int voice)
    {
        int i = Find(voice);
        return i < 0 ? 0f : _voices[i].Pitch;
    }

    public void Update(float realDeltaTime)
    {
        if (!(realDeltaTime > 0f)) return;
        for (int i = 0; i < Capacity; i++)
        {
            ref var v = ref _voices[i];
            if (v.Id == 0 || v.Paused) continue;
            v.Position += realDeltaTime * Math.Max(0f, v.Pitch);
            if (v.Position < v.Length) continue;
            if (v.Loop && v.Length > 0f) v.Position %= v.Length;
            else v = default;
        }
    }

    public void Dispose() => Array.Clear(_voices);

    int Find(int id)
    {
        if (id <= 0) return -1;
        for (int i = 0; i < Capacity; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    int FreeSlot()
    {
        int oldest = 0;
        for (int i = 0; i < Capacity; i++)
        {
            if (_voices[i].Id == 0) return i;
            if (_voices[i].Id < _voices[oldest].Id) oldest = i;
        }
        return oldest;
    }
}
