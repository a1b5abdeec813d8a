namespace Stackyard.Engine.Audio;

/// <summary>
/// What plays sound. The engine hands it voices (one clip playing once or looping at a volume and pitch) and
/// asks their state back; a voice ends by itself when a non-looping clip has played its length at its pitch.
/// Handles are positive and never reused; 0 means "could not play". Calls with an unknown handle do nothing.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for the log ("silent", "raylib").</summary>
    string Name { get; }

    int StartVoice(AudioClip clip, float volume, float pitch, bool loop);
    void StopVoice(int voice);
    void PauseVoice(int voice);
    void ResumeVoice(int voice);
    /// <summary>Volume (already multiplied by the master volume, 0 when muted), pitch and looping of a live voice.</summary>
    void SetVoice(int voice, float volume, float pitch, bool loop);
    AudioVoiceState GetVoiceState(int voice);
    /// <summary>Once per frame with the real seconds that passed.</summary>
    void Update(float realDeltaTime);
}
