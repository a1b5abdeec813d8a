using Stackyard.Engine.Audio;
using Stackyard.Engine.Core;
using Stackyard.Engine.Tweens;

namespace Stackyard.Game.Ui;

/// <summary>
/// Wraps the audio player of its entity and knows whether it plays music or effects, so the player's two
/// settings can mute the right sources. Enabling mutes a source whose setting is off; it never unmutes.
/// </summary>
public class TarnAudioSource : Component
{
    public bool isMusic;
    public AudioSource? audioSource;

    protected override void OnCreate() => TakePlayer();

    float? _volume;

    protected override void OnEnable()
    {
        if (isMusic ? !TarnSounds.musicState : !TarnSounds.fxState) mute = true;
        ApplyVolume();
    }

    public bool isPlaying => Player?.IsPlaying ?? false;

    /// <summary>The source's own volume; its player sounds at this times the player's volume setting of its sort.</summary>
    public float volume
    {
        get => _volume ?? Player?.volume ?? 0f;
        set
        {
            _volume = value;
            ApplyVolume();
        }
    }

    /// <summary>Sends the volume to the player again, after the volume setting of its sort changed.</summary>
    public void ApplyVolume()
    {
        if (Player == null) return;
        _volume ??= Player.volume;
        Player.volume = _volume.Value * TarnSounds.VolumeOf(isMusic);
    }

    public float pitch
    {
        get => Player?.pitch ?? 1f;
        set { if (Player != null) Player.pitch = value; }
    }

    public AudioClip? clip
    {
        get => Player?.clip;
        set { if (Player != null) Player.clip = value; }
    }

    /// <summary>Muting first ends any fade running on the player, so a fade cannot bring the sound back.</summary>
    public bool mute
    {
        get => Player?.mute ?? true;
        set
        {
            if (Player == null) return;
            if (value) Tween.Kill(Player);
            Player.mute = value;
        }
    }

    public void play() => Player?.Play();
    public void playOneShot(AudioClip? oneShot) { if (oneShot != null) Player?.PlayOneShot(oneShot); }
    public void SetLooping(bool isLooping) { if (Player != null) Player.loop = isLooping; }
    public void stop() => Player?.Stop();
    public void pause() => Player?.Pause();
    public void unPause() => Player?.UnPause();

    AudioSource? Player => audioSource ?? TakePlayer();

    AudioSource? TakePlayer()
    {
        if (audioSource != null) return audioSource;
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null && SceneObject != null)
        {
            Log.Warning($"[SOUND] '{Name}' has no audio player; one was added.");
            audioSource = SceneObject.AddComponent<AudioSource>();
        }
        return audioSource;
    }
}
