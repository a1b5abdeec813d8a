namespace Stackyard.Game.Ui;

/// <summary>Stand-in for the engine's synthesized clip until it lands: a name and its recipe.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, SoundRecipe recipe) { Name = name; Recipe = recipe; }

    public string Name { get; }
    public SoundRecipe Recipe { get; }

    public override string ToString() => Name;
}
