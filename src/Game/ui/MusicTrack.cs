using Stackyard.Engine.Audio;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Ui;

/// <summary>A piece of background music (a configuration asset under "Music/"): its synthesized clip, played looping.</summary>
public sealed class MusicTrack : Asset
{
    public AudioClip? clip;
    /// <summary>The track's own loudness on its source, before the player's music volume.</summary>
    public float volume = 0.6f;
}
