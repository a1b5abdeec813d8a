namespace Stackyard.Engine.Audio;

/// <summary>Wave shape of a synthesized clip.</summary>
public enum AudioWave { Sine, Square, Saw, Triangle, Noise }
