using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Ui;

/// <summary>
/// The player's music and effects settings, kept in the preference store as 1 (on) or 0 (off) and applied
/// by muting the game's audio sources, and their volumes (0 to 1 under "musicVolume" and "fxVolume", full
/// by default), which every source of the sort is played at, times its own volume.
/// </summary>
public static class TarnSounds
{
    const string MusicKey = "musicState";
    const string FxKey = "fxState";
    public const string MusicVolumeKey = "musicVolume";
    public const string FxVolumeKey = "fxVolume";

    public static bool musicState
    {
        get => Read(MusicKey);
        set
        {
            mute(true, !value);
            Prefs.SetInt(MusicKey, value ? 1 : 0);
        }
    }

    public static bool fxState
    {
        get => Read(FxKey);
        set
        {
            mute(false, !value);
            Prefs.SetInt(FxKey, value ? 1 : 0);
        }
    }

    public static float musicVolume
    {
        get => ReadVolume(MusicVolumeKey);
        set => WriteVolume(MusicVolumeKey, true, value);
    }

    public static float fxVolume
    {
        get => ReadVolume(FxVolumeKey);
        set => WriteVolume(FxVolumeKey, false, value);
    }

    /// <summary>The volume setting of music or of effects.</summary>
    public static float VolumeOf(bool isMusic) => isMusic ? musicVolume : fxVolume;

    /// <summary>Mutes or unmutes every active source of the one sort (music or effects).</summary>
    public static void mute(bool _isMusic, bool _value)
    {
        foreach (var source in ActiveSources())
            if (source.isMusic == _isMusic) source.mute = _value;
    }

    public static void stop(bool _isMusic)
    {
        foreach (var source in ActiveSources())
            if (source.isMusic == _isMusic) source.stop();
    }

    public static void pause()
    {
        foreach (var source in ActiveSources()) source.pause();
    }

    public static void unPause()
    {
        foreach (var source in ActiveSources()) source.unPause();
    }

    static float ReadVolume(string key)
    {
        float v = Prefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    static void WriteVolume(string key, bool isMusic, float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        // Steps of a tenth stay exact when stored and read back.
        v = MathF.Round(v * 100f) / 100f;
        Prefs.SetFloat(key, v);
        foreach (var source in ActiveSources())
            if (source.isMusic == isMusic) source.ApplyVolume();
    }

    // A fresh install starts with the setting on, written at its first read.
    static bool Read(string key)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, 1);
        return Prefs.GetInt(key, 1) == 1;
    }

    static Registry<TarnAudioSource> ActiveSources() => Registry<TarnAudioSource>.Current;
}
