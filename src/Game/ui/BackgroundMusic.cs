using Stackyard.Engine.Core;

namespace Stackyard.Game.Ui;

/// <summary>
/// Plays a <see cref="MusicTrack"/> looping on its music source (a <see cref="TarnAudioSource"/> with
/// <see cref="TarnAudioSource.isMusic"/>, so the music switch mutes it and the music volume sets it). While
/// the game is held (a popup, the pause menu) the music goes down to a quarter, over half a second of real
/// time; while the window is out of focus it pauses and goes on from where it was when the focus comes back.
/// </summary>
public sealed class BackgroundMusic : Component
{
    const float PausedShare = 0.25f;
    const float FadeSeconds = 0.5f;

    public MusicTrack? track;
    public TarnAudioSource? source;

    float _share = 1f;

    /// <summary>How loud the track is now against its own volume: 1 in play, a quarter while the game is held.</summary>
    public float Share => _share;

    protected override void OnEnable()
    {
        source ??= GetComponent<TarnAudioSource>();
        if (source == null || track?.clip == null)
        {
            Log.Warning($"BackgroundMusic '{Name}': no music source or no track; there is no music.");
            return;
        }
        source.clip = track.clip;
        source.SetLooping(true);
        _share = Target();
        source.volume = track.volume * _share;
        source.play();
    }

    protected override void Update()
    {
        if (source == null || track == null || source.IsDestroyed) return;
        float target = Target();
        if (_share == target) return;
        float step = SceneObject.Runtime.Time.UnscaledDeltaTime / FadeSeconds;
        _share = _share < target ? Math.Min(target, _share + step) : Math.Max(target, _share - step);
        source.volume = track.volume * _share;
    }

    protected override void OnAppPause(bool paused)
    {
        if (source == null || source.IsDestroyed) return;
        if (paused) source.pause();
        else source.unPause();
    }

    float Target() => SceneObject.Runtime.Time.Pause.IsPaused ? PausedShare : 1f;
}
