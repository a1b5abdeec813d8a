namespace Stackyard.Engine.Audio;

/// <summary>What a backend reports about one voice.</summary>
public enum AudioVoiceState { Stopped, Playing, Paused }
