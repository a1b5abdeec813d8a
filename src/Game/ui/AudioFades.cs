namespace Stackyard.Game.Ui;

/// <summary>Volume fades on audio players. None run yet; muting asks here so a fade cannot outlive a mute.</summary>
internal static class AudioFades
{
    public static void Kill(AudioSource player) { }
}
