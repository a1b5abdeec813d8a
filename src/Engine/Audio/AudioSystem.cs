using Stackyard.Engine.Core;

namespace Stackyard.Engine.Audio;

/// <summary>
/// Audio of one runtime: the backend that plays the voices (silent until a host sets another), the master
/// volume and mute, the sources that are sounding, and the clips known by name. Runs once per frame after the
/// late updates, on real time, so sound goes on while the game is paused by the time scale. The mix never
/// clips: when the sounding voices' volumes times their clips' peaks add up to more than full scale, every
/// voice is turned down by the same share (<see cref="MixGain"/>) until they fit again.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    readonly Runtime _runtime;
    readonly List<AudioSource> _sounding = new();
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    IAudioBackend _backend = new SilentAudioBackend();
    float _masterVolume = 1f;
    bool _muted;

    internal AudioSystem(Runtime runtime) { _runtime = runtime; }

    public static AudioSystem Current => Runtime.Current.Audio;

    public IAudioBackend Backend => _backend;

    /// <summary>Multiplies every source's volume, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Silences everything without stopping it.</summary>
    public bool Muted
    {
        get => _muted;
        set => _muted = value;
    }

    /// <summary>The share every voice is played at so that the loudest the sum can get stays at full scale, 0..1.</summary>
    public float MixGain { get; private set; } = 1f;

    /// <summary>The loudest the sounding voices could add up to at full gain (1 = full scale).</summary>
    public float MixLoad { get; private set; }

    /// <summary>Sources with at least one voice alive.</summary>
    public IReadOnlyList<AudioSource> SoundingSources => _sounding;

    /// <summary>
    /// Replaces the backend (the window host does this once at start). Voices of the old one end; the old
    /// backend is disposed.
    /// </summary>
    public void SetBackend(IAudioBackend backend)
    {
        if (backend == null) { Log.Error("AudioSystem.SetBackend: no backend given; keeping " + _backend.Name + "."); return; }
        if (ReferenceEquals(backend, _backend)) return;
        for (int i = 0; i < _sounding.Count; i++) { _sounding[i].ForgetVoices(); _sounding[i].Tracked = false; }
        _sounding.Clear();
        var old = _backend;
        _backend = backend;
        try { old.Dispose(); }
        catch (Exception ex) { Log.Error($"Closing the {old.Name} audio backend failed: {ex.Message}"); }
        Log.Info($"Audio: {backend.Name} backend.");
    }

    /// <summary>Makes a clip known by its <see cref="AudioClip.name"/>; a later clip of the same name replaces it.</summary>
    public void RegisterClip(AudioClip clip)
    {
        if (clip == null) return;
        if (string.IsNullOrEmpty(clip.name)) { Log.Warning("AudioSystem.RegisterClip: a clip without a name is not registered."); return; }
        _clips[clip.name] = clip;
    }

    public bool TryGetClip(string name, out AudioClip clip)
    {
        if (name != null && _clips.TryGetValue(name, out var c)) { clip = c; return true; }
        clip = null!;
        return false;
    }

    /// <summary>The registered clips; a backend may synthesize them ahead of their first use.</summary>
    public IEnumerable<AudioClip> Clips => _clips.Values;

    /// <summary>Stops every voice of every source.</summary>
    public void StopAll()
    {
        for (int i = _sounding.Count - 1; i >= 0; i--) _sounding[i].Stop();
    }

    internal AudioVoiceState VoiceState(int voice) => voice == 0 ? AudioVoiceState.Stopped : _backend.GetVoiceState(voice);

    internal void Track(AudioSource source)
    {
        if (source.Tracked) return;
        source.Tracked = true;
        _sounding.Add(source);
    }

    internal void Update()
    {
        float load = 0f;
        for (int i = 0; i < _sounding.Count; i++) load += _sounding[i].Load(this);
        MixLoad = load;
        MixGain = load > 1f ? 1f / load : 1f;
        for (int i = 0; i < _sounding.Count; i++) _sounding[i].Sync(this);
        try { _backend.Update(_runtime.Time.UnscaledDeltaTime); }
        catch (Exception ex) { Log.Error($"Audio backend {_backend.Name} failed in Update: {ex.Message}"); }
        for (int i = _sounding.Count - 1; i >= 0; i--)
        {
            var s = _sounding[i];
            if (s.Reap(this)) continue;
            s.Tracked = false;
            _sounding.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _sounding.Count; i++) { _sounding[i].ForgetVoices(); _sounding[i].Tracked = false; }
        _sounding.Clear();
        try { _backend.Dispose(); }
        catch (Exception ex) { Log.Error($"Closing the {_backend.Name} audio backend failed: {ex.Message}"); }
    }
}
