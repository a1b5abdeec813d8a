using Stackyard.Engine.Audio;

namespace Stackyard.Game.Ui;

/// <summary>One row of the sound table: which clip sounds for a sound type.</summary>
[Serializable]
public sealed class AudioClipDefinition
{
    public SoundType type;
    public AudioClip? clip;

    public AudioClipDefinition() { }

    public AudioClipDefinition(SoundType type, AudioClip clip)
    {
        this.type = type;
        this.clip = clip;
    }
}
