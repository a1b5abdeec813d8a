/*
 * Forwards the playback calls to a silent backend, so voice numbers and states come from there,
 * and adds an entry to a list for each voice started. StackWorld installs it in the runtime's
 * audio and counts one-shots by matching the clip reference in that list.
 */
using Stackyard.Engine.Audio;

namespace Stackyard.Game.Tests.Support;

/// <summary>The silent backend, plus a list of every voice started: which clip, and whether it loops.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    readonly SilentAudioBackend _inner = new();

    public List<(AudioClip Clip, bool Loop, int Voice)> Started { get; } = new();

    public string Name => "recording";

    public int StartVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        int voice = _inner.StartVoice(clip, volume, pitch, loop);
        // Added after the inner call because the entry needs its voice number; stopping a voice
        // leaves the entry, so the list counts starts, not voices now playing.
        Started.Add((clip, loop, voice));
        return voice;
    }

    public void StopVoice(int voice) => _inner.StopVoice(voice);
    public void PauseVoice(int voice) => _inner.PauseVoice(voice);
    public void ResumeVoice(int voice) => _inner.ResumeVoice(voice);
    public void SetVoice(int voice, float volume, float pitch, bool loop) => _inner.SetVoice(voice, volume, pitch, loop);
    public AudioVoiceState GetVoiceState(int voice) => _inner.GetVoiceState(voice);
    public float GetVoicePitch(int voice) => _inner.GetVoicePitch(voice);
    public float GetVoiceVolume(int voice) => _inner.GetVoiceVolume(voice);
    public void Update(float realDeltaTime) => _inner.Update(realDeltaTime);
    public void Dispose() => _inner.Dispose();
}
