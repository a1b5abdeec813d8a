using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Ui;

/// <summary>
/// The player's music and effects settings, kept in the preference store as 1 (on) or 0 (off) and applied
/// by muting the game's audio sources.
/// </summary>
public static class TarnSounds
{
    const string MusicKey = "musicState";
    const string FxKey = "fxState";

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

    // A fresh install starts with the setting on, written at its first read.
    static bool Read(string key)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, 1);
        return Prefs.GetInt(key, 1) == 1;
    }

    static Registry<TarnAudioSource> ActiveSources() => Registry<TarnAudioSource>.Current;
}
