using Stackyard.Engine.Core;

namespace Stackyard.Game.Ui;

/// <summary>
/// Stand-in for the engine's audio player until it lands: it keeps the player's state (clip, volume, pitch,
/// loop, mute, playing) and the one-shots asked of it, and makes no sound.
/// </summary>
public sealed class AudioSource : Component
{
    readonly List<AudioClip> _oneShots = new();
    bool _paused;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;

    public bool isPlaying { get; private set; }
    public IReadOnlyList<AudioClip> OneShots => _oneShots;

    public void Play() { isPlaying = clip != null; _paused = false; }
    public void PlayOneShot(AudioClip shot) => _oneShots.Add(shot);
    public void Stop() { isPlaying = false; _paused = false; }
    public void Pause() { if (isPlaying) { isPlaying = false; _paused = true; } }
    public void UnPause() { if (_paused) { isPlaying = true; _paused = false; } }
}
