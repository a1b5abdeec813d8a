namespace Stackyard.Engine.Audio;

/// <summary>One note of a synthesized piece: when it starts and how long it lasts (seconds), its pitch (Hz) and loudness (0..1).</summary>
public sealed class AudioNote
{
    public float at;
    public float length = 0.5f;
    public float frequency = 440f;
    public float volume = 1f;
    /// <summary>Seconds to rise and to fall; below 0, the clip's own attack and decay.</summary>
    public float attack = -1f;
    public float decay = -1f;
}
