namespace Stackyard.Game.Ui;

/// <summary>How a clip is synthesized: a wave at a pitch that slides over the clip, noise mixed in, a length.</summary>
public sealed record SoundRecipe(string Wave, float StartHz, float EndHz, float Noise, float Seconds, float Decay);
